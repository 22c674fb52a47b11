/*
 * Runs the ads facade, the mediation controller and the simulated ad SDK together on a headless
 * host with frames of 0.1 s. The constructor brings the network module up first and the ads object
 * second, so a test starts online with a rewarded video still loading. Tests send commands through
 * the CAds contract, move time with Step or RunFor, and end an ad on screen with CloseAd.
 * Subscriptions made in the constructor write each answer into _events in order, and LoadAll fills
 * the stock and empties that list before a show. Settings, module registry and current SDK are
 * reached through statics, so setup order matters.
 */
using System.Text.Json;
using Engine;
using R3;
using Sdk.Ads;
using Sdk.Analytics;
using Sdk.Recording;
using Sdk.Settings;
using TestSupport;
using Xunit;
using Registry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Network;

namespace Framework.Tests.Modules;

/// <summary>
/// The ads facade and the mediation controller over the simulated SDK. Every show request must be answered
/// exactly once, and <see cref="CAds.AdsIsPlaying"/> must be false again after each.
/// </summary>
public sealed class AdsModuleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so what the modules log while they wake
    /// is captured too; the advertiser id check depends on that.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    /// <summary>
    /// Answers in the order they arrived. Comparing the whole list catches a missing, doubled or
    /// misplaced answer in one assertion.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly CAds _ads;
    private readonly AdMediatorController _controller;

    public AdsModuleTests()
    {
        // Set before the ads object wakes. The tests' waits are built on these times: 0.8 s is too
        // short for a load and 1.2 s is enough, while 1.7 s falls between the point where a video
        // may be skipped (1.5 s) and its end (3 s).
        SdkSettings.Current = new SdkSettings
        {
            Ads = new AdsSettings { LoadDelaySeconds = 1f, RewardedSeconds = 3f, RewardedSkippableAfterSeconds = 1.5f, InterstitialSeconds = 1f },
        };
        var net = Inactive("Network");
        net.AddComponent<NetworkManager>().StateAlwaysConnected = true;
        net.SetActive(true);
        // Brings the status up to date before the ads object wakes, because availability is
        // withdrawn whenever the network is not reachable.
        Registry.All.Resolve<CNetworkManager>()!.UpdateConnectionStatus.Execute();

        var obj = Inactive("Ads");
        // Controller and facade are both in place before the object is activated. A facade that
        // wakes without a controller destroys its object and does not register, and the Resolve
        // below would then find nothing.
        _controller = obj.AddComponent<AdMediatorController>();
        obj.AddComponent<AdsManager>().ForceLogInNonDevBuild = true;
        obj.SetActive(true);
        _ads = Registry.All.Resolve<CAds>()!;
        _ads.OnInterstitialAdShown.Subscribe(_ => _events.Add("interstitial shown"));
        _ads.OnInterstitialAdClosed.Subscribe(_ => _events.Add("interstitial closed"));
        _ads.OnRewardedAdShown.Subscribe(_ => _events.Add("rewarded shown"));
        _ads.OnRewardedAdClosed.Subscribe(f => _events.Add("rewarded closed " + f));
        // Skip(1) drops the current value that a reactive property hands to a new subscriber, so
        // only changes are listed.
        _ads.AdsIsPlaying.Skip(1).Subscribe(p => _events.Add("playing " + p));
    }

    public void Dispose()
    {
        // The host goes first, while the capture is still in place for anything its teardown logs.
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// An inactive object holds back the enable step of its components until SetActive(true), which
    /// leaves room to set their fields first.
    /// </summary>
    private static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    private static AdMediationSdk Sdk => AdMediationSdk.Current;

    /// <summary>
    /// Evaluated anew at each enumeration, so a later call also sees records written since. In the
    /// records the tests read, action code 4 marks a received reward, 3 a show that failed because
    /// no ad was ready, and 2 an ad that was shown.
    /// </summary>
    private IEnumerable<JsonElement> AdAnalytics() =>
        SdkRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() == "progression" && e.GetProperty("kind").GetString() == "ad");

    /// <summary>
    /// Waits two frames longer than the 1 s load delay, then clears the list so that a test's
    /// expectations begin with its own request.
    /// </summary>
    private void LoadAll()
    {
        _ads.ForceLoadAds.Execute();
        _host.RunFor(1.2f);
        _events.Clear();
    }

    /// <summary>
    /// No frame has run yet, so everything checked here was done by the constructor; the first
    /// rewarded video is not available because its load needs 1 s.
    /// </summary>
    [Fact]
    public void The_contract_is_registered_at_enable_with_ads_on_and_nothing_playing()
    {
        Assert.True(_ads.AdsEnabled.Value);
        Assert.False(_ads.AdsIsPlaying.CurrentValue);
        Assert.False(_ads.CanShowRewarded.Value);
        Assert.True(_controller.IsInitialized);
        Assert.False(Sdk.Consent); // no consent stored in this fresh preference store
        Assert.Equal("false", Sdk.GetMetaData("do_not_sell"));
        // The advertising id never reaches the log.
        Assert.DoesNotContain(_log.Entries, e => e.Condition.Contains(AdMediationSdk.LimitedAdvertiserId, StringComparison.Ordinal));
        // Proves that the line about the id was really written, without which the absence check
        // above would pass on an empty log.
        Assert.True(_log.Contains("[AdMediatorController]: Advertiser id: <redacted>"));
    }

    /// <summary>
    /// The first rewarded load starts without a request: at 0.8 s it is still pending, and at 1.2 s
    /// it has passed the 1 s delay.
    /// </summary>
    [Fact]
    public void Availability_follows_the_load_delay()
    {
        _host.RunFor(0.8f);
        Assert.False(_ads.CanShowRewarded.Value);
        _host.RunFor(0.4f);
        Assert.True(_ads.CanShowRewarded.Value);
        Assert.False(_ads.CanShowInterstitial.Value); // interstitials and the banner load only when asked
        _ads.ForceLoadAds.Execute();
        _host.RunFor(1.2f);
        Assert.True(_ads.CanShowInterstitial.Value);
        Assert.True(_ads.CanShowBanner.Value);
    }

    [Fact]
    public void An_interstitial_is_shown_then_closed_once_and_the_next_one_loads()
    {
        LoadAll();
        _ads.TryShowInterstitial.Execute();
        _host.Step();
        Assert.Equal(["interstitial shown", "playing True"], _events);
        // Lets the interstitial run its full 1 s before it is closed.
        _host.RunFor(1f);
        Assert.True(Sdk.CloseAd());
        _host.Step(3);
        Assert.Equal(["interstitial shown", "playing True", "interstitial closed", "playing False"], _events);
        // Three frames, 0.3 s, after the close the replacement cannot be ready, as a load takes 1
        // s. The next 1.2 s cover it without another ForceLoadAds.
        Assert.False(_ads.CanShowInterstitial.Value);
        _host.RunFor(1.2f);
        Assert.True(_ads.CanShowInterstitial.Value);
        Assert.Single(AdAnalytics(), e => e.GetProperty("actionCode").GetInt32() == 2 && e.GetProperty("adTypeCode").GetInt32() == 4);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_closes_with_true()
    {
        LoadAll();
        // The placement has to be set before the show request, since the analytics record of that
        // show carries it.
        _ads.CurrentAdPlacement.Value = "AD_GET_X4";
        _ads.TryShowRewarded.Execute();
        _host.RunFor(3.2f);
        Assert.True(_ads.AdsIsPlaying.CurrentValue);
        Assert.True(Sdk.CloseAd());
        _host.Step();
        Assert.Equal(["rewarded shown", "playing True", "rewarded closed True", "playing False"], _events);
        // The reward is recorded before the show itself, so the order of the two records is fixed.
        // The duration is in milliseconds: 3.2 s of viewing plus a frame or so lies within 3000 to
        // 3400.
        var ad = AdAnalytics().ToArray();
        Assert.Equal(4, ad[0].GetProperty("actionCode").GetInt32()); // reward received
        Assert.Equal("AD_GET_X4", ad[1].GetProperty("placement").GetString());
        Assert.Equal(2, ad[1].GetProperty("actionCode").GetInt32());
        Assert.InRange(ad[1].GetProperty("duration").GetInt64(), 3000, 3400);
        // The controller's placement is used up by the show and does not carry over to the next
        // one.
        Assert.Equal("", _controller.CurrentAdPlacement);
    }

    [Fact]
    public void A_rewarded_video_closed_early_closes_with_false()
    {
        LoadAll();
        _ads.TryShowRewarded.Execute();
        // Past the 1.5 s skip point, so the SDK accepts the close, but short of the 3 s that earn
        // the reward.
        _host.RunFor(1.7f);
        Assert.True(Sdk.CloseAd());
        _host.Step();
        Assert.Equal(["rewarded shown", "playing True", "rewarded closed False", "playing False"], _events);
        Assert.DoesNotContain(AdAnalytics(), e => e.GetProperty("actionCode").GetInt32() == 4);
    }

    [Fact]
    public void A_failing_show_is_answered_by_exactly_one_closed_false_and_nothing_plays()
    {
        // Changes the live settings object. Only shows fail in this mode; the loads in LoadAll
        // still succeed, as the next assertion confirms.
        SdkSettings.Current.Ads.Simulation = AdsSimulation.FailShow;
        LoadAll();
        Assert.True(_ads.CanShowRewarded.Value && _ads.CanShowInterstitial.Value);
        _ads.CurrentAdPlacement.Value = "AD_REVIVE";
        _ads.TryShowRewarded.Execute();
        _host.Step();
        Assert.Equal(["rewarded closed False"], _events);
        // A failed show also uses up the loaded video, so a new one has to load before the next
        // request.
        Assert.False(_ads.CanShowRewarded.Value);
        _ads.TryShowInterstitial.Execute();
        // Long enough for several 1 s reloads, so a late second answer or a show started by itself
        // would appear in the list.
        _host.RunFor(8f);
        Assert.Equal(["rewarded closed False", "interstitial closed"], _events);
        Assert.False(_ads.AdsIsPlaying.CurrentValue);
        Assert.DoesNotContain(AdAnalytics(), e => e.GetProperty("actionCode").GetInt32() == 2);
        Assert.True(_log.Contains("I got RewardedVideoAdShowFailedEvent"));
    }

    /// <summary>
    /// No frame runs between the requests and the first check, so the answers must come from within
    /// Execute. The 5 s after it include the moment the first video becomes ready, which must not
    /// revive the dropped request.
    /// </summary>
    [Fact]
    public void A_show_with_no_ad_ready_is_answered_at_once_by_exactly_one_closed()
    {
        Assert.False(_ads.CanShowRewarded.Value);
        _ads.TryShowRewarded.Execute();
        _ads.TryShowInterstitial.Execute();
        Assert.Equal(["rewarded closed False", "interstitial closed"], _events);
        _host.RunFor(5f);
        Assert.Equal(["rewarded closed False", "interstitial closed"], _events);
        Assert.Equal(0, Sdk.ShowsRequested); // the facade dropped both
    }

    [Fact]
    public void A_request_that_reaches_the_controller_while_the_sdk_has_no_video_reports_failed_show_and_closes_false()
    {
        // Setting the flag by hand gets the request past the facade's own check, so that the
        // controller's check is the one that refuses it.
        _controller.RewardedVideoIsAvailable.Value = true; // the facade believes one is ready; the SDK has none yet
        _ads.CurrentAdPlacement.Value = "AD_SHOP";
        _ads.TryShowRewarded.Execute();
        Assert.Equal(["rewarded closed False"], _events);
        Assert.True(_log.Contains("[AdMediatorController]: Trying to show rewarded ad, but it is not ready."));
        // Assert.Single returns the one matching record, so this also rules out a second report
        // for the same refusal.
        var failed = Assert.Single(AdAnalytics());
        Assert.Equal(3, failed.GetProperty("actionCode").GetInt32());
        Assert.Equal("AD_SHOP", failed.GetProperty("placement").GetString());
        _host.RunFor(3f);
        Assert.Single(_events);
        Assert.False(_ads.AdsIsPlaying.CurrentValue);
    }

    [Fact]
    public void The_callback_form_is_called_once_with_the_result_and_clears_the_playing_flag()
    {
        var results = new List<bool>();
        _ads.TryShowRewardedWithCallback.Execute(results.Add); // nothing available: answered at once
        Assert.Equal([false], results);
        // Clears _events but not results, so the false from the first call stays at the front of
        // the expected list.
        LoadAll();
        _ads.TryShowRewardedWithCallback.Execute(results.Add);
        Assert.True(_ads.AdsIsPlaying.CurrentValue);
        _host.RunFor(3.2f);
        Sdk.CloseAd();
        // Extra time after the close in which a repeated callback would show up.
        _host.RunFor(2f);
        Assert.Equal([false, true], results);
        Assert.False(_ads.AdsIsPlaying.CurrentValue);
    }

    /// <summary>
    /// With a rewarded video on screen, second holds "interstitial" at once and gains "rewarded
    /// True" at the close, while called goes from empty to true. With an interstitial on screen,
    /// second holds "rewarded False" at once and gains "interstitial" at the close, and called
    /// stays at the single false it got immediately.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_while_an_ad_is_on_screen_never_answers_the_one_who_waits_for_that_ad(bool rewardedOnScreen)
    {
        LoadAll();
        // The first window waits for the ad on screen, as windows do: once, the next closed event of its kind.
        var first = new List<string>();
        // Take(1) ends the subscription at the first event, so a premature answer would be kept in
        // first and could not be covered up by the right one.
        if (rewardedOnScreen) _ads.OnRewardedAdClosed.Take(1).Subscribe(f => first.Add("rewarded " + f));
        else _ads.OnInterstitialAdClosed.Take(1).Subscribe(_ => first.Add("interstitial"));
        if (rewardedOnScreen) _ads.TryShowRewarded.Execute();
        else _ads.TryShowInterstitial.Execute();
        _host.Step();
        Assert.True(_ads.AdsIsPlaying.CurrentValue);

        // Two more windows ask, one for each kind, while it plays.
        var second = new List<string>();
        _ads.OnRewardedAdClosed.Take(1).Subscribe(f => second.Add("rewarded " + f));
        _ads.TryShowRewarded.Execute();
        _ads.OnInterstitialAdClosed.Take(1).Subscribe(_ => second.Add("interstitial"));
        _ads.TryShowInterstitial.Execute();
        var called = new List<bool>();
        _ads.TryShowRewardedWithCallback.Execute(called.Add);
        Assert.Equal(rewardedOnScreen ? [] : [false], called);
        // The other kind is answered at once, on a channel no one else waits on; the same kind waits for the ad's end.
        Assert.Equal([rewardedOnScreen ? "interstitial" : "rewarded False"], second);
        Assert.Empty(first);
        // Of the four requests only the first reached the SDK; the others were answered without a
        // show of their own.
        Assert.Equal(1, Sdk.ShowsRequested);
        Assert.True(_ads.AdsIsPlaying.CurrentValue);

        // Outlasts both kinds of ad, yet nothing is answered until CloseAd, because an ad stays on
        // screen until it is closed.
        _host.RunFor(3.2f);
        Assert.Empty(first);
        Assert.True(Sdk.CloseAd());
        _host.Step();
        string answer = rewardedOnScreen ? "rewarded True" : "interstitial";
        Assert.Equal([answer], first);
        Assert.Equal(2, second.Count);
        Assert.Equal(answer, second[1]);
        Assert.Equal(rewardedOnScreen ? [true] : [false], called);
        Assert.False(_ads.AdsIsPlaying.CurrentValue);
        Assert.Equal(1, Sdk.ShowsRequested);
    }

    [Fact]
    public void A_second_video_with_the_same_placement_reports_an_empty_placement()
    {
        LoadAll();
        for (int i = 0; i < 2; i++)
        {
            _ads.CurrentAdPlacement.Value = "AD_GIFT";
            _ads.TryShowRewarded.Execute();
            _host.RunFor(3.2f);
            Sdk.CloseAd();
            // Leaves time for the next video to load, so the second round is a real show and not a
            // refusal.
            _host.RunFor(1.2f);
        }
        var shows = AdAnalytics().Where(e => e.GetProperty("actionCode").GetInt32() == 2).ToArray();
        Assert.Equal(2, shows.Length);
        Assert.Equal("AD_GIFT", shows[0].GetProperty("placement").GetString());
        Assert.True(shows[0].TryGetProperty("duration", out _));
        Assert.Equal("", shows[1].GetProperty("placement").GetString());
        // The duration is left out of the record altogether, not written as zero.
        Assert.False(shows[1].TryGetProperty("duration", out _));
    }

    [Fact]
    public void Going_to_the_background_pauses_the_placement_timer_until_the_video_has_finished()
    {
        LoadAll();
        _ads.CurrentAdPlacement.Value = "AD_REVIVE";
        _ads.TryShowRewarded.Execute();
        _host.Step();
        Assert.True(ProgressionAnalytics.IsTimerRunning("AD_REVIVE"));
        _host.SetBackground(true);
        Assert.False(ProgressionAnalytics.IsTimerRunning("AD_REVIVE"));
        Assert.True(Sdk.IsApplicationPaused);
        _host.SetBackground(false);
        Assert.True(ProgressionAnalytics.IsTimerRunning("AD_REVIVE"));
        // The video has now played its 3 s but has not been closed. From here on, going to the
        // background leaves the timer running.
        _host.RunFor(3.2f);
        _host.SetBackground(true);
        Assert.True(ProgressionAnalytics.IsTimerRunning("AD_REVIVE"));
    }

    [Fact]
    public void With_ads_switched_off_every_request_is_dropped_and_shows_are_answered_false()
    {
        // Everything is loaded first, so the switch is the only reason left for the requests to be
        // dropped.
        LoadAll();
        _ads.AdsEnabled.Value = false;
        _ads.TryShowRewarded.Execute();
        _ads.TryShowBanner.Execute();
        Assert.Equal(["rewarded closed False"], _events);
        Assert.False(_ads.BannerIsShown.Value);
        Assert.Equal(0, Sdk.ShowsRequested);
    }

    [Fact]
    public void A_second_banner_request_is_dropped_while_the_banner_is_shown()
    {
        LoadAll();
        _ads.TryShowBanner.Execute();
        Assert.True(_ads.BannerIsShown.Value && Sdk.BannerIsDisplayed);
        // Removes the message of the first request, so the check below can only find one written
        // by the second.
        _log.Entries.Clear();
        _ads.TryShowBanner.Execute();
        Assert.False(_log.Contains("Trying to show banner ad."));
        _ads.HideBanner.Execute();
        Assert.False(_ads.BannerIsShown.Value || Sdk.BannerIsDisplayed);
    }

    [Fact]
    public void Going_offline_withdraws_every_availability()
    {
        LoadAll();
        // The cast gives write access to the status, which lets the test change the connection
        // without waiting for the network module.
        var status = (ReactiveProperty<NetworkManager.InternetStatus>)Registry.All.Resolve<CNetworkManager>()!.InternetStatus;
        status.Value = NetworkManager.InternetStatus.NotReachable;
        Assert.False(_ads.CanShowRewarded.Value || _ads.CanShowInterstitial.Value || _ads.CanShowBanner.Value);
        status.Value = NetworkManager.InternetStatus.Connected;
        // No time passes between the two changes, so the loaded ad was kept while offline and
        // becomes available again without a new load.
        Assert.True(_ads.CanShowRewarded.Value);
    }

    /// <summary>
    /// The object is active when the component is added, so the facade wakes inside AddComponent
    /// and the error is logged before the next line. The destruction is checked one frame later.
    /// The working facade from the constructor must remain the registered one.
    /// </summary>
    [Fact]
    public void A_facade_without_a_controller_logs_an_error_destroys_its_object_and_never_registers()
    {
        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<AdsManager>();
        Assert.True(_log.Contains("[AdsManager]: Ads mediator controller not initialized. AdsManager self destroyed."));
        _host.Step();
        Assert.True(lonely.IsDestroyed);
        Assert.Same(_ads, Registry.All.Resolve<CAds>());
    }

    /// <summary>
    /// Disabling takes effect at once, without a frame, and Resolve then answers null.
    /// </summary>
    [Fact]
    public void Disabling_the_facade_unregisters_the_contract()
    {
        ((SceneObject)_ads.Target).GetComponent<AdsManager>()!.Enabled = false;
        Assert.Null(Registry.All.Resolve<CAds>());
    }
}
