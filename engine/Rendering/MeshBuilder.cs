/*
 * Collects vertices and triangle corners in growing lists and turns them into a Mesh. Vertex
 * returns the index that Triangle expects, Quad uses both, and Append copies an existing mesh in
 * behind what is already there. New triangles join the sub-mesh opened last, so NextSubMesh
 * belongs between two groups. Build copies the lists out, so the builder can be filled further and
 * built again.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds meshes triangle by triangle; each triangle is turned to face the way its vertex normals point.</summary>
public sealed class MeshBuilder(string name = "Mesh")
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    /// <summary>
    /// Gets an entry for every vertex, white when none is given, so it stays parallel to the other
    /// vertex lists; Build leaves it out unless a colour was supplied.
    /// </summary>
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();
    /// <summary>
    /// Positions in _i where each sub-mesh begins. The initial 0 guarantees at least one sub-mesh,
    /// which Mesh.SetSubMeshes demands.
    /// </summary>
    private readonly List<int> _subMeshStarts = new() { 0 };
    private bool _hasColors;

    public int Count => _v.Count;

    /// <summary>Ends the current sub-mesh (even an empty one): triangles added from now on form the next one.</summary>
    public void NextSubMesh() => _subMeshStarts.Add(_i.Count);

    public int SubMeshCount => _subMeshStarts.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(Color.White);
        return _v.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _hasColors = true;
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners when needed so its front faces along its normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        Vector3 n = _n[a] + _n[b] + _n[c];
        // The cross product is twice the triangle's area, so slivers and repeated corners are
        // dropped here; their vertices stay.
        if (face.LengthSquared() < 1e-20f) return;
        // Corners (0,0,0), (1,0,0), (0,1,0) give face (0,0,1); with normals of (0,0,-1) the dot
        // product is -3, so b and c trade places.
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }

    /// <summary>
    /// The corners must run around the edge in order, as the quad is split along p0–p2; either
    /// direction works because Triangle turns each half.
    /// </summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uvMin, Vector2 uvMax, Color? color = null)
    {
        int a, b, c, d;
        if (color is { } col)
        {
            a = Vertex(p0, normal, new Vector2(uvMin.X, uvMin.Y), col);
            b = Vertex(p1, normal, new Vector2(uvMin.X, uvMax.Y), col);
            c = Vertex(p2, normal, new Vector2(uvMax.X, uvMax.Y), col);
            d = Vertex(p3, normal, new Vector2(uvMax.X, uvMin.Y), col);
        }
        else
        {
            a = Vertex(p0, normal, new Vector2(uvMin.X, uvMin.Y));
            b = Vertex(p1, normal, new Vector2(uvMin.X, uvMax.Y));
            c = Vertex(p2, normal, new Vector2(uvMax.X, uvMax.Y));
            d = Vertex(p3, normal, new Vector2(uvMax.X, uvMin.Y));
        }
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends another mesh (all its sub-meshes), transformed by a row-vector matrix.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null) => Append(mesh, -1, transform, tint);

    /// <summary>Appends one sub-mesh of another mesh (or all of it, for −1), transformed by a row-vector matrix.</summary>
    public void Append(Mesh mesh, int subMesh, Matrix4x4 transform, Color? tint = null)
    {
        // Shifts the source's indices past the vertices already held: with 4 present, source index
        // 2 becomes 6. All source vertices are copied even when one sub-mesh is asked for.
        int offset = _v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = mesh.Normals.Length > i ? Vector3.TransformNormal(mesh.Normals[i], transform).Normalized() : Vec3.Up;
            var uv = mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero;
            var col = mesh.Colors != null && mesh.Colors.Length > i ? mesh.Colors[i] : Color.White;
            if (tint is { } t) { col *= t; _hasColors = true; }
            if (mesh.Colors != null) _hasColors = true;
            _v.Add(Vector3.Transform(mesh.Vertices[i], transform));
            _n.Add(n);
            _uv.Add(uv);
            _c.Add(col);
        }
        // A mirroring matrix reverses the winding, so two corners are swapped back below. Triangle
        // is bypassed, which keeps the source's own facing and its zero-area triangles.
        bool mirrored = transform.GetDeterminant() < 0;
        int from = 0, to = mesh.Indices.Length;
        if (subMesh >= 0)
        {
            var range = mesh.GetSubMesh(subMesh);
            from = range.IndexStart;
            to = range.IndexStart + range.IndexCount;
        }
        for (int i = from; i + 2 < to; i += 3)
        {
            int a = mesh.Indices[i] + offset, b = mesh.Indices[i + 1] + offset, c = mesh.Indices[i + 2] + offset;
            if (mirrored) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }
    }

    public Mesh Build()
    {
        var mesh = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Uvs = _uv.ToArray(),
            Colors = _hasColors ? _c.ToArray() : null,
        };
        var lists = new List<int[]>();
        for (int s = 0; s < _subMeshStarts.Count; s++)
        {
            // Each range ends where the next begins, the last at the end of the list: starts 0 and
            // 6 with 9 indices give 0–6 and 6–9.
            int start = _subMeshStarts[s], end = s + 1 < _subMeshStarts.Count ? _subMeshStarts[s + 1] : _i.Count;
            lists.Add(_i.GetRange(start, end - start).ToArray());
        }
        mesh.SetSubMeshes(lists);
        return mesh;
    }
}
