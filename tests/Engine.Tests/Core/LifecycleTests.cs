/*
 * Checks when components and scene objects are woken, enabled, started, disabled and destroyed.
 * Probe components write each call they receive to a journal, and the tests compare it after
 * changing the scene directly or stepping a HeadlessHost. Wake, enable and disable happen inside
 * the call that causes them, while start and destruction wait for the frame loop. Many tests clear
 * the journal after setup so that only later calls are compared.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Add_component_on_active_object_wakes_and_enables_inside_the_call_then_starts_before_first_update()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(["p.wake", "p.enable"], p.Journal);
        host.Step();
        // The frame equals one 0.02 s fixed step, which is why p.fixed appears once between start
        // and update.
        Assert.Equal(["p.wake", "p.enable", "p.start", "p.fixed", "p.update", "p.late"], p.Journal.Take(6));
        Assert.Equal(1, p.Journal.Count(j => j == "p.start"));
        host.Step(3);
        Assert.Equal(1, p.Journal.Count(j => j == "p.start"));
    }

    /// <summary>
    /// Disabling spreads down from the parent but leaves the child's own flag alone, so ActiveSelf
    /// stays true while ActiveInHierarchy turns false. That kept flag is what lets the child come
    /// back with its parent.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_without_new_wake_or_start()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        host.Step();
        // Removes the first wake and start, so the DoesNotContain checks below can only see
        // repeated ones.
        p.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p.disable"], p.Journal);
        host.Step();
        Assert.DoesNotContain("p.update", p.Journal);

        parent.SetActive(true);
        Assert.Equal(["p.disable", "p.enable"], p.Journal);
        host.Step();
        Assert.DoesNotContain("p.wake", p.Journal);
        Assert.DoesNotContain("p.start", p.Journal);
        Assert.Contains("p.update", p.Journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_and_setting_active_twice_is_a_no_op()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        // Disabled before its first frame, so start is still owed. It comes only in the first
        // frame after the component is enabled again.
        p.Enabled = false;
        host.Step(2);
        Assert.Equal(["p.wake", "p.enable", "p.disable"], p.Journal);
        obj.SetActive(true);
        // The object was already active, so SetActive(true) adds no entry to the three before it.
        Assert.Equal(3, p.Journal.Count);
        p.Enabled = true;
        host.Step();
        Assert.Equal(["p.wake", "p.enable", "p.disable", "p.enable", "p.start"], p.Journal.Take(5));
    }

    [Fact]
    public void Waking_a_dormant_tree_goes_object_by_object_in_scene_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // A dormant root holds back wake for everything beneath it, so probes can be added and set
        // up before any of their code runs.
        var root = SceneObject.CreateDormant("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        foreach (var (o, label) in new[] { (root, "root"), (a, "a"), (a1, "a1"), (b, "b") })
        {
            var p = o.AddComponent<Probe>();
            p.Label = label;
            p.Journal = journal;
        }
        Assert.Empty(journal);
        host.Scene.Attach(root);
        // The order is depth first: a1 was created after b but comes before it, as a child of a.
        // Each object is woken and enabled before the next wakes, so a parent is already enabled
        // when its child's wake runs.
        Assert.Equal(["root.wake", "root.enable", "a.wake", "a.enable", "a1.wake", "a1.enable", "b.wake", "b.enable"], journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_the_object_reads_as_missing()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var p = obj.AddComponent<Probe>();
        host.Step();
        bool ranAfterDestroy = false;
        p.OnUpdateDo = self =>
        {
            // Called from inside the object's own update, the hardest moment for removal. The
            // object is only marked here and goes at the end of the frame.
            SceneObject.Destroy(self.SceneObject);
            // Code after "destroy myself" still runs, and the object still counts as a child this frame.
            ranAfterDestroy = self.IsAlive() && parent.Transform.ChildCount == 1;
        };
        host.Step();
        Assert.True(ranAfterDestroy);
        Assert.False(obj.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Equal(0, parent.Transform.ChildCount);
        int at = p.Journal.IndexOf("p.disable");
        // Disable must come directly before destroy, so a component can rely on its disable
        // clean-up having run.
        Assert.True(at > 0 && p.Journal[at + 1] == "p.destroy");
        p.Journal.Clear();
        host.Step();
        Assert.Empty(p.Journal);
        // IsAlive can be called on a null reference and returns false, so callers need no null
        // check of their own.
        SceneObject? nothing = null;
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void Lifetime_bindings_end_on_destroy_not_on_deactivation()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        int disposed = 0;
        // Ties the disposable to the object's lifetime. The count, rather than a flag, also shows
        // that it is disposed once and not twice.
        R3.Disposable.Create(() => disposed++).AddTo(obj);
        var token = obj.DestroyToken;
        obj.SetActive(false);
        host.Step();
        Assert.Equal(0, disposed);
        Assert.False(token.IsCancellationRequested);
        SceneObject.Destroy(obj);
        host.Step();
        Assert.Equal(1, disposed);
        Assert.True(token.IsCancellationRequested);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new SceneObject("a");
        // With 0.1 s frames, four make 0.4 s and leave it alive; the fifth reaches 0.5 s and
        // passes the 0.45 s delay.
        SceneObject.Destroy(obj, 0.45f);
        host.Step(4);
        Assert.True(obj.IsAlive());
        host.Step(1);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Quit_runs_quit_steps_then_disables_and_destroys_everything()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("a").AddComponent<Probe>();
        host.Step();
        p.Journal.Clear();
        host.Quit();
        // Quit comes first, while the component is still enabled and the scene intact, so it can
        // still use other objects.
        Assert.Equal(["p.quit", "p.disable", "p.destroy"], p.Journal);
    }

    [Fact]
    public void Going_to_the_background_and_back_is_reported_to_running_components()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("a").AddComponent<Probe>();
        host.SetBackground(true);
        // The repeated call must add no second pause(True): only a change of state is reported.
        host.SetBackground(true);
        host.SetBackground(false);
        // j[2..] cuts the "p." label from the front of each entry.
        Assert.Equal(["pause(True)", "pause(False)"], p.Journal.Where(j => j.Contains("pause")).Select(j => j[2..]));
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new TestSupport.LogCapture();
        var p = new SceneObject("a").AddComponent<Probe>();
        p.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        host.Step(3);
        // One entry per frame: the throwing component is neither disabled nor dropped and is
        // called again in the next frame.
        Assert.Equal(3, log.Entries.Count(e => e.Type == LogType.Exception && e.Condition.Contains("boom")));
        Assert.Equal(3, p.Journal.Count(j => j == "p.update"));
    }

    [Fact]
    public void Find_lists_components_pre_order_in_sibling_order_and_skips_inactive_unless_asked()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var c = new SceneObject("c");
        // Components are added in the reverse of the expected order, so the result can only come
        // from the hierarchy, not from the order of creation or registration.
        foreach (var o in new[] { c, b, a1, a, root }) o.AddComponent<Probe>().Label = o.Name;
        Assert.Equal(["root", "a", "a1", "b", "c"], host.Scene.FindAll<Probe>().Select(p => p.Label));
        b.Transform.SetAsFirstSibling();
        // Moving b ahead of a takes effect at once, without a frame step, and a1 stays behind its
        // parent a.
        Assert.Equal(["root", "b", "a", "a1", "c"], host.Scene.FindAll<Probe>().Select(p => p.Label));
        a.SetActive(false);
        // Deactivating a also hides a1, which is inactive through its parent. Asking for inactive
        // objects brings both back, making five.
        Assert.Equal(["root", "b", "c"], host.Scene.FindAll<Probe>().Select(p => p.Label));
        Assert.Equal(5, host.Scene.FindAll<Probe>(includeInactive: true).Length);
    }
}
