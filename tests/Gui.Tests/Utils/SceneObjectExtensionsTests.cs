/*
 * Checks the helper extensions for scene objects: hierarchy names, removing and visiting children,
 * instantiating under a parent, cleaning up materials and combining meshes. Each scene test builds
 * a small tree in its own HeadlessHost and calls one group of helpers. Results that belong to
 * destruction are read after a host step, while parent links, layout and materials are checked
 * straight after the call. The mesh test works on plain data and needs no host.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.GameGraphics;
using Quorvel.Utils;
using TestSupport;
using Xunit;

namespace Gui.Tests.Utils;

public class SceneObjectExtensionsTests
{
    /// <summary>
    /// Records, at the moment of destruction, which object went and whether it still hung under a
    /// parent.
    /// </summary>
    public class DestroyOrder : Component
    {
        /// <summary>
        /// Static, so it outlives a host and must be cleared before a test relies on it.
        /// </summary>
        public static readonly List<string> Order = new();
        /// <summary>
        /// Kept per component and read by the test after the object is gone.
        /// </summary>
        [NonSerialized] public bool HadParent;
        protected override void OnDestroy()
        {
            Order.Add(Name);
            HadParent = Transform.Parent != null;
        }
    }

    [Fact]
    public void Hierarchy_names_run_from_the_root_down_and_a_root_is_its_own_name()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var root = new SceneObject("Root");
        var leaf = new SceneObject("Leaf", new SceneObject("Mid", root.Transform).Transform);
        Assert.Equal("Root", root.Transform.GetFullHierarchyName("/"));
        Assert.Equal("Root > Mid > Leaf", leaf.Transform.GetFullHierarchyName(" > "));
        // A null transform gives null and logs an error, not an exception.
        Assert.Null(((Transform?)null).GetFullHierarchyName("/"));
        Assert.Contains("Target transrom is null", logs.Errors);
    }

    [Fact]
    public void Removing_children_detaches_each_at_once_and_destroys_them_last_to_first()
    {
        using var host = new HeadlessHost();
        DestroyOrder.Order.Clear();
        var parent = new SceneObject("Parent");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("C" + i, parent.Transform).AddComponent<DestroyOrder>()).ToArray();
        new SceneObject("Keep", parent.Transform);
        parent.Transform.RemoveAllChildren(t => t.Name.StartsWith('C'));
        // Checked before any step: the children have left the parent although their OnDestroy has
        // not been awaited yet.
        Assert.Equal(["Keep"], parent.Transform.Children.Select(c => c.Name));
        host.Step();
        Assert.Equal(["C2", "C1", "C0"], DestroyOrder.Order);
        // Each child was detached before its OnDestroy ran, so code there can't reach the old
        // parent through the transform.
        Assert.All(kids, k => Assert.False(k.HadParent));
    }

    [Fact]
    public void Visiting_children_goes_last_to_first_and_child_hierarchies_are_depth_first()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        root.AddComponent<ClipPlayer>();
        var a = new SceneObject("A", root.Transform);
        a.AddComponent<ClipPlayer>();
        new SceneObject("A1", a.Transform).AddComponent<ClipPlayer>();
        var b = new SceneObject("B", root.Transform);
        b.AddComponent<ClipPlayer>();
        var visited = new List<string>();
        // Visits direct children only, so A1 is missing from the result; the filter lets both A
        // and B through.
        root.Transform.GetChildren(o => o.Name != "X", o => visited.Add(o.Name));
        Assert.Equal(["B", "A"], visited);
        var typed = new List<string>();
        // A null filter accepts every child.
        root.Transform.GetChildren<ClipPlayer>(null, c => typed.Add(c.Name));
        Assert.Equal(["B", "A"], typed);
        // Unlike GetChildren, this starts with the object itself, goes down all levels and keeps
        // sibling order.
        Assert.Equal(["Root", "A", "A1", "B"], root.GetComponentsInChildHierarchy<ClipPlayer>().Select(c => c.Name));
        Assert.Empty(((SceneObject?)null).GetComponentsInChildHierarchy<ClipPlayer>());
        // An existing component is returned and no second one is added.
        Assert.Same(root.GetComponent<ClipPlayer>(), root.EnsureComponent<ClipPlayer>());
    }

    [Fact]
    public void Instantiating_in_a_parent_resets_the_copy_and_can_keep_the_templates_offsets()
    {
        using var host = new HeadlessHost();
        var parent = (UiRect)SceneObject.Create("Parent", null, o => new UiRect(o)).Transform;
        parent.SizeDelta = new Vector2(400, 400);
        var template = SceneObject.Create("Item", null, o => new UiRect(o), dormantRoot: true);
        var tr = (UiRect)template.Transform;
        tr.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Set after the anchors and size, which would otherwise overwrite them. The four values
        // differ, so a mixed-up edge or a reset to zero would fail below.
        tr.OffsetMin = new Vector2(10, 20);
        tr.OffsetMax = new Vector2(-30, -40);
        // The template is switched off so that an active copy proves the helper switches it on.
        template.SetActive(false);

        var kept = template.InstantiateInParent(parent, saveOffests: true);
        // The overload that takes the parent as a scene object, without keeping offsets: position
        // goes to zero and scale to one.
        var plain = template.InstantiateInParent(parent.SceneObject);
        Assert.True(kept.ActiveSelf);
        Assert.Same(parent, kept.Transform.Parent);
        Assert.Equal(new Vector2(10, 20), ((UiRect)kept.Transform).OffsetMin);
        Assert.Equal(new Vector2(-30, -40), ((UiRect)kept.Transform).OffsetMax);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        var empty = parent.CreateEmptyChild("Empty");
        Assert.Same(parent, empty.Transform.Parent);
        // CreateEmptyChild gives a plain transform even under a UiRect parent, so there is no rect
        // to return.
        Assert.Null(empty.RectTransform());
        Assert.NotNull(kept.RectTransform());
    }

    [Fact]
    public void Copies_instantiated_into_a_laid_out_parent_take_the_places_the_layout_gives_them()
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        // An uneven scale shows whether layout values stay in canvas units; the whole numbers
        // expected below must not pick up the factor.
        canvas.AddComponent<CanvasScale>().ScaleFactor = 0.6667f;
        var column = (UiRect)SceneObject.Create("Column", canvas.Transform, o => new UiRect(o)).Transform;
        column.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900, 0));
        var layout = column.SceneObject.AddComponent<ColumnLayout>();
        // The column starts with height 0 and has to grow from its lines.
        layout.FitHeight = true;
        var line = SceneObject.Create("Line", null, o => new UiRect(o), dormantRoot: true);
        ((UiRect)line.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 100));
        for (int i = 0; i < 3; i++) line.InstantiateInParent(column);
        // Three lines of 100 make 300. No step is taken first, so the layout must be up to date as
        // soon as it is read.
        Assert.Equal(300f, column.Size.Y);
        // Each line is placed by its middle: 50 down, then 100 further for each next line.
        Assert.Equal([-50f, -150f, -250f], column.Children.Select(c => ((UiRect)c).AnchoredPosition.Y));
    }

    [Fact]
    public void Clearing_materials_destroys_only_copies_and_instances()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Shared");
        // The name is what marks a material as a copy; the plain-named one counts as shared and
        // must survive.
        var clone = new Material("Paint (Clone)");
        var root = new SceneObject("Root");
        var r = root.AddComponent<MeshRenderer>();
        r.SharedMaterials = [shared, clone];
        var child = new SceneObject("Child", root.Transform).AddComponent<MeshRenderer>();
        child.SharedMaterial = shared;

        // Materials are destroyed inside the call, so no step is needed before checking them.
        root.ClearSharedMaterials();
        Assert.False(shared.IsDestroyed);
        Assert.True(clone.IsDestroyed);

        // Asking for the renderers' own materials makes instances, which are then destroyed.
        var instance = child.Material!;
        // Reaches the child's renderer too. Its instance goes at once, while the root itself is
        // gone only after the step below.
        root.DestroyWithMaterials();
        Assert.True(instance.IsDestroyed);
        Assert.False(shared.IsDestroyed);
        Assert.True(SceneObjectExtensions.checkMaterialIsCloneOrInstance(new Material("X (Instance)")));
        Assert.False(SceneObjectExtensions.checkMaterialIsCloneOrInstance(null));
        host.Step();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Merged_meshes_share_sub_mesh_slots_and_concatenated_ones_keep_every_sub_mesh()
    {
        var quad = Quad();
        var two = Quad();
        // The same four vertices and two triangles as quad, split into two sub-meshes of one
        // triangle each.
        two.SetSubMeshes([[0, 1, 2], [0, 2, 3]]);
        var merged = MeshCombiner.mergedMeshes([quad, two]);
        Assert.Equal(8, merged.Vertices.Length);
        Assert.Equal(2, merged.SubMeshCount);
        // Slot 0 takes quad's six indices, then the first triangle of two shifted by quad's four
        // vertices: 0, 1, 2 becomes 4, 5, 6.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6], merged.GetIndices(0));
        // Only two has a second sub-mesh, so slot 1 holds just 0, 2, 3 shifted by four.
        Assert.Equal([4, 6, 7], merged.GetIndices(1));

        var concatenated = MeshCombiner.combinedMeshes([quad, two], merge: false);
        // One sub-mesh from quad and two from the other, so the last triangle of two moves to slot
        // 2.
        Assert.Equal(3, concatenated.SubMeshCount);
        Assert.Equal([4, 6, 7], concatenated.GetIndices(2));

        var moved = MeshCombiner.combinedMeshes([quad, quad], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(5, 0, 0)], merge: true);
        // Vertex 4 is the second quad's first corner, (0, 0, 0), moved by its own matrix.
        Assert.Equal(new Vector3(5, 0, 0), moved.Vertices[4]);
        Assert.Equal(1, moved.SubMeshCount);
        Assert.Equal(1, MeshCombiner.mergedMesh(two).SubMeshCount);
        // Both triangles are kept when the sub-meshes of one mesh are folded into one.
        Assert.Equal(6, MeshCombiner.mergedMesh(two).Indices.Length);
        // There must be one matrix for each mesh; here one mesh meets none.
        Assert.Throws<ArgumentException>(() => MeshCombiner.combinedMeshes([quad], [], true));
    }

    /// <summary>
    /// The two triangles share the diagonal from vertex 0 to vertex 2. The index lists expected
    /// above depend on this order and on there being four vertices.
    /// </summary>
    private static Mesh Quad() => new("Quad")
    {
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Uvs = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX],
        Indices = [0, 1, 2, 0, 2, 3],
    };
}
