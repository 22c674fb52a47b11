/*
 * Drives the simulated ads through a headless host and checks what the player would see: the
 * rewarded countdown, the interstitial's close button and the banner strip. The constructor sets
 * short ad timings, initialises the SDK and runs the host past the load delay, so that a test can
 * show an ad at once. The tests then alternate stretches of host time with checks on scene objects
 * found by path.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Sdk.Ads;
using Sdk.Settings;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly AdMediationSdk _sdk;

    public AdOverlayTests()
    {
        SdkSettings.Current = new SdkSettings { Ads = new AdsSettings { LoadDelaySeconds = 0.2f, RewardedSeconds = 3f, RewardedSkippableAfterSeconds = 1.5f, InterstitialSeconds = 1f } };
        _sdk = AdMediationSdk.Current;
        _sdk.Init("", AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        _sdk.LoadInterstitial();
        // Three frames of 0.1 s outlast the 0.2 s load delay, which gives the interstitial
        // requested above time to load.
        _host.RunFor(0.3f);
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Looked up again at each use; it throws if read before an overlay exists in the scene.
    /// </summary>
    private AdOverlayView View => _host.Scene.FindPath(AdOverlay.OverlayName)!.GetComponent<AdOverlayView>()!;

    [Fact]
    public void The_rewarded_overlay_counts_down_offers_an_early_close_and_then_the_reward()
    {
        _sdk.ShowRewardedVideo();
        _host.Step();
        var canvas = _host.Scene.FindPath(AdOverlay.OverlayName)!.GetComponent<Canvas>()!;
        Assert.Equal(AdOverlay.OverlaySortOrder, canvas.SortOrder);
        Assert.Equal("Reward in 3", View.CountdownText);
        Assert.False(View.CloseButton.SceneObject.ActiveSelf);
        // With the step above this makes 1.6 s: past the 1.5 s early close, short of the 3 s
        // reward.
        _host.RunFor(1.5f);
        Assert.True(View.CloseButton.SceneObject.ActiveSelf);
        Assert.Equal("Closing now gives no reward", View.HintText);
        // The total is now 3.2 s, so the reward is due.
        _host.RunFor(1.6f);
        Assert.Equal("Reward earned!", View.CountdownText);
        Assert.Equal("", View.HintText);
        View.CloseButton.Click();
        Assert.False(View.SceneObject.ActiveSelf);
        Assert.True(_sdk.CurrentSession == null || _sdk.CurrentSession.IsClosed);
    }

    [Fact]
    public void The_interstitial_overlay_shows_its_close_button_after_its_countdown()
    {
        _sdk.ShowInterstitial();
        _host.Step();
        Assert.Equal("You can close the ad in 1", View.CountdownText);
        _host.RunFor(1f);
        Assert.True(View.CloseButton.SceneObject.ActiveSelf);
        _host.TapUi("AdOverlay/Close");
        Assert.Null(_sdk.CurrentSession);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_that_reports_its_clicks()
    {
        int clicks = 0;
        _sdk.BannerAdClicked += () => clicks++;
        _sdk.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _sdk.DisplayBannerAd();
        _host.RunFor(0.3f);
        var strip = (UiRect)_host.Scene.FindPath("AdBanner/Strip")!.Transform;
        var r = strip.ScreenRect();
        Assert.Equal(new Vector2(640, 100), r.Size);
        Assert.Equal(0f, r.Y, 0.01f);
        _host.TapUi("AdBanner/Strip");
        _host.Step();
        Assert.Equal(1, clicks);
        _sdk.HideBannerAd();
        Assert.False(_host.Scene.FindPath("AdBanner")!.ActiveSelf);
    }
}
