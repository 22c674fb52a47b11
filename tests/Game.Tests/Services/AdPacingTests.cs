/*
 * Checks how MGameAds stands between the game's ad contract, CGameAds, and the ads module's
 * contract, CAds: it forwards or refuses requests, paces interstitials and passes the closings
 * back as answers. Three tests drive a module by hand through its properties and closing events,
 * while the last runs AdsManager itself with simulated shows that fail. Time moves only through
 * ServiceWorld.Play, so the countdown can be checked to the second. Answers has to subscribe
 * before the first request, since a refusal is answered inside Execute.
 */
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Network;
using static Game.Tests.Services.ServiceWorld;

namespace Game.Tests.Services;

public class AdPacingTests
{
    /// <summary>What the ad service's callers see: every answer it gives.</summary>
    private sealed class Answers
    {
        public int Interstitial;
        /// <summary>
        /// Keeps the flags in order of arrival, so one comparison checks both how many answers came
        /// and what each one said.
        /// </summary>
        public readonly List<bool> Rewarded = new();

        public Answers(CGameAds ads)
        {
            ads.OnIntersitialClosed.Subscribe(_ => Interstitial++);
            ads.OnRewardedClosed.Subscribe(Rewarded.Add);
        }
    }

    [Fact]
    public void The_contract_is_registered_at_once_and_requests_that_come_too_early_are_answered_at_once()
    {
        using var world = new ServiceWorld();
        var names = GameFixture.RecordRegistrations(App.Common);
        Add<MGameAds>();
        Assert.Equal([nameof(CGameAds)], names);
        var ads = Require<CGameAds>();
        var answers = new Answers(ads);

        // Nothing to show with yet: each request still gets its one answer.
        ads.ShowInterstitial.Execute();
        ads.ShowRewarded.Execute();
        Assert.Equal(1, answers.Interstitial);
        Assert.Equal([false], answers.Rewarded);

        // With the ads module there but within the first second, before the first countdown: not ready.
        Config();
        var (module, _) = RegisterAds();
        RegisterVibrations();
        int shows = 0;
        module.TryShowInterstitial.Subscribe(_ => shows++);
        module.CanShowInterstitial.Value = true;
        // The module reports an interstitial as available, so only the pacing can refuse here. No
        // frame has run and the count has not begun; the log line then gives 45, the number the
        // count will start from.
        ads.ShowInterstitial.Execute();
        Assert.Equal(2, answers.Interstitial);
        Assert.Equal(0, shows);
        Assert.True(world.Log.Contains("[MGameAds] Can't show interstitial ad. Remaining ticks: 45, IntAd is available: True"));
    }

    [Fact]
    public void Interstitials_show_only_after_the_counter_s_real_seconds_since_the_last_ad_closed_and_when_available()
    {
        using var world = new ServiceWorld();
        Config();
        var (module, _) = RegisterAds();
        RegisterVibrations();
        var service = Add<MGameAds>();
        var ads = Require<CGameAds>();
        var answers = new Answers(ads);
        int shows = 0, loads = 0;
        module.TryShowInterstitial.Subscribe(_ => shows++);
        module.ForceLoadAds.Subscribe(_ => loads++);
        module.CanShowInterstitial.Value = true;

        // Play rounds to whole frames of 1/16 s: 0.95 s becomes 15 frames, or 0.9375 s, just short
        // of the first second. The 0.1 s below becomes 2 frames and reaches 1.0625 s, so the start
        // at second 1 falls between the two checks.
        world.Play(0.95f);
        Assert.Equal(0, loads);
        Assert.Null(service.RemainingTicks);
        world.Play(0.1f);
        Assert.Equal(1, loads);
        Assert.Equal(45, service.RemainingTicks);
        Assert.True(world.Log.Contains("[MGameAds] Start interstitial ad tick stream! Ticks: 45"));

        // Game time stopped: the pacing counts real seconds all the same.
        Clock.Scale = 0f;
        world.Play(44f);
        ads.ShowInterstitial.Execute();
        // One second is still missing: no show reaches the module, and the caller gets its answer
        // at once. The refusal does not restart the count, which the next second brings to 0.
        Assert.Equal((0, 1), (shows, answers.Interstitial));
        Assert.Equal(1, service.RemainingTicks);

        world.Play(1f);
        Assert.Equal(0, service.RemainingTicks);
        Assert.True(world.Log.Contains("[MGameAds] adsTickStream completed!"));
        ads.ShowInterstitial.Execute();
        Assert.Equal((1, 1), (shows, answers.Interstitial)); // shown: the answer is its closing
        module.OnInterstitialAdClosed.Execute();
        Assert.Equal(2, answers.Interstitial);
        // It is the closing that restarts the count, not the request or the show.
        Assert.Equal(45, service.RemainingTicks);

        // A rewarded ad closing restarts the count as well: 10 s after it, no interstitial.
        world.Play(45.05f);
        Assert.Equal(0, service.RemainingTicks);
        module.OnRewardedAdClosed.Execute(true);
        Assert.Equal([true], answers.Rewarded);
        world.Play(10f);
        ads.ShowInterstitial.Execute();
        Assert.Equal((1, 3), (shows, answers.Interstitial));

        // The count run out, but no interstitial available: no ad, an answer at once.
        world.Play(35.05f);
        // The 10 s and these 35 s together make up the 45 s since the rewarded ad closed, so the
        // refused request in between did not lengthen the wait.
        Assert.Equal(0, service.RemainingTicks);
        module.CanShowInterstitial.Value = false;
        ads.ShowInterstitial.Execute();
        Assert.Equal((1, 4), (shows, answers.Interstitial));
        Assert.True(world.Log.Contains("Remaining ticks: 0, IntAd is available: False"));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Rewarded_requests_are_forwarded_availability_is_mirrored_and_vibration_stops_while_an_ad_plays()
    {
        using var world = new ServiceWorld();
        Config();
        var (module, playing) = RegisterAds();
        var vibrations = RegisterVibrations();
        var service = Add<MGameAds>();
        var ads = Require<CGameAds>();
        var answers = new Answers(ads);
        int rewardedShows = 0;
        module.TryShowRewarded.Subscribe(_ => rewardedShows++);

        module.CanShowRewarded.Value = true;
        module.CanShowInterstitial.Value = true;
        // The mirrored values are read without running a frame, so the service has to pass a
        // change on at once.
        Assert.True(ads.CanShowRewarded.Value);
        Assert.True(ads.CanShowInterstitial.Value);
        module.CanShowRewarded.Value = false;
        Assert.False(ads.CanShowRewarded.Value);

        // No frame has run, so the interstitial count has not even begun; a rewarded request does
        // not wait for it.
        ads.ShowRewarded.Execute();
        Assert.Equal(1, rewardedShows);
        Assert.Empty(answers.Rewarded); // the ads module answers
        playing.Value = true;
        Assert.False(vibrations.CanVibrate.Value);
        module.OnRewardedAdClosed.Execute(false);
        playing.Value = false;
        // Vibration comes back when the module reports that nothing is playing any more, a
        // separate signal from the closing that produces the answer.
        Assert.True(vibrations.CanVibrate.Value);
        Assert.Equal([false], answers.Rewarded);

        // Disabled, it forwards nothing more; its contract stays registered.
        service.Enabled = false;
        module.OnInterstitialAdClosed.Execute();
        playing.Value = true;
        Assert.Equal(0, answers.Interstitial);
        // The module says an ad is playing, yet vibration stays allowed, because the disabled
        // service no longer follows that property.
        Assert.True(vibrations.CanVibrate.Value);
        Assert.NotNull(App.Common.Resolve<CGameAds>());
    }

    [Fact]
    public void An_interstitial_or_rewarded_ad_whose_show_fails_is_still_answered_once_and_the_pacing_goes_on()
    {
        using var world = new ServiceWorld();
        // With FailShow an ad loads and becomes available, but showing it fails. The settings are
        // put in place before the ads components are added, so that these start with them.
        SdkSettings.Current = new SdkSettings { Ads = new AdsSettings { LoadDelaySeconds = 1f, Simulation = AdsSimulation.FailShow } };
        Config(json => json["CoreConfig/CoreConfig.json"]["interstitialAdsCounter"] = 3);
        var network = new SceneObject("Network");
        // The object stays inactive while its component is set up, so that the component starts
        // with StateAlwaysConnected already true. The ads object below is built the same way.
        network.SetActive(false);
        network.AddComponent<NetworkManager>().StateAlwaysConnected = true;
        network.SetActive(true);
        Modules.All.Resolve<CNetworkManager>()!.UpdateConnectionStatus.Execute();
        var adsObject = new SceneObject("Ads");
        adsObject.SetActive(false);
        adsObject.AddComponent<AdMediatorController>();
        adsObject.AddComponent<AdsManager>().ForceLogInNonDevBuild = true;
        adsObject.SetActive(true);
        var vibrations = RegisterVibrations();
        var service = Add<MGameAds>();
        var ads = Require<CGameAds>();
        var module = Modules.All.Resolve<CAds>()!;
        var answers = new Answers(ads);

        // Loaded after the first second plus the load delay; the count of 3 s has run out by 4.5 s.
        world.Play(4.5f);
        Assert.True(ads.CanShowInterstitial.Value);
        Assert.Equal(0, service.RemainingTicks);

        ads.ShowInterstitial.Execute();
        // Eight seconds leave room for the failure, the answer and a whole new count of 3 s, which
        // is why the next request can be made straight afterwards.
        world.Play(8f);
        Assert.True(world.Log.Contains("I got InterstitialAdShowFailedEvent")); // it reached the network and failed there
        // Exactly one answer: a failed show must neither leave the caller waiting nor be reported
        // both as a failure and as a closing.
        Assert.Equal(1, answers.Interstitial);
        Assert.False(module.AdsIsPlaying.CurrentValue);
        Assert.True(vibrations.CanVibrate.Value);
        // The answer restarted the count, and the next request is served again.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Condition.StartsWith("[MGameAds] Start interstitial ad tick stream!", StringComparison.Ordinal)));
        Assert.True(ads.CanShowInterstitial.Value);
        Assert.Equal(0, service.RemainingTicks);
        ads.ShowInterstitial.Execute();
        world.Play(3f);
        Assert.Equal(2, answers.Interstitial);

        Assert.True(ads.CanShowRewarded.Value);
        ads.ShowRewarded.Execute();
        world.Play(5f);
        Assert.True(world.Log.Contains("I got RewardedVideoAdShowFailedEvent"));
        // A failed rewarded show is answered with false, so the caller can tell that no reward is
        // due.
        Assert.Equal([false], answers.Rewarded);
        Assert.False(module.AdsIsPlaying.CurrentValue);
        Assert.True(vibrations.CanVibrate.Value);
    }
}
