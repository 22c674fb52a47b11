/*
 * Collects camera-dependent triangles on the CPU, then streams them to the GPU through one shared
 * vertex and index buffer. A pass runs in a fixed order: Begin empties the last pass, GroupFor and
 * Quad fill groups, Upload packs them end to end, and Draw issues one call per group. Groups stay
 * cached by key between passes, so their lists keep the capacity they have grown to.
 */
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Geometry rebuilt for every camera: particles as billboards, two-point lines and trails as bands facing
/// the camera. It is grouped by look (texture, blend, tint) and drawn with one call per group.
/// </summary>
internal sealed unsafe class DynamicGeometry : IDisposable
{
    /// <summary>
    /// Compared by value: geometry shares a group, and so a draw call, only when all four parts are
    /// equal.
    /// </summary>
    public readonly record struct GroupKey(uint Texture, SurfaceBlend Blend, Color Tint, int Queue);

    public sealed class Group
    {
        public GroupKey Key;
        public readonly List<DynamicVertex> Vertices = new();
        public readonly List<uint> Indices = new();
        /// <summary>
        /// Where the group starts in the shared index buffer, counted in indices; set by Upload, so
        /// stale until it has run for this pass.
        /// </summary>
        public int FirstIndex;
        public float Distance;
        public int Stamp;
    }

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _used = new();
    private DynamicVertex[] _vbuf = new DynamicVertex[1024];
    private uint[] _ibuf = new uint[2048];
    private uint _vao, _vbo, _ebo;
    private int _stamp;

    public List<Group> Used => _used;

    public DynamicGeometry()
    {
        // Locals, because the address of a field in a heap object cannot be taken without pinning
        // it.
        uint vao, vbo, ebo;
        Gl.GenVertexArrays(1, &vao);
        Gl.BindVertexArray(vao);
        Gl.GenBuffers(1, &vbo);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        GpuMesh.SetVertexLayout();
        Gl.GenBuffers(1, &ebo);
        // The vertex array records this binding, so it must happen while the array is bound.
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        Gl.BindVertexArray(0);
        _vao = vao;
        _vbo = vbo;
        _ebo = ebo;
    }

    public void Begin()
    {
        // Raised before any GroupFor call: a new group's stamp is 0, and at pass 0 it would look
        // already listed and never reach the used list.
        _stamp++;
        foreach (var g in _used)
        {
            g.Vertices.Clear();
            g.Indices.Clear();
        }
        _used.Clear();
    }

    public Group GroupFor(GroupKey key, float distance)
    {
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new Group { Key = key };
            _groups[key] = g;
        }
        if (g.Stamp != _stamp)
        {
            g.Stamp = _stamp;
            _used.Add(g);
            // Overwrites the distance left from an earlier pass; after that the farthest request
            // wins, so 5, 9, 3 gives 9.
            g.Distance = distance;
        }
        g.Distance = MathF.Max(g.Distance, distance);
        return g;
    }

    /// <summary>Adds a quad of corners p0..p3 (around its edge) with texture corners (0,0)..(1,1).</summary>
    public static void Quad(Group g, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color c0, Color c1, Color c2, Color c3)
    {
        // Indices count from the group's own first vertex. A second quad has b = 4 and adds 4, 5,
        // 6 and 4, 6, 7, two triangles sharing the p0 to p2 diagonal.
        uint b = (uint)g.Vertices.Count;
        g.Vertices.Add(new DynamicVertex(p0, normal, new Vector2(0, 1), c0));
        g.Vertices.Add(new DynamicVertex(p1, normal, new Vector2(1, 1), c1));
        g.Vertices.Add(new DynamicVertex(p2, normal, new Vector2(1, 0), c2));
        g.Vertices.Add(new DynamicVertex(p3, normal, new Vector2(0, 0), c3));
        g.Indices.Add(b);
        g.Indices.Add(b + 1);
        g.Indices.Add(b + 2);
        g.Indices.Add(b);
        g.Indices.Add(b + 2);
        g.Indices.Add(b + 3);
    }

    /// <summary>Uploads every group's geometry into the shared buffers; answers false when there is none.</summary>
    public bool Upload()
    {
        int vCount = 0, iCount = 0;
        foreach (var g in _used)
        {
            vCount += g.Vertices.Count;
            iCount += g.Indices.Count;
        }
        if (iCount == 0) return false;
        // At least doubles, so slowly rising counts rarely reallocate: 1500 vertices turn 1024
        // into 2048, while 5000 give exactly 5000.
        if (_vbuf.Length < vCount) Array.Resize(ref _vbuf, Math.Max(vCount, _vbuf.Length * 2));
        if (_ibuf.Length < iCount) Array.Resize(ref _ibuf, Math.Max(iCount, _ibuf.Length * 2));
        int v = 0, i = 0;
        foreach (var g in _used)
        {
            g.FirstIndex = i;
            uint baseVertex = (uint)v;
            for (int k = 0; k < g.Vertices.Count; k++) _vbuf[v++] = g.Vertices[k];
            // Shifts group-relative indices to the shared buffer. After a group of one quad, the
            // next starts at index 6 and its index 0 becomes 4.
            for (int k = 0; k < g.Indices.Count; k++) _ibuf[i++] = g.Indices[k] + baseVertex;
        }
        Gl.BindVertexArray(_vao);
        Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
        // Sends only the filled part; the array's tail may hold vertices of earlier passes.
        fixed (DynamicVertex* p = _vbuf) Gl.BufferData(Gl.ArrayBuffer, (nint)vCount * sizeof(DynamicVertex), p, Gl.StreamDraw);
        Gl.BindBuffer(Gl.ElementArrayBuffer, _ebo);
        fixed (uint* p = _ibuf) Gl.BufferData(Gl.ElementArrayBuffer, (nint)iCount * 4, p, Gl.StreamDraw);
        return true;
    }

    /// <summary>Draws one uploaded group (the program bound; per-instance values come from the constant attributes).</summary>
    public void Draw(Group g)
    {
        Gl.BindVertexArray(_vao);
        // The offset is in bytes, four per index, so a first index of 6 becomes 24.
        Gl.DrawElements(Gl.Triangles, g.Indices.Count, Gl.UnsignedInt, (nint)g.FirstIndex * 4);
    }

    public void Dispose()
    {
        uint vao = _vao, vbo = _vbo, ebo = _ebo;
        if (vao != 0) Gl.DeleteVertexArrays(1, &vao);
        if (vbo != 0) Gl.DeleteBuffers(1, &vbo);
        if (ebo != 0) Gl.DeleteBuffers(1, &ebo);
        // Zeroed names make a second Dispose do nothing.
        _vao = _vbo = _ebo = 0;
    }
}
