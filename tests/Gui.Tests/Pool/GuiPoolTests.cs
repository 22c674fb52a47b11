/*
 * Exercises the pooling of GUI objects at three levels: a single Pool that copies a template and
 * takes the copies back, PoolableUtils, which notifies the components of a tree, and PoolManager,
 * which finds the pool for a template. A copy carries a PoolComponent naming its pool, and that
 * link decides whether a returned object is accepted. The tests tell reuse from a fresh copy by
 * comparing object identity, free counts and the children of the holder.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui.GuiPool;
using TestSupport;
using Xunit;

namespace Gui.Tests.Pool;

public class GuiPoolTests
{
    /// <summary>
    /// Counts notifications, so a test can tell a call that came once from one that was missed or
    /// repeated.
    /// </summary>
    public class Counting : Component, IPoolable
    {
        [NonSerialized] public int Spawns, Unspawns;
        public void OnSpawn() => Spawns++;
        public void OnUnspawn() => Unspawns++;
    }

    /// <summary>
    /// The anchors stretch over the whole parent and the size is given as -20 by -10, so a copy
    /// that keeps these offsets is that much smaller than its parent. The root is dormant because
    /// only its copies are meant to run.
    /// </summary>
    private static SceneObject Template()
    {
        var t = SceneObject.Create("Item", null, o => new UiRect(o), dormantRoot: true);
        ((UiRect)t.Transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -10));
        t.AddComponent<Counting>();
        return t;
    }

    [Fact]
    public void Spawning_from_an_empty_pool_makes_one_copy_that_comes_back_after_it_is_returned()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("Holder");
        var pool = new Quorvel.Gui.GuiPool.Pool(Template(), holder.Transform);
        var first = pool.Spawn();
        Assert.Single(holder.Transform.Children);
        Assert.True(first.ActiveSelf);
        Assert.Same(pool, first.GetComponent<PoolComponent>()!.Pool);
        // Spawning does not notify the copy's components.
        Assert.Equal(0, first.GetComponent<Counting>()!.Spawns);

        // Moved away from the origin first, so that the reset on return can be seen.
        first.Transform.LocalPosition = new Vector3(5, 5, 0);
        first.GetComponent<PoolComponent>()!.Unspawn();
        Assert.False(first.ActiveSelf);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(1, pool.FreeCount);
        // The free copy is handed out before a new one is made, so the holder still has a single
        // child.
        Assert.Same(first, pool.Spawn());
        Assert.Single(holder.Transform.Children);

        // The only copy is in use at this point, so the free count goes from 0 to 2. The new
        // copies wait inactive behind it, which is why the check skips the first child.
        pool.Allocate(2);
        Assert.Equal(2, pool.FreeCount);
        Assert.All(holder.Transform.Children.Skip(1), c => Assert.False(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The refusal must come before any change: the object stays active, keeps its parent and is
    /// not added to the wrong pool's free list.
    /// </summary>
    [Fact]
    public void An_object_of_another_pool_is_refused_and_left_where_it_is()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var a = new Quorvel.Gui.GuiPool.Pool(Template(), new SceneObject("A").Transform);
        var b = new Quorvel.Gui.GuiPool.Pool(Template(), new SceneObject("B").Transform);
        var fromA = a.Spawn();
        var elsewhere = new SceneObject("Elsewhere");
        // Moved out of its own pool's holder, so a wrongful return would show as a change of
        // parent.
        fromA.Transform.SetParent(elsewhere.Transform);
        b.Unspawn(fromA);
        Assert.Contains("Trying to unspawn object from another pool", logs.Errors);
        Assert.True(fromA.ActiveSelf);
        Assert.Same(elsewhere.Transform, fromA.Transform.Parent);
        Assert.Equal(0, b.FreeCount);
    }

    [Fact]
    public void Spawning_into_a_parent_can_keep_the_templates_offsets()
    {
        using var host = new HeadlessHost();
        var canvas = (UiRect)SceneObject.Create("Canvas", null, o => new UiRect(o)).Transform;
        canvas.SizeDelta = new Vector2(300, 300);
        var pool = new Quorvel.Gui.GuiPool.Pool(Template(), new SceneObject("Free").Transform);
        var c = pool.SpawnInParent<Counting>(canvas, saveOffests: true)!;
        var rect = (UiRect)c.Transform;
        Assert.Same(canvas, rect.Parent);
        // The canvas measures 300 by 300, and the template's offsets of -20 and -10 leave 280 by
        // 290.
        Assert.Equal(new Vector2(280, 290), rect.Size);
    }

    /// <summary>
    /// The child is deactivated before the calls, so a walk over active objects alone would miss
    /// its counter. Each counter must end at exactly one of each kind.
    /// </summary>
    [Fact]
    public void Notifying_a_tree_reaches_its_inactive_children_too()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var own = root.AddComponent<Counting>();
        var child = new SceneObject("Child", root.Transform);
        var inactive = child.AddComponent<Counting>();
        child.SetActive(false);
        PoolableUtils.NotifyUnspawn(root);
        PoolableUtils.NotifySpawn(root);
        Assert.Equal((1, 1), (own.Spawns, own.Unspawns));
        Assert.Equal((1, 1), (inactive.Spawns, inactive.Unspawns));
    }

    /// <summary>
    /// Pools are found by template, so the same template leads to the same pool, and a returned
    /// copy finds its way back without the caller naming a pool.
    /// </summary>
    [Fact]
    public void The_pool_manager_keeps_one_pool_per_template_and_destroys_what_no_pool_made()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var manager = PoolManager.Instance;
        Assert.Equal("PoolManager", manager.Name);
        Assert.Same(manager.GetPool(template), manager.GetPool(template));
        var copy = manager.Spawn(template);
        manager.Unspawn(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy, manager.Spawn(template));
        // This object was never spawned by a pool, so there is nowhere to keep it and it is
        // destroyed; the step lets that take effect.
        var stray = new SceneObject("Stray");
        manager.Unspawn(stray);
        host.Step();
        Assert.False(stray.IsAlive());
    }
}
