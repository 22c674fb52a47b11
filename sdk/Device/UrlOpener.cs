using System.Diagnostics;
using Engine;
using Sdk.Settings;

namespace Sdk.Device;

/// <summary>
/// Opens web links in the system browser through the desktop's opener (xdg-open), with the address passed
/// as one argument (no shell ever parses it). Only absolute http and https addresses are opened, and the
/// files that come with the game (<see cref="OpenShippedFile"/>) as file addresses.
/// </summary>
public static class UrlOpener
{
    public const string Opener = "xdg-open";

    private static Func<ProcessStartInfo, bool>? s_launcher;

    static UrlOpener()
    {
        Runtime.Ended += static () => s_launcher = null;
    }

    /// <summary>
    /// Replaces the step that starts the opener (tests record the call instead of opening a browser). Null
    /// restores the default.
    /// </summary>
    public static void SetLauncher(Func<ProcessStartInfo, bool>? launcher) => s_launcher = launcher;

    /// <summary>True for an absolute http or https address without whitespace or control characters.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (char ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>The opener's start information for an address, or null when the address is refused.</summary>
    public static ProcessStartInfo? BuildStartInfo(string? url) => IsAllowed(url) ? StartInfo(url!) : null;

    /// <summary>
    /// The file address of a file that comes with the game: a plain file name (letters, digits, '.', '-' and
    /// '_', not starting with '.' or '-') of a regular file, not a link, in the content's data folder. Null for
    /// anything else, so no address is ever built from a path that could lead out of that folder.
    /// </summary>
    public static string? ShippedFileAddress(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName[0] is '.' or '-') return null;
        foreach (char ch in fileName)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_')) return null;
        string folder = Path.GetFullPath(SdkSettings.ContentDirectory);
        var file = new FileInfo(Path.Combine(folder, fileName));
        if (!file.Exists || file.LinkTarget != null || !string.Equals(file.DirectoryName, folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return null;
        return new Uri(file.FullName).AbsoluteUri;
    }

    /// <summary>
    /// Opens a file that comes with the game in the system's browser or viewer (see <see cref="ShippedFileAddress"/>);
    /// false when the name is refused, the file is missing, or the opener could not start.
    /// </summary>
    public static bool OpenShippedFile(string fileName)
    {
        if (ShippedFileAddress(fileName) is not { } address)
        {
            Log.Warning("[UrlOpener] The game's own file to open is missing or not one of its files.");
            return false;
        }
        return Launch(StartInfo(address));
    }

    /// <summary>
    /// Opens the address; false when it is refused or the opener could not start. The caller does not wait
    /// for the browser. A headless run opens nothing.
    /// </summary>
    public static bool Open(string? url)
    {
        var psi = BuildStartInfo(url);
        if (psi == null)
        {
            // The address itself is not logged: a link setting is the player's or the studio's business.
            Log.Warning(string.IsNullOrEmpty(url) ? "[UrlOpener] No address is set for this link." : "[UrlOpener] Refused to open an address that is not http or https.");
            return false;
        }
        return Launch(psi);
    }

    private static ProcessStartInfo StartInfo(string address)
    {
        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private static bool Launch(ProcessStartInfo psi)
    {
        if (s_launcher != null) return s_launcher(psi);
        if (Runtime.CurrentOrNull?.Options.Headless ?? true)
        {
            Log.Info("[UrlOpener] Headless run: the link is not opened.");
            return false;
        }
        try
        {
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"[UrlOpener] The system opener could not be started: {ex.Message}");
            return false;
        }
    }
}
