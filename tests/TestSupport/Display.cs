using Xunit;

namespace TestSupport;

/// <summary>
/// Drawing tests need a display (a real one, or Xvfb in CI). They carry the trait Category=Display and skip,
/// with the reason, where there is none.
/// </summary>
public static class Display
{
    public const string Category = "Category";
    public const string Name = "Display";

    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Skips the running test when no display exists.</summary>
    public static void Require()
    {
        if (!Available) Assert.Skip("No display: drawing tests need DISPLAY (run them under xvfb-run).");
    }

    /// <summary>Folder the committed pictures go to (docs/screenshots at the repository root).</summary>
    public static string ScreenshotDir
    {
        get
        {
            string path = Path.Combine(RepositoryRoot(), "docs", "screenshots");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The checkout's root folder (found from this source file's compile-time location).</summary>
    public static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(here) ?? ".");
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Glimmoth.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
