namespace Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. <see cref="SharedMaterial"/> is the material shared
/// with every other renderer that uses it; reading <see cref="Material"/> gives this renderer its own copy
/// (made once, on first read) so per-object changes do not leak.
/// </summary>
public class MeshRenderer : Component
{
    private Material? _instance;

    public Mesh? Mesh;
    /// <summary>Materials by sub-mesh; index 0 is the main one.</summary>
    public Material?[] SharedMaterials = [null];
    /// <summary>Whether the renderer casts a shadow (quality settings decide whether shadows are drawn at all).</summary>
    public bool CastShadows = true;

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (SharedMaterials.Length == 0) SharedMaterials = new Material?[1];
            SharedMaterials[0] = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its main material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_instance != null && ReferenceEquals(SharedMaterial, _instance)) return _instance;
            var shared = SharedMaterial;
            if (shared == null) return null;
            _instance = new Material(shared);
            SharedMaterials[0] = _instance;
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Per-draw overrides ("_Color", "_TextureST"...) that leave the material itself untouched.</summary>
    public MaterialPropertyBlock? PropertyBlock;

    [NonSerialized] internal object? BackendCache;

    private static readonly List<MeshRenderer> s_active = new();

    /// <summary>Every running renderer, in enable order (what the backend draws).</summary>
    public static IReadOnlyList<MeshRenderer> Active => s_active;

    protected override void OnEnable() => s_active.Add(this);
    protected override void OnDisable() => s_active.Remove(this);

    internal static void ResetAll() => s_active.Clear();
}

/// <summary>Per-renderer property values applied on top of the material for one draw.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetColor(string name, Color c) => _colors[name] = c;
    public void SetVector(string name, System.Numerics.Vector4 v) => _vectors[name] = v;
    public void SetFloat(string name, float f) => _floats[name] = f;
    public bool TryGetColor(string name, out Color c) => _colors.TryGetValue(name, out c);
    public bool TryGetVector(string name, out System.Numerics.Vector4 v) => _vectors.TryGetValue(name, out v);
    public bool TryGetFloat(string name, out float f) => _floats.TryGetValue(name, out f);
    public void Clear()
    {
        _colors.Clear();
        _vectors.Clear();
        _floats.Clear();
    }
}
