/*
 * Copies a mesh into GL buffers and draws its sub-meshes instanced. Upload packs vertices and
 * corners into byte arrays, records the attribute layout in a new vertex array and keeps the
 * source's version, sub-meshes and bounding sphere. To draw, the caller binds the vertex array and
 * the instance stream, calls PointInstances for the first instance, then Draw. The object owns its
 * three GL names, and both a new Upload and Dispose delete them.
 */
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A mesh on the GPU: one interleaved vertex buffer (position, normal, uv, colour), an index buffer of 16- or
/// 32-bit corners (turned to GL's winding) and a vertex array whose per-instance attributes are pointed
/// into the shared instance stream at each draw.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Bytes per vertex: position 12, normal 12, uv 8 and colour 4, which puts them at offsets 0,
    /// 12, 24 and 32. Upload and SetVertexLayout both depend on these offsets.
    /// </summary>
    public const int Stride = 36;

    public uint Vao, Vbo, Ebo;
    public bool WideIndices;
    public int Version;
    public SubMesh[] SubMeshes = [];
    public Vector3 Center;
    public float Radius;
    public readonly int Id;

    private static int s_nextId;

    public GpuMesh() => Id = ++s_nextId;

    public void Upload(Mesh mesh)
    {
        Release();
        int n = mesh.Vertices.Length;
        // At least one element is allocated here and for the indices, so an empty mesh still gets
        // real buffers and the fixed pointers are not null.
        var data = new byte[Math.Max(1, n) * Stride];
        fixed (byte* d = data)
        {
            for (int i = 0; i < n; i++)
            {
                float* f = (float*)(d + i * Stride);
                var p = mesh.Vertices[i];
                // Normals, uvs and colours may be missing or shorter than the positions; the
                // vertices left over get up, zero and white.
                var nn = mesh.Normals.Length > i ? mesh.Normals[i] : Vec3.Up;
                var uv = Conversions.GlUv(mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero);
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                f[3] = nn.X; f[4] = nn.Y; f[5] = nn.Z;
                f[6] = uv.X; f[7] = uv.Y;
                var c = Conversions.ToRl(mesh.Colors != null && mesh.Colors.Length > i ? mesh.Colors[i] : Color.White);
                byte* cb = d + i * Stride + 32;
                cb[0] = c.R; cb[1] = c.G; cb[2] = c.B; cb[3] = c.A;
            }
        }
        // 65535 vertices have indices up to 65534 and use 16 bits; 65536 or more switch to 32.
        WideIndices = n > ushort.MaxValue;
        var idx = mesh.Indices;
        // Drops an incomplete last triangle: 8 indices give 6. Each triangle is reordered within
        // its own three slots, so sub-mesh ranges keep their positions.
        int count = idx.Length - idx.Length % 3;
        byte[] indexBytes = new byte[Math.Max(1, count) * (WideIndices ? 4 : 2)];
        fixed (byte* ib = indexBytes)
        {
            for (int i = 0; i < count; i += 3)
            {
                var (a, b, c) = Conversions.GlTriangleOrder(idx[i], idx[i + 1], idx[i + 2]);
                if (WideIndices)
                {
                    uint* u = (uint*)ib;
                    u[i] = (uint)a; u[i + 1] = (uint)b; u[i + 2] = (uint)c;
                }
                else
                {
                    ushort* u = (ushort*)ib;
                    u[i] = (ushort)a; u[i + 1] = (ushort)b; u[i + 2] = (ushort)c;
                }
            }
        }
        uint vao, vbo, ebo;
        Gl.GenVertexArrays(1, &vao);
        Gl.BindVertexArray(vao);
        Gl.GenBuffers(1, &vbo);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        fixed (byte* d = data) Gl.BufferData(Gl.ArrayBuffer, data.Length, d, Gl.StaticDraw);
        SetVertexLayout();
        Gl.GenBuffers(1, &ebo);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        fixed (byte* ib = indexBytes) Gl.BufferData(Gl.ElementArrayBuffer, indexBytes.Length, ib, Gl.StaticDraw);
        // Relies on the instance attributes having consecutive numbers. Divisor 1 advances them
        // once per instance; their pointers stay unset until PointInstances.
        for (uint a = Shaders.AttrModel; a <= Shaders.AttrInstSt; a++)
        {
            Gl.EnableVertexAttribArray(a);
            Gl.VertexAttribDivisor(a, 1);
        }
        // The vertex array remembers its element buffer, so it is unbound before anything else can
        // replace that binding.
        Gl.BindVertexArray(0);
        Vao = vao;
        Vbo = vbo;
        Ebo = ebo;
        Version = mesh.Version;
        SubMeshes = new SubMesh[mesh.SubMeshCount];
        for (int s = 0; s < SubMeshes.Length; s++) SubMeshes[s] = mesh.GetSubMesh(s);
        var (min, max) = mesh.Bounds;
        Center = (min + max) / 2f;
        // Half the diagonal of the bounds: a box of 2 by 2 by 1 has a diagonal of 3 and a radius
        // of 1.5.
        Radius = (max - min).Length() / 2f;
    }

    /// <summary>Points the vertex attributes at the bound buffer's interleaved layout.</summary>
    public static void SetVertexLayout()
    {
        Gl.EnableVertexAttribArray(Shaders.AttrPosition);
        Gl.VertexAttribPointer(Shaders.AttrPosition, 3, Gl.Float, 0, Stride, 0);
        Gl.EnableVertexAttribArray(Shaders.AttrNormal);
        Gl.VertexAttribPointer(Shaders.AttrNormal, 3, Gl.Float, 0, Stride, 12);
        Gl.EnableVertexAttribArray(Shaders.AttrUv);
        Gl.VertexAttribPointer(Shaders.AttrUv, 2, Gl.Float, 0, Stride, 24);
        Gl.EnableVertexAttribArray(Shaders.AttrColor);
        Gl.VertexAttribPointer(Shaders.AttrColor, 4, Gl.UnsignedByte, 1, Stride, 32);
    }

    /// <summary>Points the bound vertex array's per-instance attributes at <paramref name="firstInstance"/> of the bound stream.</summary>
    public static void PointInstances(int firstInstance)
    {
        // One instance takes 128 bytes, a 64-byte matrix and four 16-byte vectors, so instance 3
        // starts at byte 384. The matrix fills four attributes, one per row.
        nint baseOffset = (nint)firstInstance * InstanceData.Size;
        for (uint r = 0; r < 4; r++)
            Gl.VertexAttribPointer(Shaders.AttrModel + r, 4, Gl.Float, 0, InstanceData.Size, baseOffset + (nint)(r * 16));
        Gl.VertexAttribPointer(Shaders.AttrInstColor, 4, Gl.Float, 0, InstanceData.Size, baseOffset + 64);
        Gl.VertexAttribPointer(Shaders.AttrInstColor2, 4, Gl.Float, 0, InstanceData.Size, baseOffset + 80);
        Gl.VertexAttribPointer(Shaders.AttrInstEmission, 4, Gl.Float, 0, InstanceData.Size, baseOffset + 96);
        Gl.VertexAttribPointer(Shaders.AttrInstSt, 4, Gl.Float, 0, InstanceData.Size, baseOffset + 112);
    }

    /// <summary>Draws one sub-mesh for <paramref name="instances"/> instances (the vertex array and stream bound).</summary>
    public void Draw(int subMesh, int instances)
    {
        var s = SubMeshes[subMesh];
        if (s.IndexCount == 0 || instances <= 0) return;
        int size = WideIndices ? 4 : 2;
        // The start is counted in indices but GL wants bytes: 300 becomes 600 with 16-bit indices
        // and 1200 with 32-bit ones.
        Gl.DrawElementsInstanced(Gl.Triangles, s.IndexCount, WideIndices ? Gl.UnsignedInt : Gl.UnsignedShort, (nint)s.IndexStart * size, instances);
    }

    private void Release()
    {
        if (Vao == 0) return;
        uint vao = Vao, vbo = Vbo, ebo = Ebo;
        Gl.DeleteVertexArrays(1, &vao);
        Gl.DeleteBuffers(1, &vbo);
        Gl.DeleteBuffers(1, &ebo);
        Vao = Vbo = Ebo = 0;
    }

    public void Dispose() => Release();
}
