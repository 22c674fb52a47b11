namespace Engine;

/// <summary>Scene-wide look settings: ambient light and linear fog (by distance from the camera).</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f, 1f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f, 1f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; } = 20f;
    /// <summary>Distance where fog is total.</summary>
    public static float FogEnd { get; set; } = 80f;

    /// <summary>How much fog covers a point at that distance from the camera (0 none, 1 all), as the shaders work it out.</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        return Maths.Clamp01((distance - FogStart) / MathF.Max(FogEnd - FogStart, 1e-4f));
    }

    /// <summary>Back to the defaults when a runtime starts, with the effect lists, the quality levels and the shader globals.</summary>
    internal static void Reset()
    {
        AmbientColor = new(0.45f, 0.47f, 0.52f, 1f);
        Fog = false;
        FogColor = new(0.8f, 0.85f, 0.9f, 1f);
        FogStart = 20f;
        FogEnd = 80f;
        RenderRegistry.Reset();
    }
}
