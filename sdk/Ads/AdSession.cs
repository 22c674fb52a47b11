namespace Sdk.Ads;

/// <summary>One full-screen ad on screen: its format, how long it has played, and whether it may be closed.</summary>
public sealed class AdSession
{
    private readonly AdMediationSdk _sdk;

    internal AdSession(AdMediationSdk sdk, AdFormat format, AdPlacement? placement, float playSeconds, float closableAfterSeconds)
    {
        _sdk = sdk;
        Format = format;
        Placement = placement;
        PlaySeconds = playSeconds;
        ClosableAfterSeconds = closableAfterSeconds;
    }

    public AdFormat Format { get; }
    /// <summary>The rewarded placement (null for an interstitial).</summary>
    public AdPlacement? Placement { get; }
    /// <summary>Real seconds the ad plays: a rewarded video is watched once it has played this long.</summary>
    public float PlaySeconds { get; }
    /// <summary>Real seconds after which the ad may be closed (early for a rewarded video).</summary>
    public float ClosableAfterSeconds { get; }
    /// <summary>Real seconds the ad has been on screen (paused while the application is in the background).</summary>
    public float Elapsed { get; internal set; }
    /// <summary>A rewarded video has played to its end.</summary>
    public bool Watched { get; internal set; }
    /// <summary>The ad has been closed (its closed callback follows within the frame).</summary>
    public bool IsClosed { get; internal set; }

    public bool CanClose => !IsClosed && (Watched || Elapsed >= ClosableAfterSeconds);

    /// <summary>Seconds left until the ad may be closed, or until a rewarded video has been watched.</summary>
    public float Remaining => Format == AdFormat.RewardedVideo && !Watched
        ? MathF.Max(0f, PlaySeconds - Elapsed)
        : MathF.Max(0f, ClosableAfterSeconds - Elapsed);

    /// <summary>The close button: closes the ad when it may be closed; a rewarded video closed before its end is not watched.</summary>
    public bool RequestClose() => _sdk.CloseAd(this);
}
