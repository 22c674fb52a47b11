namespace Engine;

public sealed class RuntimeOptions
{
    /// <summary>Logical screen size the game is laid out in; the window letterboxes it.</summary>
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    public float Dpi { get; init; } = 96f;
    /// <summary>The screen's safe area, as a phone with a notch reports it (null: the whole screen).</summary>
    public Rect? SafeArea { get; init; }
    /// <summary>Seed for the global random source (null: seeded from the clock).</summary>
    public int? Seed { get; init; }
    /// <summary>Folder for preferences, logs and records (null: keep preferences in memory only).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>True when no window exists (tests, --headless).</summary>
    public bool Headless { get; init; } = true;
}
