namespace Sdk.Settings;

/// <summary>The attribution SDK's tokens and app secret (empty by default; never logged).</summary>
public sealed class AttributionSettings
{
    public string AppToken { get; set; } = "";
    public string InAppToken { get; set; } = "";
    public long SecretId { get; set; }
    public long Info1 { get; set; }
    public long Info2 { get; set; }
    public long Info3 { get; set; }
    public long Info4 { get; set; }
}
