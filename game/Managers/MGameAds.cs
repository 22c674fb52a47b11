using Engine;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Vibrations;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The game's side of the ads: forwards rewarded requests to the ads module, paces interstitials with a
/// countdown of one-second real-time ticks that restarts whenever an ad closes, reports the ads' closing,
/// mirrors their availability, and stops vibrations while an ad plays. Every request gets exactly one answer
/// on <see cref="CGameAds.OnRewardedClosed"/> or <see cref="CGameAds.OnIntersitialClosed"/>, so what waits on
/// it always goes on.
/// </summary>
public class MGameAds : Component
{
    private CGameAds _contract = null!;
    private CConfig? _config;
    private CAds? _ads;
    private CVibrationsManager? vibrationsManager;
    [NonSerialized] private Observable<Unit>? _adsTickStream;
    [NonSerialized] private ReactiveProperty<int>? _remainingTicks;
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CompositeDisposable _tickDisposables = new();

    // Ends a start-up still waiting for its contracts (or its first second) when the service is disabled.
    [NonSerialized] private CancellationTokenSource? _startup;

    /// <summary>Seconds still to wait before an interstitial may show; null before the first countdown starts.</summary>
    public int? RemainingTicks => _remainingTicks?.Value;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        _contract = this.Get<CGameAds>();
        _lifetimeDisposables.Add(_contract.ShowRewarded.Subscribe(_ => ShowRewarded()));
        _lifetimeDisposables.Add(_contract.ShowInterstitial.Subscribe(_ => ShowInterstitial()));
        // Registered before anything is awaited (the handle is not kept: it stays registered for the run);
        // requests that come before the ads module is there are answered at once.
        App.Common.Register(_contract);

        _config = await App.Common.WhenRegistered<CConfig>(cancellation);
        var ads = _ads = await Modules.All.WhenRegistered<CAds>(cancellation);

        _lifetimeDisposables.Add(ads.CanShowRewarded.Subscribe(_contract, static (v, c) => c.CanShowRewarded.Value = v));
        _lifetimeDisposables.Add(ads.CanShowInterstitial.Subscribe(_contract, static (v, c) => c.CanShowInterstitial.Value = v));
        _lifetimeDisposables.Add(ads.OnInterstitialAdClosed.Subscribe(_ =>
        {
            _contract.OnIntersitialClosed.Execute();
            StartInterstitialAdsTickStream();
        }));
        _lifetimeDisposables.Add(ads.OnRewardedAdClosed.Subscribe(finished =>
        {
            _contract.OnRewardedClosed.Execute(finished);
            StartInterstitialAdsTickStream();
        }));

        var vibrations = vibrationsManager = await Modules.All.WhenRegistered<CVibrationsManager>(cancellation);
        _lifetimeDisposables.Add(ads.AdsIsPlaying.Subscribe(vibrations, static (playing, v) => v.CanVibrate.Value = !playing));

        await Wait.Seconds(1f, cancellation);
        ads.ForceLoadAds.Execute();
        StartInterstitialAdsTickStream();
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        _adsTickStream = null;
        _tickDisposables.Clear();
        _lifetimeDisposables.Clear();
    }

    private void ShowRewarded()
    {
        if (_ads == null)
        {
            // No ads module yet: the window asking still gets its answer, as for any ad that cannot show.
            QuorvelLog.LogWarning("[MGameAds] Can't show rewarded ad: the ads module is not ready.");
            _contract.OnRewardedClosed.Execute(false);
            return;
        }
        _ads.TryShowRewarded.Execute();
    }

    /// <summary>(Re)starts the countdown after which an interstitial may show.</summary>
    private void StartInterstitialAdsTickStream()
    {
        _adsTickStream = null;
        _tickDisposables.Clear();
        int counter = _config!.Core.InterstitialAdsCounter;
        var remaining = _remainingTicks = new ReactiveProperty<int>(counter);
        // Real time: the pacing counts on while the game's time is slowed or stopped.
        var stream = _adsTickStream = Observable.Interval(TimeSpan.FromMilliseconds(1000), LifetimeExtensions.RealTime).Take(counter);
        _tickDisposables.Add(stream.Subscribe(
            _ => remaining.Value -= 1,
            _ => QuorvelLog.LogFormat("[MGameAds] adsTickStream completed! Time: {0}", Clock.Time)));
        QuorvelLog.LogFormat("[MGameAds] Start interstitial ad tick stream! Ticks: {0}, Time: {1}", remaining.Value, Clock.Time);
    }

    /// <summary>
    /// Shows an interstitial when the countdown has run out and one is available; otherwise answers at once,
    /// so the caller goes on without an ad. A shown one is answered by its closing.
    /// </summary>
    private void ShowInterstitial()
    {
        bool available = _ads?.CanShowInterstitial.Value ?? false;
        if (_remainingTicks != null && _remainingTicks.Value <= 0 && available)
        {
            _ads!.TryShowInterstitial.Execute();
            return;
        }
        // Before the first countdown the whole count is still to wait.
        int remaining = _remainingTicks?.Value ?? _config?.Core.InterstitialAdsCounter ?? 0;
        QuorvelLog.Log("[MGameAds] Can't show interstitial ad. " + string.Format("Remaining ticks: {0}, IntAd is available: {1}", remaining, available));
        _contract.OnIntersitialClosed.Execute();
    }
}
