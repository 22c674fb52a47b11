using Engine;
using R3;

namespace Zanthope.Common.Modules.Ads;

/// <summary>
/// Contract of the ads module: show requests for interstitials, rewarded videos and the banner, their
/// availability, and the opened and closed events of every ad.
/// </summary>
public sealed class CAds : Contract<CAds>
{
    /// <summary>Show an interstitial ad.</summary>
    [Input] public readonly Command TryShowInterstitial = new();
    /// <summary>Show a rewarded ad; the answer comes on <see cref="OnRewardedAdClosed"/>.</summary>
    [Input] public readonly Command TryShowRewarded = new();
    /// <summary>Show a rewarded ad and call the callback once with the closed result.</summary>
    [Input] public readonly Command<Action<bool>> TryShowRewardedWithCallback = new();
    [Input] public readonly Command TryShowBanner = new();
    [Input] public readonly Command HideBanner = new();

    /// <summary>An interstitial is loaded and can be shown.</summary>
    [Output] public readonly ReactiveProperty<bool> CanShowInterstitial = new(false);
    /// <summary>A rewarded ad is available.</summary>
    [Output] public readonly ReactiveProperty<bool> CanShowRewarded = new(false);
    /// <summary>A banner is loaded.</summary>
    [Output] public readonly ReactiveProperty<bool> CanShowBanner = new(false);
    /// <summary>The module has asked for the banner and not hidden it since.</summary>
    [Output] public readonly ReactiveProperty<bool> BannerIsShown = new(false);

    [Output] public readonly Command OnInterstitialAdShown = new();
    [Output] public readonly Command OnInterstitialAdClosed = new();
    [Output] public readonly Command OnRewardedAdShown = new();
    /// <summary>A rewarded ad closed; true when it was watched to its reward or end.</summary>
    [Output] public readonly Command<bool> OnRewardedAdClosed = new();

    /// <summary>
    /// An ad is on screen. Not set until the ads module is enabled (the module registers the contract only
    /// after setting it, so every resolved contract carries it).
    /// </summary>
    [Output] public ReadOnlyReactiveProperty<bool> AdsIsPlaying { get; set; } = null!;

    /// <summary>Master switch of every show and hide request; the module sets it when enabled.</summary>
    [Input] public readonly ReactiveProperty<bool> AdsEnabled = new(false);
    /// <summary>Load interstitial and rewarded ads now.</summary>
    [Input] public readonly Command ForceLoadAds = new();
    /// <summary>Placement name of the next rewarded ad, used in analytics.</summary>
    [Input] public readonly ReactiveProperty<string> CurrentAdPlacement = new("");
}
