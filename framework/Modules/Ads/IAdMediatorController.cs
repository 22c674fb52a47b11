using Engine;
using R3;

namespace Zanthope.Common.Modules.Ads;

/// <summary>
/// A mediation controller: starts an ad SDK, publishes what is available, shows ads on request and reports
/// their opening and closing. The ads facade <c>AdsManager</c> drives it.
/// </summary>
public interface IAdMediatorController
{
    ReactiveProperty<bool> RewardedVideoIsAvailable { get; }
    ReactiveProperty<bool> InterstitialIsAvailable { get; }
    ReactiveProperty<bool> BannerIsAvailable { get; }
    Command InterstitialAdShown { get; }
    Command InterstitialAdClosed { get; }
    Command RewardedAdShown { get; }
    /// <summary>A rewarded video closed; true when it reached its reward or its end.</summary>
    Command<bool> RewardedAdClosed { get; }
    Command TryShowInterstitialAd { get; }
    Command TryShowRewardedAd { get; }
    Command TryShowBannerAd { get; }
    Command HideBannerAd { get; }
    Command ForceLoadAds { get; }
    bool LogEnabled { get; set; }
    /// <summary>Placement of the rewarded ad in progress.</summary>
    string CurrentAdPlacement { get; set; }
}
