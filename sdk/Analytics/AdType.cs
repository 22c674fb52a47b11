namespace Sdk.Analytics;

/// <summary>The kind of ad, as the progression analytics codes it.</summary>
public enum AdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
