namespace Sdk.Settings;

/// <summary>The reachability check's test addresses (http or https; empty: no check can succeed).</summary>
public sealed class NetworkSettings
{
    public string TestSite { get; set; } = "";
    /// <summary>The second test site, used where the first is not reachable by design.</summary>
    public string TestSiteAlternative { get; set; } = "";
}
