using System.Numerics;

namespace Engine;

/// <summary>
/// Joins meshes into one, each placed by its matrix. Every entry becomes its own sub-mesh (so each keeps
/// its material) unless the entries are merged into a single sub-mesh.
/// </summary>
public static class MeshCombining
{
    public static Mesh Combine(string name, IReadOnlyList<MeshCombineEntry> entries, bool mergeSubMeshes = false)
    {
        var b = new MeshBuilder(name);
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0 && !mergeSubMeshes) b.NextSubMesh();
            var e = entries[i];
            b.Append(e.Mesh, e.SubMesh, e.Transform);
        }
        return b.Build();
    }

    /// <summary>
    /// Combines the plain mesh renderers of a subtree (the root included, skinned ones left out), each in
    /// world space and as its own sub-mesh per source sub-mesh; also answers the matching materials.
    /// </summary>
    public static (Mesh Mesh, Material?[] Materials, MeshRenderer[] Sources) CombineSubtree(SceneObject root, string name, bool includeInactive = false)
    {
        var entries = new List<MeshCombineEntry>();
        var materials = new List<Material?>();
        var sources = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (r is SkinnedMeshRenderer || r.Mesh == null) continue;
            sources.Add(r);
            Matrix4x4 m = r.Transform.LocalToWorld;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                entries.Add(new MeshCombineEntry(r.Mesh, m, s));
                materials.Add(r.SharedMaterials.Length == 0 ? null : r.SharedMaterials[Math.Min(s, r.SharedMaterials.Length - 1)]);
            }
        }
        return (Combine(name, entries), materials.ToArray(), sources.ToArray());
    }
}
