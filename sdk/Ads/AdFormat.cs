namespace Sdk.Ads;

/// <summary>The full-screen ad formats.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
}
