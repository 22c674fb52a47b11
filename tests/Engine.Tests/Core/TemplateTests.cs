/*
 * Tests what happens when a Template is instantiated and how Assets finds templates by folder.
 * MakeTemplate builds a prototype whose root Holder points at a child Transform, a child Probe, a
 * list and another Template, so one copy shows which references are redirected into the copy and
 * which stay shared. The probes' journals show which life-cycle steps ran, and on which object.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Holder : Component
    {
        public Transform? Muzzle;
        public Probe? Other;
        public List<Transform> Points = new();
        public Template? Spawn;
        public float Speed = 1f;
        /// <summary>
        /// Readonly and created by the initialiser, so the copy is expected to keep the group made
        /// by its own constructor and not receive the prototype's.
        /// </summary>
        public readonly R3.CompositeDisposable Group = new();
        public int Woke;
        protected override void OnWake() => Woke++;
    }

    private static Template MakeTemplate(List<string> journal, Template? other = null) => new("Props/Gun", root =>
    {
        var h = root.AddComponent<Holder>();
        var muzzle = new SceneObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 1.1f, 0.5f);
        var p = muzzle.AddComponent<Probe>();
        // The prototype's probe writes to the caller's list, so an entry appearing there would
        // betray that the prototype itself ran a step.
        p.Journal = journal;
        h.Muzzle = muzzle.Transform;
        h.Other = p;
        h.Points.Add(muzzle.Transform);
        h.Spawn = other;
        h.Speed = 7f;
        root.Tag = "Player";
        root.Layer = 3;
    });

    [Fact]
    public void Instantiating_keeps_the_local_pose_remaps_inner_references_and_wakes_inside_the_call()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var outside = new Template("Props/Other", _ => { });
        var template = MakeTemplate(journal, outside);
        Assert.Empty(journal); // the prototype never wakes
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = SceneObject.Instantiate(template, parent.Transform);
        var h = copy.GetComponent<Holder>()!;
        // Lists are designer data: each copy gets its own, starting with the template's items.
        Assert.Equal(["p.wake", "p.enable"], h.Other!.Journal);
        Assert.Empty(journal);
        Assert.Equal(1, h.Woke);
        Assert.NotSame(template.Prototype.GetComponent<Holder>()!.Muzzle, h.Muzzle);
        // The reference has to lead to the copy's own child; one still pointing at the prototype
        // would move the wrong muzzle.
        Assert.Same(copy.Transform.GetChild(0), h.Muzzle);
        Assert.Same(h.Muzzle!.SceneObject.GetComponent<Probe>(), h.Other);
        Assert.Same(h.Muzzle, h.Points[0]);
        // The other template lies outside the copied hierarchy, so its reference is carried over
        // unchanged.
        Assert.Same(outside, h.Spawn);
        Assert.Equal(7f, h.Speed);
        Assert.NotSame(template.Prototype.GetComponent<Holder>()!.Group, h.Group);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(3, copy.Layer);
        // The parent stands at (10, 0, 0) and the muzzle's local offset is (0, 1.1, 0.5), so the
        // template's local pose was kept under the parent.
        Assert.Equal(new Vector3(10, 1.1f, 0.5f), h.Muzzle.Position);

        var second = SceneObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 0, 5), second.Transform.Position);
        // Two entries, wake and enable, mean that the second copy started with an empty list;
        // sharing the first copy's list would give four.
        Assert.Equal(2, second.GetComponent<Holder>()!.Other!.Journal.Count);
    }

    [Fact]
    public void A_change_to_the_prototype_reaches_later_instances()
    {
        using var host = new HeadlessHost();
        var template = MakeTemplate(new List<string>());
        template.Prototype.GetComponent<Holder>()!.Speed = 42f;
        Assert.Equal(42f, SceneObject.Instantiate<Holder>(template).Speed);
    }

    [Fact]
    public void A_component_disabled_in_the_template_comes_out_disabled_and_without_running_steps()
    {
        using var host = new HeadlessHost();
        var template = new Template("Props/Quiet", root => root.AddComponent<Probe>().Enabled = false);
        var p = SceneObject.Instantiate(template).GetComponent<Probe>()!;
        Assert.False(p.Enabled);
        // Waking happens even for a disabled component, but enable, start and update do not, as
        // the unchanged journal after a step confirms.
        Assert.Equal(["p.wake"], p.Journal);
        host.Step();
        Assert.Equal(["p.wake"], p.Journal);
    }

    [Fact]
    public void Folder_loads_are_in_ordinal_path_order_and_filter_by_root_component()
    {
        // The registry is static, so it is emptied before the test and again in the finally block;
        // leftovers would otherwise change the exact lists compared here or in another test.
        Assets.Clear();
        try
        {
            Assets.RegisterTemplate("Windows/UIShop", r => r.AddComponent<Holder>());
            Assets.RegisterTemplate("Windows/UIMain", r => r.AddComponent<Holder>());
            Assets.RegisterTemplate("Windows/Plain", _ => { });
            Assets.RegisterTemplate("Windows2/UISettings", r => r.AddComponent<Holder>());
            Assert.Equal(["Windows/Plain", "Windows/UIMain", "Windows/UIShop"], Assets.TemplatesIn("Windows/").Select(t => t.Path));
            // The folder is given without its slash this time and must still not match Windows2.
            // Plain drops out because its root has no Holder.
            Assert.Equal(["Windows/UIMain", "Windows/UIShop"], Assets.TemplatesIn<Holder>("Windows").Select(t => t.Path));
        }
        finally
        {
            Assets.Clear();
        }
    }
}
