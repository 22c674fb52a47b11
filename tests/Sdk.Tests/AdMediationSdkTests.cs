/*
 * Drives the simulated ad SDK through loading, showing and closing of interstitials, rewarded
 * videos and banners. The constructor sets short durations and turns the callbacks into text
 * entries in one list, so tests can check order and count across formats. Time passes only through
 * the host, at 0.1 s a frame. Most tests start the SDK, run 1.2 s to get past the load delay of 1
 * s, and often clear the list before the part they examine.
 */
using Engine;
using Sdk.Ads;
using Sdk.Settings;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

/// <summary>The simulated mediation SDK driven through its callbacks, frame by frame.</summary>
public sealed class AdMediationSdkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the log is captured and the host is
    /// running by the time the SDK instance is fetched.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly List<string> _events = new();
    private readonly AdMediationSdk _sdk;

    /// <summary>
    /// xUnit creates a new instance of the class per test, so settings, host and event list are set
    /// up afresh and a test may change the settings freely.
    /// </summary>
    public AdMediationSdkTests()
    {
        // In frames of 0.1 s these are 10 for a load, 30 for a rewarded video, 15 until it may be
        // skipped and 10 for an interstitial. The waiting times in the tests are chosen around
        // these limits.
        SdkSettings.Current = new SdkSettings
        {
            Ads = new AdsSettings { LoadDelaySeconds = 1f, RewardedSeconds = 3f, RewardedSkippableAfterSeconds = 1.5f, InterstitialSeconds = 1f },
        };
        _sdk = AdMediationSdk.Current;
        // The prefixes i, r and b tell the formats apart; error codes and placement names are
        // appended so that a test can match the whole entry.
        _sdk.InterstitialAdReady += () => _events.Add("i.ready");
        _sdk.InterstitialAdLoadFailed += e => _events.Add("i.loadFailed " + e.Code);
        _sdk.InterstitialAdShowSucceeded += () => _events.Add("i.showSucceeded");
        _sdk.InterstitialAdShowFailed += e => _events.Add("i.showFailed " + e.Code);
        _sdk.InterstitialAdOpened += () => _events.Add("i.opened");
        _sdk.InterstitialAdClosed += () => _events.Add("i.closed");
        _sdk.InterstitialAdClicked += () => _events.Add("i.clicked");
        _sdk.RewardedVideoAvailabilityChanged += a => _events.Add("r.available " + a);
        _sdk.RewardedVideoAdOpened += () => _events.Add("r.opened");
        _sdk.RewardedVideoAdStarted += () => _events.Add("r.started");
        _sdk.RewardedVideoAdEnded += () => _events.Add("r.ended");
        _sdk.RewardedVideoAdRewarded += p => _events.Add("r.rewarded " + p.PlacementName);
        _sdk.RewardedVideoAdClosed += () => _events.Add("r.closed");
        _sdk.RewardedVideoAdShowFailed += e => _events.Add("r.showFailed " + e.Code);
        _sdk.BannerAdLoaded += () => _events.Add("b.loaded");
        _sdk.BannerAdLoadFailed += e => _events.Add("b.loadFailed " + e.Code);
    }

    /// <summary>
    /// The host goes first, so whatever it logs while shutting down is still captured.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Rewarded videos begin loading from this call alone; interstitials and banners also need
    /// their own load call.
    /// </summary>
    private void Start() => _sdk.Init("", AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);

    [Fact]
    public void Ads_become_available_only_after_the_load_delay()
    {
        Start();
        _sdk.LoadInterstitial();
        _sdk.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        // Nine frames are 0.9 s, just under the delay. The next two reach 1.1 s, so the test does
        // not depend on how ten steps of 0.1 add up.
        _host.Step(9);
        Assert.False(_sdk.IsRewardedVideoAvailable());
        Assert.False(_sdk.IsInterstitialReady());
        Assert.Empty(_events);
        _host.Step(2);
        Assert.True(_sdk.IsRewardedVideoAvailable());
        Assert.True(_sdk.IsInterstitialReady());
        // With equal delays, the entries come in the order the loads began: the rewarded video at
        // Init, then the interstitial, then the banner.
        Assert.Equal(["r.available True", "i.ready", "b.loaded"], _events);
    }

    /// <summary>
    /// CloseAd reports whether it was accepted. It refuses during the countdown and again after a
    /// first successful close, so a double press yields one closed event.
    /// </summary>
    [Fact]
    public void An_interstitial_opens_may_be_closed_after_its_countdown_and_then_closes_once()
    {
        Start();
        _sdk.LoadInterstitial();
        _host.RunFor(1.2f);
        _events.Clear();

        _sdk.ShowInterstitial();
        // The loaded ad is used up by the show call itself, before any frame has run.
        Assert.False(_sdk.IsInterstitialReady());
        _host.Step();
        Assert.Equal(["i.opened", "i.showSucceeded"], _events);
        Assert.False(_sdk.CloseAd()); // the countdown is still running
        _host.RunFor(1f);
        Assert.True(_sdk.CurrentSession!.CanClose);
        Assert.True(_sdk.CloseAd());
        Assert.False(_sdk.CloseAd()); // a second press answers nothing
        _host.Step(3);
        Assert.Equal(["i.opened", "i.showSucceeded", "i.closed"], _events);
        Assert.Null(_sdk.CurrentSession);
        // Each requested show has had its answer, so no caller is left waiting.
        Assert.Equal(_sdk.ShowsRequested, _sdk.ShowsAnswered);
    }

    /// <summary>
    /// Running out does not end the session: the video stays on screen, watched and rewarded, until
    /// CloseAd is called. The total of 3.2 s is just over its length of 3 s.
    /// </summary>
    [Fact]
    public void A_rewarded_video_watched_to_its_end_is_rewarded_before_it_closes()
    {
        Start();
        _host.RunFor(1.2f);
        _events.Clear();

        _sdk.ShowRewardedVideo();
        _host.RunFor(1f);
        // Availability drops before the video opens, so a listener learns first that no further
        // one is ready.
        Assert.Equal(["r.available False", "r.opened", "r.started"], _events);
        _host.RunFor(2.2f);
        Assert.Contains("r.ended", _events);
        Assert.Contains("r.rewarded " + AdPlacement.DefaultName, _events);
        Assert.True(_sdk.CurrentSession!.Watched);
        Assert.True(_sdk.CloseAd());
        _host.Step();
        // Being the last entry, the close must have come after the reward checked above.
        Assert.Equal("r.closed", _events[^1]);
        // A new video loads after the close.
        _host.RunFor(1.2f);
        Assert.Equal("r.available True", _events[^1]);
    }

    /// <summary>
    /// The first video warms things up so that one-time allocations fall outside the measurement.
    /// During the measured 0.5 s the second video is at about 0.6 to 1.1 s of 3, and the
    /// interstitial has waited at most 0.6 s of its 1 s.
    /// </summary>
    [Fact]
    public void The_frames_of_a_video_on_screen_with_a_load_pending_allocate_nothing()
    {
        Start();
        _host.RunFor(1.2f);
        // A first video watched to its end: the texts its countdown shows are made once, and kept.
        _sdk.ShowRewardedVideo();
        _host.RunFor(3.5f);
        Assert.True(_sdk.CloseAd());
        _host.RunFor(1.5f);
        _sdk.ShowRewardedVideo();
        _host.RunFor(0.5f);
        // An interstitial loading meanwhile: its timer waits in the same step as the video's countdown.
        _sdk.LoadInterstitial();
        // One frame is run unmeasured, so what starting the load sets up is not counted.
        _host.Step();
        // The counter covers the current thread only. Nothing but the frames stands between the
        // two readings, as assertions could allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // These two checks prove that neither timer ran out inside the window; a callback would
        // have added text to the event list and so allocated.
        Assert.False(_sdk.CurrentSession!.Watched);
        Assert.False(_sdk.IsInterstitialReady());
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// At 1 s the close is refused and at 1.6 s it is accepted, on either side of the skip delay of
    /// 1.5 s.
    /// </summary>
    [Fact]
    public void A_rewarded_video_can_be_closed_early_only_after_the_skip_delay_and_is_then_not_watched()
    {
        Start();
        _host.RunFor(1.2f);
        _sdk.ShowRewardedVideo();
        _host.RunFor(1f);
        Assert.False(_sdk.CloseAd());
        _host.RunFor(0.6f);
        Assert.False(_sdk.CurrentSession!.Watched);
        Assert.True(_sdk.CloseAd());
        // Runs on past the moment the video would have ended, so an end or a reward left over from
        // the closed session would appear in the list.
        _host.RunFor(3f);
        Assert.DoesNotContain("r.ended", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("r.rewarded", StringComparison.Ordinal));
        Assert.Single(_events, "r.closed");
    }

    /// <summary>
    /// With 1 s shown, 5 s in the background would easily cover the 3 s if they counted. After the
    /// return another 2.2 s bring the visible time to 3.2 s.
    /// </summary>
    [Fact]
    public void The_video_countdown_stops_while_the_application_is_in_the_background()
    {
        Start();
        _host.RunFor(1.2f);
        _sdk.ShowRewardedVideo();
        _host.RunFor(1f);
        _sdk.OnApplicationPause(true);
        _host.RunFor(5f);
        Assert.False(_sdk.CurrentSession!.Watched);
        _sdk.OnApplicationPause(false);
        _host.RunFor(2.2f);
        Assert.True(_sdk.CurrentSession!.Watched);
    }

    /// <summary>
    /// The two rows are the two ways a show can fail: an ad is loaded but the simulation refuses to
    /// open it, or nothing has loaded yet. They give different error codes but the same pattern of
    /// one answer.
    /// </summary>
    [Theory]
    [InlineData(AdsSimulation.FailShow, true)]
    [InlineData(AdsSimulation.Normal, false)]
    public void Every_show_is_answered_exactly_once_by_show_failed_when_it_cannot_open(AdsSimulation simulation, bool loadFirst)
    {
        // Set after the constructor has fetched the SDK, which works because the settings object
        // is read while the SDK runs.
        SdkSettings.Current.Ads.Simulation = simulation;
        Start();
        _sdk.LoadInterstitial();
        if (loadFirst) _host.RunFor(1.2f);
        _events.Clear();

        _sdk.ShowRewardedVideo();
        _sdk.ShowInterstitial();
        // Waits well beyond all the durations, so a late second answer would be caught by the
        // single-entry checks.
        _host.RunFor(5f);
        int code = loadFirst ? AdError.SimulatedShowFailure.Code : AdError.NoFill.Code;
        Assert.Single(_events, "r.showFailed " + code);
        Assert.Single(_events, "i.showFailed " + code);
        Assert.DoesNotContain(_events, e => e.EndsWith("opened", StringComparison.Ordinal) || e.EndsWith("closed", StringComparison.Ordinal));
        Assert.Null(_sdk.CurrentSession);
        Assert.Equal(2, _sdk.ShowsAnswered);
    }

    [Fact]
    public void With_ads_unavailable_nothing_ever_loads()
    {
        SdkSettings.Current.Ads.Simulation = AdsSimulation.Unavailable;
        Start();
        _sdk.LoadInterstitial();
        _sdk.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _host.RunFor(12f);
        Assert.False(_sdk.IsRewardedVideoAvailable());
        Assert.False(_sdk.IsInterstitialReady());
        // Contains is used rather than Single, since repeated attempts may report the same failure
        // more than once.
        Assert.Contains("i.loadFailed 509", _events);
        Assert.Contains("b.loadFailed 509", _events);
        Assert.DoesNotContain("r.available True", _events);
        // It keeps asking, and recovers once the network has fill again.
        SdkSettings.Current.Ads.Simulation = AdsSimulation.Normal;
        // No load call is made here, so the video can only arrive through the SDK's own retry,
        // which must fall within these 6 s.
        _host.RunFor(6f);
        Assert.True(_sdk.IsRewardedVideoAvailable());
    }

    /// <summary>
    /// Both shows are requested in the same frame. The second is answered with an error and does
    /// not use up its loaded interstitial, which can be shown later.
    /// </summary>
    [Fact]
    public void A_second_show_while_an_ad_is_on_screen_fails_and_leaves_the_first_one_alone()
    {
        Start();
        _sdk.LoadInterstitial();
        _host.RunFor(1.2f);
        _sdk.ShowRewardedVideo();
        _sdk.ShowInterstitial();
        _host.Step();
        Assert.Contains("i.showFailed " + AdError.AlreadyShowing.Code, _events);
        Assert.Equal(AdFormat.RewardedVideo, _sdk.CurrentSession!.Format);
        Assert.True(_sdk.IsInterstitialReady());
    }

    /// <summary>
    /// The banner is requested for display before it has loaded, and the presenter receives a
    /// single call for it after the delay.
    /// </summary>
    [Fact]
    public void The_presenter_is_told_to_show_and_hide_the_overlay_and_the_banner()
    {
        var presenter = new RecordingPresenter();
        _sdk.Presenter = presenter;
        Start();
        _sdk.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _sdk.DisplayBannerAd();
        _host.RunFor(1.2f);
        Assert.Equal(["banner 320x50 Bottom"], presenter.Calls);
        _sdk.ShowRewardedVideo();
        // No frame runs between the call and the check: the presenter is told about showing and
        // hiding inside the SDK call.
        Assert.Equal("ad RewardedVideo", presenter.Calls[^1]);
        _sdk.CompleteAd();
        Assert.Equal("hide ad", presenter.Calls[^1]);
        _sdk.HideBannerAd();
        Assert.Equal("hide banner", presenter.Calls[^1]);
    }

    /// <summary>
    /// Writes the calls down as text in the order they arrive. The tests compare these exact
    /// strings, so a change of wording here has to be made there too.
    /// </summary>
    private sealed class RecordingPresenter : IAdPresenter
    {
        public List<string> Calls { get; } = new();
        public void ShowAd(AdSession session) => Calls.Add("ad " + session.Format);
        public void HideAd() => Calls.Add("hide ad");
        public void ShowBanner(BannerSize size, BannerPosition position) => Calls.Add($"banner {size.Width}x{size.Height} {position}");
        public void HideBanner() => Calls.Add("hide banner");
    }
}
