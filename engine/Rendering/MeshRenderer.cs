namespace Engine;

/// <summary>
/// Draws a mesh at its object's transform, sub-mesh i with material i. <see cref="SharedMaterial"/> is the
/// material shared with every other renderer that uses it; reading <see cref="Material"/> (or
/// <see cref="Materials"/>) gives this renderer its own copy, made once on first read, so per-object changes
/// do not leak. Disabling the component hides it.
/// </summary>
public class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> s_active = new();

    // Instances are this renderer's own: a clone starts without any and copies again on first read.
    [NonSerialized] private Material?[]? _instances;
    [NonSerialized] internal int ActiveIndex = -1;

    public Mesh? Mesh;
    /// <summary>Materials by sub-mesh; index 0 is the main one.</summary>
    public Material?[] SharedMaterials = [null];
    /// <summary>Whether the renderer casts a shadow into the light's shadow map.</summary>
    public bool CastShadows = true;
    /// <summary>Whether the light's shadow map darkens it.</summary>
    public bool ReceiveShadows = true;

    /// <summary>Per-draw overrides ("_Color", "_TextureST"...) that leave the material itself untouched; read at every draw.</summary>
    [NonSerialized] public MaterialPropertyBlock? PropertyBlock;

    [NonSerialized] internal object? BackendCache;

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (SharedMaterials.Length == 0) SharedMaterials = new Material?[1];
            SharedMaterials[0] = value;
            if (_instances is { Length: > 0 }) _instances[0] = null;
        }
    }

    /// <summary>This renderer's own copy of its main material, made on first use.</summary>
    public Material? Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (each made on first use); setting shares the given ones.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < SharedMaterials.Length; i++) InstanceAt(i);
            return (Material?[])SharedMaterials.Clone();
        }
        set
        {
            SharedMaterials = (Material?[])value.Clone();
            _instances = null;
        }
    }

    private Material? InstanceAt(int index)
    {
        if (index >= SharedMaterials.Length) return null;
        var shared = SharedMaterials[index];
        if (shared == null) return null;
        if (_instances == null || _instances.Length != SharedMaterials.Length)
        {
            var grown = new Material?[SharedMaterials.Length];
            if (_instances != null) Array.Copy(_instances, grown, Math.Min(_instances.Length, grown.Length));
            _instances = grown;
        }
        if (ReferenceEquals(_instances[index], shared)) return shared;
        var copy = new Material(shared);
        _instances[index] = copy;
        SharedMaterials[index] = copy;
        return copy;
    }

    /// <summary>Uses this block for the renderer's draws (the block is read at every draw, so later writes to it show).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => PropertyBlock = block;

    public MaterialPropertyBlock? GetPropertyBlock() => PropertyBlock;

    /// <summary>Every running renderer (skinned ones included): what the backend draws. The order carries no meaning.</summary>
    public static IReadOnlyList<MeshRenderer> Active => s_active;

    protected override void OnEnable()
    {
        ActiveIndex = s_active.Count;
        s_active.Add(this);
    }

    protected override void OnDisable()
    {
        // Swap-remove keeps disabling O(1) with hundreds of pooled humans; draw order does not depend on it.
        int i = ActiveIndex;
        if (i < 0 || i >= s_active.Count || s_active[i] != this) i = s_active.IndexOf(this);
        if (i >= 0)
        {
            int last = s_active.Count - 1;
            s_active[i] = s_active[last];
            s_active[i].ActiveIndex = i;
            s_active.RemoveAt(last);
        }
        ActiveIndex = -1;
    }

    internal static void ResetAll() => s_active.Clear();
}
