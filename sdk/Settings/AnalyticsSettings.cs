namespace Sdk.Settings;

/// <summary>Where the analytics stand-ins record their events.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>File name, in the data folder, of the JSON-lines record.</summary>
    public string FileName { get; set; } = "analytics.jsonl";
}
