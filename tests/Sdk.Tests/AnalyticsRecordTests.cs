/*
 * Checks the record shared by the analytics, attribution and social SDKs: with a data folder a
 * report becomes a JSON line in a file, without one it stays in memory. The SDK calls are static,
 * so each test first starts a HeadlessHost to give them a runtime, then reads back the file or
 * SdkRecord. The timer test uses the host only to move time forward.
 */
using System.Text.Json;
using Engine;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.Recording;
using Sdk.Social;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class AnalyticsRecordTests
{
    [Fact]
    public void Every_report_is_one_JSON_object_per_line_in_the_data_folder()
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        // The host ends with this block, before the file is read, while the outer using keeps the
        // folder until the test is over.
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            ProgressionAnalytics.Initialize();
            ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Start, "Level_1");
            ProgressionAnalytics.AddAdEvent(AdAction.Show, AdType.RewardedVideo, "simulated", "AD_GIFT", 3000);
            EventAnalytics.ReportEvent("weapon_choose", new Dictionary<string, object> { ["itemIndex"] = 4 });
            EventAnalytics.ReportProfileNumber("player_level", 7);
            AttributionSdk.Start(new AttributionConfig("", AttributionEnvironment.Sandbox));
            SocialSdk.Init();
            SocialSdk.ActivateApp();
        }

        var lines = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        // Eight calls above, eight lines here. The checks below index docs by position, so a call
        // added or moved above shifts them.
        Assert.Equal(8, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(docs, d => Assert.True(d.TryGetProperty("time", out _)));
        Assert.Equal(["progression/initialize", "progression/progression", "progression/ad", "events/event", "events/profile", "attribution/start", "social/init", "social/activateApp"],
            docs.Select(d => d.GetProperty("sdk").GetString() + "/" + d.GetProperty("kind").GetString()));
        Assert.Equal("Start", docs[1].GetProperty("status").GetString());
        Assert.Equal("Level_1", docs[1].GetProperty("progression").GetString());
        // The enum values are written as numbers too: Show and RewardedVideo both come out as 2.
        Assert.Equal(2, docs[2].GetProperty("actionCode").GetInt32());
        Assert.Equal(2, docs[2].GetProperty("adTypeCode").GetInt32());
        Assert.Equal("AD_GIFT", docs[2].GetProperty("placement").GetString());
        Assert.Equal(3000, docs[2].GetProperty("duration").GetInt64());
        Assert.Equal(4, docs[3].GetProperty("parameters").GetProperty("itemIndex").GetInt32());
        Assert.Equal(7, docs[4].GetProperty("value").GetDouble());
        Assert.False(docs[5].GetProperty("appTokenSet").GetBoolean());
        Assert.Contains(log.Entries, e => e.Condition == "[progression] progression status=Start progression=Level_1");
    }

    [Fact]
    public void Without_a_data_folder_reports_stay_in_memory_and_a_new_runtime_starts_empty()
    {
        using var log = new LogCapture();
        using (new HeadlessHost())
        {
            EventAnalytics.ReportEvent("ad_spin");
            Assert.Null(SdkRecord.FilePath);
            Assert.Single(SdkRecord.Lines);
        }
        // The previous host left one line in the static record, so an empty list shows that
        // starting a host clears it.
        using (new HeadlessHost()) Assert.Empty(SdkRecord.Lines);
    }

    [Fact]
    public void Timers_measure_real_time_and_leave_out_the_paused_part()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(frameTime: 0.1f);
        Clock.Scale = 0f; // the game is stopped; an ad timer keeps counting
        ProgressionAnalytics.StartTimer("AD_REVIVE");
        host.RunFor(1f);
        ProgressionAnalytics.PauseTimer("AD_REVIVE");
        Assert.False(ProgressionAnalytics.IsTimerRunning("AD_REVIVE"));
        host.RunFor(5f);
        ProgressionAnalytics.ResumeTimer("AD_REVIVE");
        host.RunFor(0.5f);
        // 1 s before the pause and 0.5 s after it make 1500 ms; the 5 s between must not count.
        // The 20 ms either way allows for inexact frame sums.
        Assert.InRange(ProgressionAnalytics.StopTimer("AD_REVIVE"), 1480L, 1520L);
        // The first stop ended the timer, so a second one yields 0.
        Assert.Equal(0, ProgressionAnalytics.StopTimer("AD_REVIVE"));
    }
}
