using Engine;
using R3;

namespace Zanthope.Common.Modules.Ads;

/// <summary>
/// A shell for another mediation SDK: it has the controller's members and does nothing with them (no
/// availability, no shows, no answers). The ads facade uses <see cref="AdMediatorController"/> only.
/// </summary>
public class SpareMediatorController : Component, IAdMediatorController
{
    public bool LogEnabled { get; set; }
    public string CurrentAdPlacement { get; set; } = "";
    public ReactiveProperty<bool> RewardedVideoIsAvailable { get; } = new(false);
    public ReactiveProperty<bool> InterstitialIsAvailable { get; } = new(false);
    public ReactiveProperty<bool> BannerIsAvailable { get; } = new(false);
    public Command InterstitialAdShown { get; } = new();
    public Command InterstitialAdClosed { get; } = new();
    public Command RewardedAdShown { get; } = new();
    public Command<bool> RewardedAdClosed { get; } = new();
    public Command TryShowInterstitialAd { get; } = new();
    public Command TryShowRewardedAd { get; } = new();
    public Command TryShowBannerAd { get; } = new();
    public Command HideBannerAd { get; } = new();
    public Command ForceLoadAds { get; } = new();
}
