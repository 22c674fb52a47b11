namespace Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public class DirectionalLight : Component
{
    private static DirectionalLight? s_main;

    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Whether the light casts shadows from a shadow map (quality levels without one draw none).</summary>
    public LightShadows Shadows = LightShadows.Soft;
    /// <summary>How dark a full shadow is, 0..1.</summary>
    public float ShadowStrength = 0.55f;

    /// <summary>The most recently enabled running light.</summary>
    public static DirectionalLight? Main => s_main.IsAlive() && s_main.IsActiveAndEnabled ? s_main : null;

    protected override void OnEnable() => s_main = this;

    protected override void OnDisable()
    {
        if (s_main == this) s_main = null;
    }
}
