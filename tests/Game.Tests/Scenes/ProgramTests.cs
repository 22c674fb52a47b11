/*
 * Runs the built program through its real entry point, inside the test process. Run is the shared
 * way in and hands back the exit code. One test plays a whole headless session and reads the files
 * it leaves in the data folder; the other passes command lines that end with the usage text.
 */
using System.Reflection;
using TestSupport;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>The program as a player or a script starts it: its options, exit codes, log and saved data.</summary>
public class ProgramTests
{
    private static int Run(params string[] args)
    {
        // The entry point takes one parameter, the string array, so args is wrapped in a second
        // array; without that, reflection would take each option for a separate parameter.
        var entry = Assembly.Load("Glimmoth").EntryPoint!;
        return (int)entry.Invoke(null, [args])!;
    }

    [Fact]
    public void A_headless_run_from_a_fresh_data_folder_plays_its_frames_quits_cleanly_and_saves()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", dir.Path, "--seed", "7"));

        string log = File.ReadAllText(Path.Combine(dir.Path, "glimmoth.log"));
        Assert.Contains("[Glimmoth] Starting (headless)", log);
        Assert.Contains("[Glimmoth] Stopped", log);
        Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("[exception]", log, StringComparison.OrdinalIgnoreCase);
        // Quitting saved the records, and the reminder of the next day was scheduled.
        string prefs = File.ReadAllText(Path.Combine(dir.Path, "preferences.json"));
        Assert.Contains("GameData", prefs);
        Assert.True(File.Exists(Path.Combine(dir.Path, "notifications.json")));
    }

    [Theory]
    [InlineData(2, "--frames")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--fly")]
    [InlineData(0, "--help")]
    public void Bad_options_print_the_usage_and_start_nothing(int code, params string[] args)
    {
        // Console.Error belongs to the whole process, so the previous writer is put back even when
        // the assertion fails.
        var err = Console.Error;
        using var text = new StringWriter();
        Console.SetError(text);
        try { Assert.Equal(code, Run(args)); }
        finally { Console.SetError(err); }
        Assert.Contains("Usage: Glimmoth", text.ToString());
    }
}
