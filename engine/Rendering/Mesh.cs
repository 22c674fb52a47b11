using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data in the object's local space. Triangles wind clockwise when seen from their front side
/// (the game's left-handed convention). The index list may be split into sub-meshes, each drawn with the
/// renderer's material of the same index. Replacing an array bumps <see cref="Version"/>; after editing an
/// array in place call <see cref="MarkChanged"/>, so the backend uploads it again.
/// </summary>
public sealed class Mesh : IAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];
    private SubMesh[]? _subMeshes;
    private int _boundsVersion = -1;
    private (Vector3 Min, Vector3 Max) _bounds;

    public string Name { get; set; }
    public int Version { get; private set; }

    public Mesh(string name = "Mesh") => Name = name;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; MarkChanged(); }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value; MarkChanged(); }
    }

    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>Every triangle's corners, sub-mesh after sub-mesh. Setting it makes the mesh one sub-mesh.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value;
            _subMeshes = null;
            MarkChanged();
        }
    }

    public int TriangleCount => _indices.Length / 3;

    public int SubMeshCount => _subMeshes?.Length ?? 1;

    /// <summary>The index range of one sub-mesh.</summary>
    public SubMesh GetSubMesh(int index)
    {
        if (_subMeshes == null)
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{Name}' has one sub-mesh.");
            return new SubMesh(0, _indices.Length);
        }
        return _subMeshes[index];
    }

    /// <summary>The triangle corners of one sub-mesh (a copy).</summary>
    public int[] GetIndices(int subMesh)
    {
        var s = GetSubMesh(subMesh);
        return _indices.AsSpan(s.IndexStart, s.IndexCount).ToArray();
    }

    /// <summary>Replaces the triangles with one index list per sub-mesh.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> indexLists)
    {
        if (indexLists.Count == 0) throw new ArgumentException("A mesh needs at least one sub-mesh.", nameof(indexLists));
        int total = 0;
        foreach (var l in indexLists)
        {
            if (l.Length % 3 != 0) throw new ArgumentException("Each sub-mesh needs whole triangles.", nameof(indexLists));
            total += l.Length;
        }
        var all = new int[total];
        var ranges = new SubMesh[indexLists.Count];
        int at = 0;
        for (int i = 0; i < indexLists.Count; i++)
        {
            indexLists[i].CopyTo(all, at);
            ranges[i] = new SubMesh(at, indexLists[i].Length);
            at += indexLists[i].Length;
        }
        _indices = all;
        _subMeshes = indexLists.Count == 1 ? null : ranges;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    /// <summary>Axis-aligned bounds of the vertices (cached until the mesh changes).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_boundsVersion == Version) return _bounds;
            if (_vertices.Length == 0) _bounds = (Vector3.Zero, Vector3.Zero);
            else
            {
                Vector3 min = _vertices[0], max = _vertices[0];
                foreach (var v in _vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                _bounds = (min, max);
            }
            _boundsVersion = Version;
            return _bounds;
        }
    }

    /// <summary>Computes smooth normals from the triangles (clockwise-front winding).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Clockwise from the front in a left-handed frame: (b - a) × (c - a) points out of the front.
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        Normals = n;
    }

    public override string ToString() => Name;
}
