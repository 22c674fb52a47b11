using System.Numerics;
using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Joins the meshes of the ground below it into one mesh, "CombinedGround", drawn by its own renderer: the
/// sources' renderers are turned off, so a level's ground draws once per material instead of once per block.
/// </summary>
public class MergedGround : Component
{
    public const string MeshName = "CombinedGround";

    protected override void OnStart()
    {
        var own = GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"'{Name}' needs a mesh renderer for its merged ground.");
        // In the merged object's own space, so the result draws right wherever the level stands.
        Matrix4x4.Invert(Transform.LocalToWorld, out var toOwn);
        // Sub-meshes that share a material are joined, so the ground draws once per material.
        var groups = new List<(Material? Material, List<MeshCombineEntry> Entries)>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r == own || r is SkinnedMeshRenderer || r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld * toOwn;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                var material = r.SharedMaterials.Length == 0 ? null : r.SharedMaterials[Math.Min(s, r.SharedMaterials.Length - 1)];
                int g = groups.FindIndex(x => x.Material == material);
                if (g < 0)
                {
                    groups.Add((material, new List<MeshCombineEntry>()));
                    g = groups.Count - 1;
                }
                groups[g].Entries.Add(new MeshCombineEntry(r.Mesh, m, s));
            }
            r.Enabled = false;
        }
        if (groups.Count == 0) return;
        var b = new MeshBuilder(MeshName);
        for (int g = 0; g < groups.Count; g++)
        {
            if (g > 0) b.NextSubMesh();
            foreach (var e in groups[g].Entries) b.Append(e.Mesh, e.SubMesh, e.Transform);
        }
        own.Mesh = b.Build();
        own.SharedMaterials = groups.Select(x => x.Material).ToArray();
        own.Enabled = true;
    }
}
