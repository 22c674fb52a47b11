namespace Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public class DirectionalLight : Component
{
    private static DirectionalLight? s_main;

    public Color Color = Color.White;
    public float Intensity = 1f;
    public bool Shadows = true;

    public static DirectionalLight? Main => s_main.IsAlive() && s_main.IsActiveAndEnabled ? s_main : null;

    protected override void OnEnable() => s_main = this;

    protected override void OnDisable()
    {
        if (s_main == this) s_main = null;
    }
}

/// <summary>Scene-wide look settings: ambient light and linear fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f, 1f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f, 1f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; } = 20f;
    /// <summary>Distance where fog is total.</summary>
    public static float FogEnd { get; set; } = 80f;

    internal static void Reset()
    {
        AmbientColor = new(0.45f, 0.47f, 0.52f, 1f);
        Fog = false;
        FogColor = new(0.8f, 0.85f, 0.9f, 1f);
        FogStart = 20f;
        FogEnd = 80f;
    }
}
