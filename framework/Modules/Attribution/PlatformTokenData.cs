namespace Zanthope.Common.Modules.Attribution;

/// <summary>
/// The attribution SDK's tokens and app secret for one platform (<see cref="SecretId"/> with
/// <see cref="Info1"/> to <see cref="Info4"/>). Loaded from the settings, empty by default; never logged.
/// </summary>
public sealed class PlatformTokenData
{
    public string AppToken { get; set; } = "";
    public string InAppToken { get; set; } = "";
    public long SecretId { get; set; }
    public long Info1 { get; set; }
    public long Info2 { get; set; }
    public long Info3 { get; set; }
    public long Info4 { get; set; }

    /// <summary>Keeps secrets out of any log or debugger line that prints the record.</summary>
    public override string ToString() => "PlatformTokenData (redacted)";
}
