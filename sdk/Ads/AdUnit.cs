/*
 * Distinguishes rewarded video, interstitial and banner units, numbered from 0.
 */
namespace Sdk.Ads;

public enum AdUnit
{
    RewardedVideo,
    Interstitial,
    Banner,
}
