namespace Engine;

/// <summary>
/// A surface look: a shader family and named properties ("_Color", "_EmissionColor", "_Desaturate", textures
/// with their scale and offset). One material object is shared by every renderer that uses it, so a write
/// reaches them all; a renderer makes its own copy only when asked for its instance.
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public string Name { get; set; }
    /// <summary>Which shader family draws it ("Lit", "Unlit", "Transparent", "Additive", ...).</summary>
    public string Shader { get; set; }
    /// <summary>Increases on every property write (the backend uploads changed materials only).</summary>
    public int Version { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Material(string name = "Material", string shader = "Lit")
    {
        Name = name;
        Shader = shader;
        _colors["_Color"] = Color.White;
    }

    /// <summary>A copy with the same properties, named like the engine names instance copies.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        RenderQueue = source.RenderQueue;
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>Draw order bucket: opaque 2000, transparent 3000.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>Marks the material destroyed; renderers stop drawing it.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => Name;
}
