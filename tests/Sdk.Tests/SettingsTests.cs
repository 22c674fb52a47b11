/*
 * Checks how SDK settings are built from the shipped settings.json and an optional override file
 * laid over it. Three tests call SdkSettings.Load directly with a null, valid or broken override;
 * the last starts a HeadlessHost on a data folder and reads the outcome through DeviceBenchmark.
 * Each test opens its LogCapture first, so that whatever loading logs can be counted and searched.
 */
using Engine;
using Sdk.Settings;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class SettingsTests
{
    private static string ContentSettings => Path.Combine(Display.RepositoryRoot(), "content", "data", "settings.json");

    [Fact]
    public void The_shipped_settings_hold_no_key_token_secret_or_address()
    {
        using var log = new LogCapture();
        var s = SdkSettings.Load(ContentSettings, null);
        Assert.Empty(log.Of(LogType.Warning));
        Assert.Equal("", s.Ads.AppKey);
        Assert.Equal(AdsSimulation.Normal, s.Ads.Simulation);
        Assert.Equal(("", ""), (s.Attribution.AppToken, s.Attribution.InAppToken));
        // An OR of integers is zero only when each operand is zero, so one assert covers all five
        // numbers.
        Assert.Equal(0, s.Attribution.SecretId | s.Attribution.Info1 | s.Attribution.Info2 | s.Attribution.Info3 | s.Attribution.Info4);
        Assert.Equal(("", ""), (s.Network.TestSite, s.Network.TestSiteAlternative));
        Assert.Equal(("", "", ""), (s.Links.StorePage, s.Links.PrivacyPolicy, s.Links.VideoPanel));
        // No fixed device score: the window rates the machine it runs on.
        Assert.Null(s.Device.BenchmarkScore);
        Assert.Equal("SdkSettings (redacted)", s.ToString());
    }

    [Fact]
    public void The_data_folder_file_overrides_member_by_member()
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        string over = Path.Combine(dir.Path, "settings.json");
        // The comment and the trailing comma are deliberate: a loader that rejected either would
        // leave the simulation at Normal.
        File.WriteAllText(over, """
            // a player who runs offline
            { "ads": { "simulation": "Unavailable" }, "links": { "storePage": "https://store.invalid/app" }, }
            """);
        var s = SdkSettings.Load(ContentSettings, over);
        Assert.Equal(AdsSimulation.Unavailable, s.Ads.Simulation);
        // The override names only "simulation" under "ads", so its sibling values must survive the
        // merge.
        Assert.Equal("simulated", s.Ads.NetworkName);
        Assert.Equal(2f, s.Ads.LoadDelaySeconds);
        Assert.Equal("https://store.invalid/app", s.Links.StorePage);
        Assert.Equal("", s.Links.PrivacyPolicy);
        Assert.DoesNotContain(log.Entries, e => e.Condition.Contains("store.invalid", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unparsable text, a root that is not an object, and a member of the wrong type. Only the last
    /// carries "secret-value", so the closing assert bites there.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ads\": { \"loadDelaySeconds\": \"secret-value\" } }")]
    public void A_bad_override_is_set_aside_with_a_warning_that_repeats_no_value(string text)
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        string over = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(over, text);
        var s = SdkSettings.Load(ContentSettings, over);
        Assert.Equal(AdsSimulation.Normal, s.Ads.Simulation);
        Assert.Single(log.Of(LogType.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Condition.Contains("secret-value", StringComparison.Ordinal));
    }

    [Fact]
    public void The_running_engine_reads_the_override_in_its_data_folder()
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "settings.json"), """{ "device": { "benchmarkScore": 0 } }""");
        // Zero must count as a score that was set, unlike null. This host is disposed before the
        // next starts, whose 250 shows that the override went with its folder.
        using (new HeadlessHost(dataDirectory: dir.Path)) Assert.Equal(0, Sdk.Device.DeviceBenchmark.Score);
        using (new HeadlessHost()) Assert.Equal(250, Sdk.Device.DeviceBenchmark.Score);
    }
}
