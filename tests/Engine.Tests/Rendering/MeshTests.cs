/*
 * Checks how a mesh is divided into sub-meshes, how a scene subtree is merged into one mesh, and
 * how winding survives a mirroring transform. The index test works on a bare mesh, while the
 * subtree test needs a HeadlessHost before it creates scene objects. The winding checks take the
 * cross product of a triangle's first two edges and expect it to point up, so reversing two
 * indices would turn the result negative.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Sub_meshes_split_the_index_list_and_setting_indices_makes_one()
    {
        var m = Primitives.Box(Vector3.One);
        int all = m.Indices.Length;
        var first = m.Indices[..6];
        var rest = m.Indices[6..];
        m.SetSubMeshes([first, rest]);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new SubMesh(0, 6), m.GetSubMesh(0));
        Assert.Equal(new SubMesh(6, all - 6), m.GetSubMesh(1));
        Assert.Equal(rest, m.GetIndices(1));
        // Assigning Indices replaces the whole split with a single sub-mesh, and Version must rise
        // with it.
        int v = m.Version;
        m.Indices = first;
        Assert.Equal(1, m.SubMeshCount);
        Assert.True(m.Version > v);
        // Two indices cannot form a triangle, so the list is refused.
        Assert.Throws<ArgumentException>(() => m.SetSubMeshes([new[] { 0, 1 }]));
    }

    [Fact]
    public void Combining_a_subtree_keeps_each_source_as_a_sub_mesh_in_world_space_with_its_material()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Ground");
        root.Transform.Position = new Vector3(10, 0, 0);
        var grass = new Material("grass");
        var stone = new Material("stone");
        MeshRenderer Tile(string name, Vector3 local, Material mat, float yaw)
        {
            var o = new SceneObject(name, root.Transform);
            o.Transform.LocalPosition = local;
            o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Plane(2, 2);
            r.SharedMaterial = mat;
            return r;
        }
        Tile("a", new Vector3(0, 0, 0), grass, 0);
        // A quarter turn leaves the footprint of a square plane unchanged, so the expected bounds
        // hold while the vertex order in space differs.
        Tile("b", new Vector3(0, 0, 4), stone, 90);
        // The skinned renderer sits in the same subtree but must be left out: two planes of four
        // vertices give the 8 expected below.
        var skin = new SceneObject("skin", root.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = Primitives.Shared("Box");

        var (mesh, mats, sources) = MeshCombining.CombineSubtree(root, "CombinedGround");
        Assert.Equal("CombinedGround", mesh.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { grass, stone }, mats);
        Assert.Equal(2, sources.Length);
        Assert.Equal(8, mesh.Vertices.Length);
        var (min, max) = mesh.Bounds;
        // The root puts the tiles at x = 10 and each reaches 1 unit out, giving 9 to 11; in z they
        // run from 0 - 1 to 4 + 1.
        Assert.Equal(new Vector3(9, 0, -1), min, new Vec3Tolerance());
        Assert.Equal(new Vector3(11, 0, 5), max, new Vec3Tolerance());
        // Each sub-mesh indexes only its own source's vertices, faces up, and keeps clockwise fronts.
        Assert.All(mesh.GetIndices(0), i => Assert.InRange(i, 0, 3));
        Assert.All(mesh.GetIndices(1), i => Assert.InRange(i, 4, 7));
        var idx = mesh.GetIndices(1);
        var face = Vector3.Cross(mesh.Vertices[idx[1]] - mesh.Vertices[idx[0]], mesh.Vertices[idx[2]] - mesh.Vertices[idx[0]]);
        Assert.True(face.Y > 0);
    }

    [Fact]
    public void Appending_through_a_mirroring_matrix_keeps_triangles_facing_out()
    {
        var b = new MeshBuilder();
        // A scale of -1 on one axis reverses the winding, so Append has to swap the index order or
        // the face would point down.
        b.Append(Primitives.Plane(1, 1), Matrix4x4.CreateScale(-1, 1, 1));
        var m = b.Build();
        var i = m.Indices;
        var face = Vector3.Cross(m.Vertices[i[1]] - m.Vertices[i[0]], m.Vertices[i[2]] - m.Vertices[i[0]]);
        Assert.True(face.Y > 0);
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
