namespace Engine;

/// <summary>
/// One family of the lit shader: which material property gives the base colour, how the surface is worked
/// out, whether light shades it and how it blends. A material names its family (<see cref="Material.Shader"/>);
/// the backend draws every family with one shader program per variant.
/// </summary>
public sealed class ShaderFamily
{
    private static readonly Dictionary<string, ShaderFamily> s_byName = new(StringComparer.Ordinal);
    private static readonly List<ShaderFamily> s_all = new();

    public string Name { get; }
    /// <summary>The material colour property that gives the base colour.</summary>
    public string ColorProperty { get; }
    /// <summary>The second colour property (gradient bottom, paint colour), if the family has one.</summary>
    public string? SecondColorProperty { get; }
    public SurfaceKind Surface { get; }
    public SurfaceBlend Blend { get; }
    /// <summary>Shaded by the light (diffuse, shadows) rather than shown at its own colour.</summary>
    public bool Shaded { get; }
    /// <summary>Drawn as a layer flat on other surfaces (decals, blob shadows): pulled toward the camera in depth.</summary>
    public bool Overlay { get; }
    /// <summary>Default draw bucket: opaque 2000, overlays 2400–2500, transparent 3000.</summary>
    public int RenderQueue { get; }

    public bool CastsShadows => Blend == SurfaceBlend.Opaque;

    private ShaderFamily(string name, string colorProperty, string? second, SurfaceKind surface, SurfaceBlend blend, bool shaded, int queue, bool overlay = false)
    {
        Name = name;
        ColorProperty = colorProperty;
        SecondColorProperty = second;
        Surface = surface;
        Blend = blend;
        Shaded = shaded;
        RenderQueue = queue;
        Overlay = overlay;
        s_byName[name] = this;
        s_all.Add(this);
    }

    /// <summary>Shaded surfaces: characters, props, buildings.</summary>
    public static readonly ShaderFamily Lit = new("Lit", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Opaque, true, 2000);
    public static readonly ShaderFamily Unlit = new("Unlit", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Opaque, false, 2000);
    /// <summary>Shaded and see-through (fog planes, glass).</summary>
    public static readonly ShaderFamily Transparent = new("Transparent", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Alpha, true, 3000);
    /// <summary>Glows and beams, tinted by "_TintColor".</summary>
    public static readonly ShaderFamily Additive = new("Additive", ShaderProperties.TintColor, null, SurfaceKind.Standard, SurfaceBlend.Additive, false, 3000);
    /// <summary>Ground sides: "_Color1" at the top to "_Color3" at the bottom.</summary>
    public static readonly ShaderFamily Gradient = new("Gradient", ShaderProperties.Color1, ShaderProperties.Color3, SurfaceKind.Gradient, SurfaceBlend.Opaque, true, 2000);
    /// <summary>Ground tops and walls that show paint in "_PaintColor".</summary>
    public static readonly ShaderFamily Ground = new("Ground", ShaderProperties.Color, ShaderProperties.PaintColor, SurfaceKind.Painted, SurfaceBlend.Opaque, true, 2000);
    /// <summary>Water: "_TextureSample0" and "_TextureSample2" drifting.</summary>
    public static readonly ShaderFamily Water = new("Water", ShaderProperties.Color, null, SurfaceKind.Water, SurfaceBlend.Opaque, true, 2000);
    /// <summary>The plane under a level, in "_InSide", unshaded.</summary>
    public static readonly ShaderFamily Plane = new("Plane", ShaderProperties.InSide, null, SurfaceKind.Standard, SurfaceBlend.Opaque, false, 1900);
    /// <summary>Soft dark blobs under characters.</summary>
    public static readonly ShaderFamily BlobShadow = new("BlobShadow", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Alpha, false, 2400, overlay: true);
    /// <summary>Paint splats laid on the ground: a texture atlas cell ("_TextureST") in "_Color" with alpha.</summary>
    public static readonly ShaderFamily Decal = new("Decal", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Alpha, true, 2450, overlay: true);
    /// <summary>Particles, lines and trails: vertex colour × texture, unshaded, alpha-blended.</summary>
    public static readonly ShaderFamily Particle = new("Particle", ShaderProperties.Color, null, SurfaceKind.Standard, SurfaceBlend.Alpha, false, 3000);

    public static IReadOnlyList<ShaderFamily> All => s_all;

    /// <summary>The family of that name, or null.</summary>
    public static ShaderFamily? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>The family of that name; an unknown name draws as "Lit".</summary>
    public static ShaderFamily Resolve(string name) => s_byName.GetValueOrDefault(name) ?? Lit;

    public override string ToString() => Name;
}
