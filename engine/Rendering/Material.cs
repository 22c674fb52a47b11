using System.Numerics;

namespace Engine;

/// <summary>
/// A surface look: a shader family (<see cref="Shader"/>) and named properties — colours ("_Color",
/// "_EmissionColor", "_PaintColor"...), floats ("_Desaturate"), vectors and textures with their scale and
/// offset. One material object is shared by every renderer that uses it, so a write reaches them all; a
/// renderer makes its own copy only when asked for its instance.
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureSt = new(StringComparer.Ordinal);
    private string _shader;
    private int _renderQueue = -1;

    public string Name { get; set; }

    /// <summary>Which shader family draws it ("Lit", "Unlit", "Transparent", "Additive", "Gradient", "Ground", ...).</summary>
    public string Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Family = ShaderFamily.Resolve(value);
            Version++;
        }
    }

    /// <summary>The family <see cref="Shader"/> names ("Lit" for an unknown name).</summary>
    public ShaderFamily Family { get; private set; }

    /// <summary>Increases on every property write.</summary>
    public int Version { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Material(string name = "Material", string shader = "Lit")
    {
        Name = name;
        _shader = shader;
        Family = ShaderFamily.Resolve(shader);
        _colors[ShaderProperties.Color] = Color.White;
    }

    /// <summary>A copy with the same properties, named like instance copies are.</summary>
    public Material(Material source) : this(source.Name + " (Instance)", source.Shader)
    {
        CopyPropertiesFrom(source);
    }

    /// <summary>Takes over every property of another material (its shader family included).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        _textureSt.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._textureSt) _textureSt[k] = v;
        _renderQueue = source._renderQueue;
        Version++;
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    /// <summary>The main texture ("_TextureSample0").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperties.TextureSample0);
        set => SetTexture(ShaderProperties.TextureSample0, value);
    }

    /// <summary>Draw order bucket: the family's unless set (opaque 2000, overlays 2400–2500, transparent 3000).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Family.RenderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour of that name; transparent black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public bool TryGetColor(string name, out Color color) => _colors.TryGetValue(name, out color);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>How many times the texture repeats across the surface (1, 1 unless set).</summary>
    public Vector2 GetTextureScale(string name) => _textureSt.TryGetValue(name, out var st) ? new Vector2(st.X, st.Y) : Vector2.One;

    public Vector2 GetTextureOffset(string name) => _textureSt.TryGetValue(name, out var st) ? new Vector2(st.Z, st.W) : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var o = GetTextureOffset(name);
        _textureSt[name] = new Vector4(scale.X, scale.Y, o.X, o.Y);
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var s = GetTextureScale(name);
        _textureSt[name] = new Vector4(s.X, s.Y, offset.X, offset.Y);
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>Marks the material destroyed; renderers stop drawing it.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => Name;
}
