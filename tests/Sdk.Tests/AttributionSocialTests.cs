/*
 * Exercises the attribution and social SDKs through their static calls and the record they leave.
 * The attribution test gathers the output of its delegates in one list and searches it, together
 * with the record and the log, for the token and secret numbers. The social test shows that
 * activations before Init are dropped and that a repeated Init has no effect.
 */
using Engine;
using Sdk.Attribution;
using Sdk.Recording;
using Sdk.Social;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class AttributionSocialTests
{
    [Fact]
    public void Attribution_records_its_start_without_the_token_or_the_secret_and_answers_the_session()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var sessions = new List<string>();
        var config = new AttributionConfig("tok-123456", AttributionEnvironment.Production);
        config.SetAppSecret(987654321, 11111, 22222, 33333, 44444);
        config.SetLogDelegate(m => sessions.Add("log " + m));
        config.SetSessionSuccessDelegate(s => sessions.Add("success " + s.Message));
        config.SetSessionFailureDelegate(s => sessions.Add("failure " + s.WillRetry));
        AttributionSdk.Start(config);
        Assert.True(AttributionSdk.IsStarted);
        Assert.Contains("success Session recorded locally", sessions);

        var all = string.Join("\n", SdkRecord.Lines.Concat(log.Entries.Select(e => e.Condition)).Concat(sessions));
        foreach (var secret in new[] { "tok-123456", "987654321", "11111", "44444" }) Assert.DoesNotContain(secret, all);
        // The start report is the first line because a new host begins with an empty record.
        Assert.Contains("\"appSecretSet\":true", SdkRecord.Lines[0]);
        Assert.Equal("AttributionConfig (Production, token and secret redacted)", config.ToString());

        var empty = new AttributionConfig("", AttributionEnvironment.Sandbox);
        empty.SetSessionFailureDelegate(s => sessions.Add("failure " + s.WillRetry));
        AttributionSdk.Start(empty);
        // An empty token fails the session with no retry; the delegate has already run when Start
        // returns, so its message is the last entry. The failed start still counts below.
        Assert.Equal("failure False", sessions[^1]);
        Assert.Equal(2, AttributionSdk.StartCount);
    }

    [Fact]
    public void Social_initialises_once_and_counts_activations_only_after_that()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        SocialSdk.ActivateApp();
        Assert.Equal(0, SocialSdk.ActivationCount);
        int ready = 0;
        SocialSdk.Init(() => ready++);
        SocialSdk.Init();
        SocialSdk.ActivateApp();
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, ready);
        Assert.Equal(1, SocialSdk.ActivationCount);
        Assert.Single(SdkRecord.Lines, l => l.Contains("\"kind\":\"init\"", StringComparison.Ordinal));
    }
}
