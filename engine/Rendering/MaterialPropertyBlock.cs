using System.Numerics;

namespace Engine;

/// <summary>
/// Per-renderer values laid over the material for its draws ("_Color", "_EmissionColor", "_TextureST"...),
/// leaving the shared material untouched, so many renderers can share one material and still differ.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public bool IsEmpty => _colors.Count == 0 && _vectors.Count == 0 && _floats.Count == 0;

    public void SetColor(string name, Color c) => _colors[name] = c;
    public void SetVector(string name, Vector4 v) => _vectors[name] = v;
    public void SetFloat(string name, float f) => _floats[name] = f;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public bool TryGetColor(string name, out Color c) => _colors.TryGetValue(name, out c);
    public bool TryGetVector(string name, out Vector4 v) => _vectors.TryGetValue(name, out v);
    public bool TryGetFloat(string name, out float f) => _floats.TryGetValue(name, out f);

    public void Clear()
    {
        _colors.Clear();
        _vectors.Clear();
        _floats.Clear();
    }
}
