using Engine;
using Zanthope.Common.Modules.Quality;

namespace Glimmoth.Content.Modules;

/// <summary>
/// The text resource "graphicsSettings": the per-level graphics settings the quality module reads at start,
/// kept in data/graphicsSettings.json beside the program.
/// </summary>
public static class GraphicsSettingsResource
{
    public const string FileName = "graphicsSettings.json";

    /// <summary>The settings file of a data folder (the one beside the program by default).</summary>
    public static string FilePath(string? dataFolder = null) => Path.Combine(dataFolder ?? GameContent.DataFolder, FileName);

    /// <summary>Registers the file's text as the resource; a missing file is logged and leaves the resource unset.</summary>
    public static bool Register(string? dataFolder = null)
    {
        string path = FilePath(dataFolder);
        try
        {
            Assets.RegisterText(QualityManager.SettingsFileName, File.ReadAllText(path));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Content] The graphics settings '{path}' could not be read ({ex.GetType().Name}).");
            return false;
        }
    }

    [BeforeFirstScene]
    private static void RegisterAtStart() => Register();
}
