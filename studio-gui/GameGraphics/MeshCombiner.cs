using System.Numerics;
using Engine;

namespace Quorvel.GameGraphics;

/// <summary>Joins meshes into one: merged (one sub-mesh per sub-mesh index) or concatenated (every sub-mesh its own).</summary>
public static class MeshCombiner
{
    public static Mesh combinedMeshes(IReadOnlyList<Mesh> meshes, bool merge) => merge ? mergedMeshes(meshes) : concatenatedMeshes(meshes);

    /// <summary>The same after moving each mesh by the matrix of the same index (as many matrices as meshes).</summary>
    public static Mesh combinedMeshes(IReadOnlyList<Mesh> meshes, IReadOnlyList<Matrix4x4> transforms, bool merge)
    {
        if (transforms.Count != meshes.Count) throw new ArgumentException("One matrix is needed per mesh.", nameof(transforms));
        var moved = new Mesh[meshes.Count];
        for (int i = 0; i < meshes.Count; i++) moved[i] = transformedMesh(meshes[i], transforms[i]);
        return combinedMeshes(moved, merge);
    }

    /// <summary>Sub-mesh s of the result holds sub-mesh s of every mesh that has one; the count is the largest among the meshes.</summary>
    public static Mesh mergedMeshes(IReadOnlyList<Mesh> meshes)
    {
        var result = JoinVertices(meshes, "Merged", out var offsets);
        int count = 0;
        foreach (var m in meshes) count = Math.Max(count, m.SubMeshCount);
        var lists = new List<int[]>();
        for (int s = 0; s < Math.Max(1, count); s++)
        {
            var indices = new List<int>();
            for (int i = 0; i < meshes.Count; i++)
                if (s < meshes[i].SubMeshCount)
                    foreach (int idx in meshes[i].GetIndices(s)) indices.Add(idx + offsets[i]);
            lists.Add(indices.ToArray());
        }
        result.SetSubMeshes(lists);
        return result;
    }

    /// <summary>Every sub-mesh of every mesh becomes a sub-mesh of its own, in mesh order.</summary>
    public static Mesh concatenatedMeshes(IReadOnlyList<Mesh> meshes)
    {
        var result = JoinVertices(meshes, "Concatenated", out var offsets);
        var lists = new List<int[]>();
        for (int i = 0; i < meshes.Count; i++)
            for (int s = 0; s < meshes[i].SubMeshCount; s++)
                lists.Add(meshes[i].GetIndices(s).Select(idx => idx + offsets[i]).ToArray());
        if (lists.Count == 0) lists.Add([]);
        result.SetSubMeshes(lists);
        return result;
    }

    /// <summary>A copy with the vertices (and normals) moved by the row-vector matrix, and the same sub-meshes.</summary>
    public static Mesh transformedMesh(Mesh mesh, Matrix4x4 M)
    {
        var result = new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices.Select(v => Vector3.Transform(v, M)).ToArray(),
            Normals = mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, M))).ToArray(),
            Uvs = (Vector2[])mesh.Uvs.Clone(),
            Colors = (Color[]?)mesh.Colors?.Clone(),
        };
        var lists = new List<int[]>();
        for (int s = 0; s < mesh.SubMeshCount; s++) lists.Add(mesh.GetIndices(s));
        result.SetSubMeshes(lists);
        return result;
    }

    /// <summary>A copy with all its triangles in one sub-mesh.</summary>
    public static Mesh mergedMesh(Mesh mesh)
    {
        var result = JoinVertices([mesh], mesh.Name, out _);
        // The index list runs sub-mesh after sub-mesh, so taken whole it is every triangle in one sub-mesh.
        result.Indices = (int[])mesh.Indices.Clone();
        return result;
    }

    private static Mesh JoinVertices(IReadOnlyList<Mesh> meshes, string name, out int[] offsets)
    {
        offsets = new int[meshes.Count];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        bool colors = meshes.Any(m => m.Colors != null);
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            offsets[i] = v.Count;
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                v.Add(m.Vertices[k]);
                n.Add(k < m.Normals.Length ? m.Normals[k] : Vector3.UnitY);
                uv.Add(k < m.Uvs.Length ? m.Uvs[k] : Vector2.Zero);
                if (colors) c.Add(m.Colors != null && k < m.Colors.Length ? m.Colors[k] : Color.White);
            }
        }
        return new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = colors ? c.ToArray() : null };
    }
}
