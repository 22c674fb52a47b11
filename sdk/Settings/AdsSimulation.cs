namespace Sdk.Settings;

/// <summary>How the simulated ad network behaves.</summary>
public enum AdsSimulation
{
    /// <summary>Ads load after the load delay and show when asked.</summary>
    Normal,
    /// <summary>No ad ever loads (as when offline): nothing becomes available.</summary>
    Unavailable,
    /// <summary>Ads load, but every show fails.</summary>
    FailShow,
}
