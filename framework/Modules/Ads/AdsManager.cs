using Engine;
using R3;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Ads;

/// <summary>
/// The ads facade: owns <see cref="CAds"/>, gates every request, and turns the mediation controller's state
/// and events into the contract's. Every show request gets exactly one answer: a request the facade drops
/// (ads switched off, none available, or an ad of the other kind on screen) is answered at once with a
/// closed event (false for a rewarded ad) and leaves <see cref="CAds.AdsIsPlaying"/> as it is, so a window
/// waiting for the answer always gets one. A request for the kind of ad already on screen is answered by
/// that ad's own close: an answer of its own would be taken, through the one closed event of that kind, by
/// whoever waits for the ad on screen, which would then go on before the ad has ended.
/// </summary>
public class AdsManager : Component
{
    private bool _forceLogInNonDevBuild;
    private IAdMediatorController? _adMediatorController;
    private CAds? _contract;
    private readonly ReactiveProperty<bool> _adsIsPlaying = new(false);
    private bool _interstitialOnScreen;
    private bool _rewardedOnScreen;
    private readonly CompositeDisposable _lifeTimeDisposables = new();

    /// <summary>Becomes the controller's log switch.</summary>
    public bool ForceLogInNonDevBuild
    {
        get => _forceLogInNonDevBuild;
        set => _forceLogInNonDevBuild = value;
    }

    protected override void OnEnable()
    {
        var controller = GetComponent<AdMediatorController>();
        if (controller == null)
        {
            Log.Error("[AdsManager]: Ads mediator controller not initialized. AdsManager self destroyed.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        _adMediatorController = controller;
        controller.LogEnabled = _forceLogInNonDevBuild;

        var c = _contract = this.Get<CAds>();
        c.AdsEnabled.Value = true;
        c.BannerIsShown.Value = false;
        c.AdsIsPlaying = _adsIsPlaying;

        c.TryShowInterstitial.Subscribe(_ =>
        {
            if (_interstitialOnScreen) return;
            if (c.AdsEnabled.Value && c.CanShowInterstitial.Value && !_adsIsPlaying.Value) controller.TryShowInterstitialAd.Execute();
            else c.OnInterstitialAdClosed.Execute();
        }).AddTo(_lifeTimeDisposables);

        c.TryShowRewarded.Subscribe(_ =>
        {
            if (_rewardedOnScreen) return;
            if (c.AdsEnabled.Value && c.CanShowRewarded.Value && !_adsIsPlaying.Value) controller.TryShowRewardedAd.Execute();
            else c.OnRewardedAdClosed.Execute(false);
        }).AddTo(_lifeTimeDisposables);

        c.TryShowBanner.Subscribe(_ =>
        {
            if (!c.AdsEnabled.Value || !c.CanShowBanner.Value || c.BannerIsShown.Value) return;
            controller.TryShowBannerAd.Execute();
            c.BannerIsShown.Value = true;
        }).AddTo(_lifeTimeDisposables);

        c.HideBanner.Subscribe(_ =>
        {
            if (!c.AdsEnabled.Value) return;
            controller.HideBannerAd.Execute();
            c.BannerIsShown.Value = false;
        }).AddTo(_lifeTimeDisposables);

        c.TryShowRewardedWithCallback.Subscribe(callback =>
        {
            if (_rewardedOnScreen)
            {
                controller.RewardedAdClosed.Take(1).Subscribe(finished => callback?.Invoke(finished)).AddTo(_lifeTimeDisposables);
                return;
            }
            if (!c.AdsEnabled.Value || !c.CanShowRewarded.Value || _adsIsPlaying.Value)
            {
                c.OnRewardedAdClosed.Execute(false);
                callback?.Invoke(false);
                return;
            }
            // Listen before asking: the controller may answer inside the request when the show cannot start.
            controller.RewardedAdClosed.Take(1).Subscribe(finished => callback?.Invoke(finished)).AddTo(_lifeTimeDisposables);
            _adsIsPlaying.Value = true;
            controller.TryShowRewardedAd.Execute();
        }).AddTo(_lifeTimeDisposables);

        controller.InterstitialAdShown.Subscribe(_ =>
        {
            _interstitialOnScreen = true;
            c.OnInterstitialAdShown.Execute();
            _adsIsPlaying.Value = true;
        }).AddTo(_lifeTimeDisposables);

        controller.RewardedAdShown.Subscribe(_ =>
        {
            _rewardedOnScreen = true;
            c.OnRewardedAdShown.Execute();
            _adsIsPlaying.Value = true;
        }).AddTo(_lifeTimeDisposables);

        controller.InterstitialAdClosed.Subscribe(_ =>
        {
            _interstitialOnScreen = false;
            c.OnInterstitialAdClosed.Execute();
            _adsIsPlaying.Value = false;
        }).AddTo(_lifeTimeDisposables);

        controller.InterstitialIsAvailable.Subscribe(v => c.CanShowInterstitial.Value = v).AddTo(_lifeTimeDisposables);

        controller.RewardedAdClosed.Subscribe(finished =>
        {
            _rewardedOnScreen = false;
            c.OnRewardedAdClosed.Execute(finished);
            _adsIsPlaying.Value = false;
        }).AddTo(_lifeTimeDisposables);

        controller.RewardedVideoIsAvailable.Subscribe(v => c.CanShowRewarded.Value = v).AddTo(_lifeTimeDisposables);
        controller.BannerIsAvailable.Subscribe(v => c.CanShowBanner.Value = v).AddTo(_lifeTimeDisposables);
        c.ForceLoadAds.Subscribe(_ => controller.ForceLoadAds.Execute()).AddTo(_lifeTimeDisposables);
        // Only changes are forwarded: the controller clears its own copy after every rewarded video.
        c.CurrentAdPlacement.Subscribe(p => controller.CurrentAdPlacement = p).AddTo(_lifeTimeDisposables);

        Modules.All.Register(c).AddTo(_lifeTimeDisposables);
    }

    protected override void OnDisable()
    {
        _lifeTimeDisposables.Clear();
        _interstitialOnScreen = _rewardedOnScreen = false;
    }
}
