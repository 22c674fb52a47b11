using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// What the drawer reads from a material for each draw, worked out once per material change: the family,
/// the colours in the family's slots, emission with desaturation, the texture transform and the textures.
/// </summary>
internal sealed class MaterialState
{
    public int Version = -1;
    /// <summary>Goes up at every read: what was worked out from the last one (a batch key) is stale.</summary>
    public int Stamp;
    public ShaderFamily Family = ShaderFamily.Lit;
    public Vector4 BaseColor, SecondColor, Emission, St;
    public Texture? Texture0, Texture2;
    public int Texture0Version = -1, Texture2Version = -1;
    public uint Texture0Id, Texture2Id;
    public int Queue;

    public bool IsCurrent(Material m) =>
        Version == m.Version && (Texture0 == null || Texture0.Version == Texture0Version) && (Texture2 == null || Texture2.Version == Texture2Version);

    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);

    public void Read(Material m, TextureCache textures, Texture softDisc)
    {
        var f = m.Family;
        // Said once per name, where it matters: a surface in the scene asks for a family there is no shader for.
        if (ShaderFamily.Find(m.Shader) == null && s_unknown.Add(m.Shader))
            Log.Warning($"Material '{m.Name}' names the shader family '{m.Shader}', which does not exist; it is drawn as Lit.");
        Family = f;
        BaseColor = m.TryGetColor(f.ColorProperty, out var c) ? Conversions.ToVec4(c) : Vector4.One;
        if (f.SecondColorProperty is { } second && m.TryGetColor(second, out var c2)) SecondColor = Conversions.ToVec4(c2);
        else SecondColor = f.Surface == SurfaceKind.Gradient ? Vector4.One : Vector4.Zero;
        var e = m.GetColor(ShaderProperties.EmissionColor);
        Emission = new Vector4(e.R, e.G, e.B, m.GetFloat(ShaderProperties.Desaturate));
        if (m.TryGetVector(ShaderProperties.TextureST, out var st)) St = st;
        else
        {
            var s = m.GetTextureScale(ShaderProperties.TextureSample0);
            var o = m.GetTextureOffset(ShaderProperties.TextureSample0);
            St = new Vector4(s.X, s.Y, o.X, o.Y);
        }
        Texture0 = m.GetTexture(ShaderProperties.TextureSample0);
        Texture2 = m.GetTexture(ShaderProperties.TextureSample2);
        bool soft = f == ShaderFamily.Particle || f == ShaderFamily.BlobShadow;
        Texture0Id = textures.Get(Texture0 ?? (soft ? softDisc : null));
        Texture2Id = Texture2 != null ? textures.Get(Texture2) : f.Surface == SurfaceKind.Painted ? textures.Black : textures.White;
        Texture0Version = Texture0?.Version ?? -1;
        Texture2Version = Texture2?.Version ?? -1;
        Queue = m.RenderQueue;
        Version = m.Version;
        Stamp++;
    }
}
