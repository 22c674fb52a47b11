namespace Zanthope.Common.Modules.Quality;

/// <summary>
/// The per-level graphics settings, read from the text resource "graphicsSettings" (JSON: "SettingLevels"
/// maps level names to their <see cref="Data"/>, enumerations as numbers).
/// </summary>
public sealed class GraphicsSettings
{
    public const float TimeScaleUIMode = 0.001f;
    public const float DefaultTimeScale = 1f;

    private string? _currentLevel;

    public Dictionary<string, Data> SettingLevels { get; set; } = new();

    /// <summary>The entry of the level in force, or none.</summary>
    public Data? CurrentSettings =>
        _currentLevel != null && SettingLevels.TryGetValue(_currentLevel, out var d) ? d : null;

    /// <summary>Makes <paramref name="level"/> the level in force, adding a default entry when it has none.</summary>
    public void SetQualityLevel(string level)
    {
        _currentLevel = level;
        if (!SettingLevels.ContainsKey(level)) SettingLevels[level] = new Data();
    }

    public enum GeneralDownsample
    {
        Native = 0,
        Downsample2x2 = 1,
        Downsample4x4 = 2,
    }

    public enum AntiAliasing
    {
        None = 1,
        Multisampling2x = 2,
        Multisampling4x = 4,
        Multisampling8x = 8,
    }

    public enum TargetFps
    {
        Fps30 = 30,
        Fps60 = 60,
    }

    public sealed class Data
    {
        public GeneralDownsample GeneralDownsample { get; set; } = GeneralDownsample.Native;
        public AntiAliasing GeneralAntiAliasing { get; set; } = AntiAliasing.None;
        public TargetFps GeneralTargetFps { get; set; } = TargetFps.Fps30;
        public bool PostProcessEnabled { get; set; } = true;
    }
}
