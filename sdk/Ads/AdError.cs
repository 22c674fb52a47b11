/*
 * Supplies the fixed errors that the mediation SDK passes to its load-failed and show-failed
 * callbacks.
 */
namespace Sdk.Ads;

/// <summary>Why an ad could not load or show.</summary>
public sealed record AdError(int Code, string Description)
{
    public static readonly AdError NotInitialized = new(508, "The mediation SDK is not started");
    public static readonly AdError NoFill = new(509, "No ads to show");
    public static readonly AdError AlreadyShowing = new(510, "An ad is already showing");
    /// <summary>
    /// Checked last, once an ad is loaded; the show methods compare against it to discard that ad.
    /// </summary>
    public static readonly AdError SimulatedShowFailure = new(520, "Show failed (simulated)");
}
