using Glimmoth.Soak;
using Xunit;

namespace Soak.Tests;

/// <summary>
/// The soak, the random-input fuzz and the level sweep in the sizes the test suite can afford; the same code
/// runs long from the command line (see the README). Each run starts from an empty data folder.
/// </summary>
public class SoakTests
{
    // Bounded sizes: together they take a few minutes; the long run is a thousand attempts and more.
    private const int SoakAttempts = 300;
    private const int FuzzFrames = 60_000;

    private static void Clean(SoakReport report) => Assert.True(report.TotalAnomalies == 0, report.Table());

    [Fact]
    public void Level_after_level_through_the_real_windows_with_random_presses_and_ad_answers_nothing_goes_wrong()
    {
        using var folders = new DataFolders();
        var report = Runs.Soak(SoakAttempts, seed: 7, folders.New());
        Clean(report);
        Assert.True(report.Attempts >= SoakAttempts);
        // The run went through what it is meant to: wins, fails and continues, restarts, every kind of ad answer.
        Assert.True(report.Wins > SoakAttempts / 2, report.Table());
        Assert.True(report.Fails > 0 && report.Continues > 0, report.Table());
        Assert.True(report.Restarts > 5 && report.Backgrounds > 20 && report.RecordChecks > SoakAttempts / 2, report.Table());
        foreach (var answer in new[] { "rewarded watched", "rewarded skipped", "interstitial closed", "network Unavailable", "network FailShow" })
            Assert.True(report.AdAnswers.GetValueOrDefault(answer) > 0, $"no '{answer}': {report.Table()}");
        foreach (var window in new[] { "UIMain", "UIGameplay", "UIWin", "UIGift", "UIFail", "UIShop", "UISettings", "UILootboxes" })
            Assert.True(report.Windows.GetValueOrDefault(window) > 0, $"{window} never shown: {report.Table()}");
    }

    [Fact]
    public void Random_presses_drags_and_background_trips_from_a_fresh_start_raise_no_error()
    {
        using var folders = new DataFolders();
        var report = Runs.Fuzz(FuzzFrames, seed: 7, folders.New());
        Clean(report);
        Assert.Equal(FuzzFrames, report.Frames);
        Assert.True(report.Backgrounds > 10, report.Table());
    }

    [Fact]
    public void The_pilot_wins_every_level_on_one_of_two_seeds_and_every_fail_has_a_real_cause()
    {
        using var folders = new DataFolders();
        var report = Runs.Sweep([12345, 777], null, folders.New);
        Clean(report);
        int levels = SweepRun.LevelCount();
        Assert.Equal(Directory.GetFiles(Path.Combine(Glimmoth.Content.GameContent.DataFolder, "levels"), "*.json").Length, levels);
        var never = Enumerable.Range(0, levels).Where(l => !report.LevelsWon.ContainsKey(l)).ToList();
        Assert.True(never.Count == 0, $"never won: {string.Join(", ", never)}\n{report.Table()}");
    }

    public static TheoryData<SoakFault, string> Faults => new()
    {
        { SoakFault.UnpaidCoin, SoakReport.Payout },
        { SoakFault.WinPaidTwice, SoakReport.Payout },
        { SoakFault.StaleSave, SoakReport.Records },
        { SoakFault.UnansweredAd, SoakReport.Ads },
        { SoakFault.DeadWindow, SoakReport.SoftLock },
        { SoakFault.ThrowOnClick, SoakReport.Error },
        { SoakFault.FailOnGround, SoakReport.FalseFall },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_soak_sees_a_fault_put_into_the_game_on_purpose(SoakFault fault, string detector)
    {
        using var folders = new DataFolders();
        var report = Runs.Soak(6, seed: 3, folders.New(), fault);
        Assert.True(report.Total(detector) > 0, $"{fault} went unseen: {report.Table()}");
    }
}

public class ReproducibilityTests
{
    // Every run of the soak tool: a few attempts, some random input and a few levels of the sweep.
    private static readonly string[] Arguments = ["all", "--attempts", "4", "--frames", "4000", "--seeds", "5", "--levels", "2,4,7", "--seed", "5"];

    private static string RunInNewProcess()
    {
        var tool = typeof(SoakRun).Assembly.Location;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(tool);
        foreach (var a in Arguments) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), "the soak tool did not finish");
        // 0 when nothing was found, 1 when something was (a level of the short sweep may be lost): both are runs.
        Assert.True(process.ExitCode is 0 or 1, $"exit code {process.ExitCode}: {output.Result}{errors.Result}");
        // Everything but the closing line's wall-clock minutes.
        return string.Join('\n', output.Result.Split('\n').Where(l => !l.Contains(" problems found in ", StringComparison.Ordinal)));
    }

    private static IEnumerable<string> Digests(string table) =>
        table.Split('\n').Where(l => l.StartsWith("| digest", StringComparison.Ordinal)).Select(l => l.Split('|')[2].Trim());

    [Fact]
    public void The_same_seed_plays_the_same_run_frame_for_frame_in_any_process()
    {
        string first = RunInNewProcess();
        string second = RunInNewProcess();
        Assert.Equal(first, second);
        Assert.Equal(3, Digests(first).Count());

        // And in this process, after whatever ran in it before: the same digests.
        using var folders = new DataFolders();
        var here = new[]
        {
            Runs.Soak(4, 5, folders.New()),
            Runs.Fuzz(4000, 5, folders.New()),
            Runs.Sweep([5], [2, 4, 7], folders.New),
        };
        Assert.Equal(Digests(first), here.Select(r => r.Digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
