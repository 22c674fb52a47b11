namespace Sdk.Analytics;

/// <summary>What happened to an ad, as the progression analytics codes it.</summary>
public enum AdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
}
