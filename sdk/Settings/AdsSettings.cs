using System.Text.Json.Serialization;

namespace Sdk.Settings;

/// <summary>The simulated ad network.</summary>
public sealed class AdsSettings
{
    /// <summary>The mediation app key; the simulated network needs none.</summary>
    public string AppKey { get; set; } = "";
    /// <summary>The short lower-case network name reported with ad analytics events.</summary>
    public string NetworkName { get; set; } = "simulated";
    [JsonConverter(typeof(JsonStringEnumConverter<AdsSimulation>))]
    public AdsSimulation Simulation { get; set; } = AdsSimulation.Normal;
    /// <summary>Real seconds an interstitial, rewarded video or banner takes to load.</summary>
    public float LoadDelaySeconds { get; set; } = 2f;
    /// <summary>Real seconds a rewarded video plays before it has been watched.</summary>
    public float RewardedSeconds { get; set; } = 3f;
    /// <summary>Real seconds after which a rewarded video can be closed early (not watched).</summary>
    public float RewardedSkippableAfterSeconds { get; set; } = 1.5f;
    /// <summary>Real seconds after which an interstitial shows its close button.</summary>
    public float InterstitialSeconds { get; set; } = 1f;
}
