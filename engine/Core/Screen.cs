namespace Engine;

/// <summary>
/// The logical screen the game lays itself out in (720×1280 by default), bottom-left origin with y up. The
/// window scales it with letterboxing, so these values never change with the window's size.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;
    /// <summary>Dots per inch; never 0.</summary>
    public static float Dpi { get; private set; } = 96f;
    /// <summary>The area free of notches and bars: the whole screen on the desktop, unless the host was given one.</summary>
    public static Rect SafeArea => s_safeArea ?? new Rect(0, 0, Width, Height);

    private static Rect? s_safeArea;

    internal static void Set(int width, int height, float dpi, Rect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
        s_safeArea = safeArea;
    }

    public static void SetDpi(float dpi) => Dpi = dpi > 0 ? dpi : 96f;
}
