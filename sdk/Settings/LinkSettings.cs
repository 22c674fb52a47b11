namespace Sdk.Settings;

/// <summary>Links the game opens in the system browser (http or https; empty: the link is not offered).</summary>
public sealed class LinkSettings
{
    public string StorePage { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";
    public string VideoPanel { get; set; } = "";
}
