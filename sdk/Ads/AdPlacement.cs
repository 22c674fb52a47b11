namespace Sdk.Ads;

/// <summary>A rewarded placement: its name and the reward it grants.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public const string DefaultName = "DefaultRewardedVideo";
}
