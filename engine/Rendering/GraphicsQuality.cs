namespace Engine;

/// <summary>
/// The quality levels, in order (Low, Medium, High, Ultra), the one in force, the frame-rate target and
/// the vertical-sync setting. The backend reads them every frame, so a change shows at the next frame.
/// </summary>
public static class GraphicsQuality
{
    private static readonly List<QualityLevel> s_levels = new();
    private static int s_level;

    static GraphicsQuality() => Reset();

    /// <summary>Raised after the level index changes.</summary>
    public static event Action? Changed;

    public static IReadOnlyList<QualityLevel> Levels => s_levels;

    /// <summary>The level names in order.</summary>
    public static string[] Names => s_levels.Select(l => l.Name).ToArray();

    /// <summary>Index of the level in force (clamped to the list).</summary>
    public static int Level
    {
        get => s_level;
        set
        {
            int v = Math.Clamp(value, 0, s_levels.Count - 1);
            if (v == s_level) return;
            s_level = v;
            Changed?.Invoke();
        }
    }

    public static QualityLevel Current => s_levels[s_level];

    /// <summary>The index of the level of that name, or −1.</summary>
    public static int IndexOf(string name) => s_levels.FindIndex(l => string.Equals(l.Name, name, StringComparison.Ordinal));

    /// <summary>Frames per second the window aims for; 0 or less runs as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>0: no vertical sync; 1: wait for every display refresh.</summary>
    public static int VSyncCount { get; set; } = 1;

    internal static void Reset()
    {
        s_levels.Clear();
        s_levels.Add(new QualityLevel("Low") { AntiAliasing = 1, ShadowResolution = 0, RenderScale = 0.5f, Decals = false, CrowdDetail = 0 });
        s_levels.Add(new QualityLevel("Medium") { AntiAliasing = 2, ShadowResolution = 1024, RenderScale = 1f, Decals = false, CrowdDetail = 0 });
        s_levels.Add(new QualityLevel("High") { AntiAliasing = 4, ShadowResolution = 2048, RenderScale = 1f, Decals = true, CrowdDetail = 1 });
        s_levels.Add(new QualityLevel("Ultra") { AntiAliasing = 8, ShadowResolution = 4096, RenderScale = 1f, Decals = true, CrowdDetail = 1 });
        s_level = 2;
        TargetFrameRate = 60;
        VSyncCount = 1;
    }
}
