using Engine;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the game's ad requests and their results, with interstitial pacing.</summary>
public class CGameAds : Contract<CGameAds>
{
    [Input] public readonly Command ShowRewarded = new();
    [Input] public readonly Command ShowInterstitial = new();
    /// <summary>A rewarded ad closed: true when it was watched to the end.</summary>
    [Output] public readonly Command<bool> OnRewardedClosed = new();
    [Output] public readonly Command OnIntersitialClosed = new();
    [Output] public readonly ReactiveProperty<bool> CanShowRewarded = new();
    [Output] public readonly ReactiveProperty<bool> CanShowInterstitial = new();
}
