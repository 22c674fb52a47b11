namespace Engine;

/// <summary>
/// What one quality level costs: multisampling, the shadow map's size (0: no shadow map), the share of the
/// screen resolution the 3D image is drawn at (then scaled up; UI always draws at full size), whether
/// decals are drawn, and the crowd's level of detail.
/// </summary>
public sealed class QualityLevel
{
    public string Name { get; }
    /// <summary>Samples per pixel of the 3D image: 1 (none), 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }
    /// <summary>Width and height of the light's shadow map in pixels; 0 draws no shadow map.</summary>
    public int ShadowResolution { get; set; }
    /// <summary>How far from the camera the shadow map reaches (world units).</summary>
    public float ShadowDistance { get; set; } = 45f;
    /// <summary>1, 0.5 or 0.25 of the screen resolution for the 3D image.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Whether decal surfaces are drawn.</summary>
    public bool Decals { get; set; } = true;
    /// <summary>Crowd detail: 0 low-poly characters, 1 full detail.</summary>
    public int CrowdDetail { get; set; } = 1;

    public QualityLevel(string name) => Name = name;

    public override string ToString() => Name;
}
