/*
 * Checks how infos enter and leave the registry, and how systems hear of them, in a headless world
 * with frames of 0.1 s. An info is registered once its enable step has finished and is removed on
 * disable. A system first finishes its own enable step, then is told of the listed infos, and from
 * then on gets arrivals, removals and frame hooks as they happen. The test systems write each hook
 * down as text, so the assertions compare contents and order together. The last tests cover the
 * error for prohibited methods, the log lines of the example classes and the life of the registry
 * singleton.
 */
using R3;
using Engine;
using Xunit;
using Zanthope.Common.InfoSystems.Example;
using Zanthope.Common.InfoSystems.SystemImplementation;
using static Framework.Tests.Periphery.InfoSystemWorld;

namespace Framework.Tests.Periphery;

public class InfoSystemTests
{
    [Fact]
    public void Infos_register_by_their_class_in_order_and_leave_when_disabled_with_a_command_each_way()
    {
        using var w = new InfoSystemWorld();
        var added = new List<string>();
        var removed = new List<string>();
        // Both subscriptions come before the first info is added, since each Add below registers
        // at once: these infos have no delay, so no host step is needed.
        Registry.NewInfoAdded.Subscribe(d => added.Add(d.InfoType.Name + " " + d.Info.Name));
        Registry.InfoRemoved.Subscribe(d => removed.Add(d.InfoType.Name + " " + d.Info.Name));
        Registry.LogDebug = true;

        var a1 = Add<InfoA>("a1");
        var b1 = Add<InfoB>("b1");
        var a2 = Add<InfoA>("a2");
        Assert.Equal(["a1", "a2"], Registry.GetInfosOfType<InfoA>().Select(i => i.Name));
        // Same, not Equal: the three ways of asking hand out one live list per class, so a list
        // fetched earlier shows later changes.
        Assert.Same(Registry.GetInfosOfType<InfoA>(), InfoA.GetAllInfos());
        Assert.Same(Registry.GetInfosOfType<InfoB>(), Registry.GetInfosOfType(typeof(InfoB)));
        Assert.Equal(["InfoA a1", "InfoB b1", "InfoA a2"], added);

        a1.SceneObject.SetActive(false);
        Assert.Equal(["a2"], Registry.GetInfosOfType<InfoA>().Select(i => i.Name));
        Assert.Equal(["InfoA a1"], removed);
        Assert.False(a1.IsRegistered);
        // Enabled again, it goes to the end of the list.
        a1.SceneObject.SetActive(true);
        Assert.Equal(["a2", "a1"], Registry.GetInfosOfType<InfoA>().Select(i => i.Name));

        Assert.True(w.Log.Contains("[Infos]:\tAdded info of type #" + typeof(InfoA).FullName + "#"));
        b1.SceneObject.SetActive(false);
        Assert.True(w.Log.Contains("[Infos]:\tRemoved info of type #" + typeof(InfoB).FullName + "#"));
        // A class without any infos gives an empty list, while a type that is no info class is
        // refused with an exception.
        Assert.Empty(Registry.GetInfosOfType(typeof(ExampleInfo3)));
        Assert.Throws<ArgumentException>(() => Registry.GetInfosOfType(typeof(string)));
    }

    [Fact]
    public void An_info_disabled_before_its_enable_step_finished_is_never_registered_and_its_disable_changes_nothing()
    {
        // At 1 s neither enable step has finished. One info is disabled there, and by 3 s the
        // other is registered, so the two differ in nothing but the early disable.
        using var w = new InfoSystemWorld();
        int removals = 0;
        Registry.InfoRemoved.Subscribe(_ => removals++);
        var slow = Add<ExampleInfo1>("slow");
        var kept = Add<ExampleInfo1>("kept");
        w.Host.RunFor(1f);
        Assert.Empty(Registry.GetInfosOfType<ExampleInfo1>());
        Assert.True(w.Log.Contains("[ExampleInfo1]: ExampleInfo1 started enabling."));

        slow.SceneObject.SetActive(false);
        // No removal is announced, because this info was never announced as added.
        Assert.Equal(0, removals);
        w.Host.RunFor(2f);
        Assert.Equal(["kept"], Registry.GetInfosOfType<ExampleInfo1>().Select(i => i.Name));
        // The example's own step runs to its end; only the registration is dropped.
        Assert.Equal(2, w.Log.Entries.Count(e => e.Condition == "[ExampleInfo1]: ExampleInfo1 is enabled."));
        Assert.False(slow.IsRegistered);
        // A node that no longer stands in its list changes nothing.
        kept.SceneObject.SetActive(false);
        // Disabling the info has already raised the one removal; this second call, with no node,
        // must not raise another.
        Registry.RemoveInfo(kept, null);
        Assert.Equal(1, removals);
    }

    [Fact]
    public void A_system_initialising_for_three_seconds_then_receives_the_infos_that_came_meanwhile_but_not_those_gone_again()
    {
        // The system is ready after 3 s. One info is there from the start, three arrive at 1 s and
        // two of those leave at 2 s; the last run ends at 3.2 s, just past the wait.
        using var w = new InfoSystemWorld();
        var before = Add<InfoA>("before");
        var system = Add<RecordingSystem>("system", s => s.EnableSeconds = 3f);
        Assert.False(system.Initialized.CurrentValue);
        w.Host.RunFor(1f);
        var during = Add<InfoB>("during");
        var gone = Add<InfoA>("gone");
        var removedEarly = Add<InfoB>("removedEarly");
        w.Host.RunFor(1f);
        gone.SceneObject.SetActive(false);
        removedEarly.SceneObject.SetActive(false);
        Assert.Empty(system.Events); // no hook, not even an update, before it is initialised

        w.Host.RunFor(1.2f);
        Assert.True(system.Initialized.CurrentValue);
        // The listed info first, then the arrivals in their order; nothing of the infos that left meanwhile,
        // and the removals before initialisation are dropped.
        Assert.Equal(["+A before", "+B during"], system.Reports);
        // One info of each class is left, so the first hooks after initialisation already see both
        // lists filled.
        Assert.Contains("update 1 1", system.Events);

        // From now on at once, both ways.
        Add<InfoA>("late");
        during.SceneObject.SetActive(false);
        Assert.Equal(["+A before", "+B during", "+A late", "-B during"], system.Reports);
    }

    [Fact]
    public void A_two_class_system_gets_both_live_lists_each_frame_and_step_and_is_told_again_of_every_info_at_its_next_enable()
    {
        // With no enable delay the system is initialised inside Add, so the first step already
        // brings its hooks.
        using var w = new InfoSystemWorld();
        var system = Add<RecordingSystem>("system");
        Add<InfoA>("a");
        w.Host.Step();
        Assert.Contains("update 1 0", system.Events);
        Assert.Contains("fixed 1 0", system.Events);
        var b = Add<InfoB>("b");
        system.Events.Clear();
        w.Host.Step(3);
        // Three steps give exactly three updates. Fixed steps are checked with a lower bound, as
        // their number per frame depends on accumulated time.
        Assert.Equal(3, system.Events.Count(e => e == "update 1 1"));
        Assert.True(system.Events.Count(e => e == "fixed 1 1") >= 3, "a fixed step every 0.02 s of a 0.1 s frame");

        system.Enabled = false;
        Assert.Equal("disable", system.Events[^1]);
        b.SceneObject.SetActive(false); // unseen while disabled
        system.Events.Clear();
        w.Host.Step();
        Assert.Empty(system.Events);
        system.Enabled = true;
        // Enabling goes through the lists afresh: the info still listed is reported a second time,
        // and the one that left meanwhile gets no late removal report.
        Assert.Equal(["+A a"], system.Reports);

        // A system without classes gets its plain hook; one without the marker none.
        var plain = Add<PlainSystem>("plain");
        w.Host.Step(2);
        Assert.Equal(2, plain.Frames);
    }

    [Fact]
    public void A_system_disabled_while_it_initialises_stays_uninitialised_and_a_failing_enable_step_leaves_it_so()
    {
        // The wait of 1 s is cut at 0.5 s and the run goes on to 1.5 s, so the step's end passes
        // while the system is disabled and must not initialise it.
        using var w = new InfoSystemWorld();
        Add<InfoA>("a");
        var system = Add<RecordingSystem>("system", s => s.EnableSeconds = 1f);
        w.Host.RunFor(0.5f);
        system.Enabled = false;
        w.Host.RunFor(1f);
        Assert.False(system.Initialized.CurrentValue);
        Assert.Equal(["disable"], system.Events);

        // Without a delay the second enable finishes on the spot, and the info follows the earlier
        // disable in the event list.
        system.EnableSeconds = 0f;
        system.Enabled = true;
        Assert.Equal(["disable", "+A a"], system.Events.Take(2));

        // The exception is thrown inside the system's task; it has to end up in the log rather
        // than in the test, and neither info reports nor updates may follow.
        var failing = Add<RecordingSystem>("failing", s => s.FailEnable = true);
        w.Host.Step(2);
        Assert.False(failing.Initialized.CurrentValue);
        Assert.Empty(failing.Events);
        Assert.Contains(w.Log.Entries, e => e.Type == LogType.Exception && e.Condition.Contains("enable failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_info_inactive_in_the_hierarchy_is_listed_but_not_reported()
    {
        using var w = new InfoSystemWorld();
        var system = Add<RecordingSystem>("system");
        // The object is inactive before the component is added, so the info does not register
        // itself and is put into the registry by hand.
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var info = hidden.AddComponent<InfoA>();
        Registry.AddInfo(info, out _);
        Assert.Contains(info, Registry.GetInfosOfType<InfoA>());
        Assert.Empty(system.Reports);

        // Nor when the system is enabled again and goes through the listed infos.
        system.Enabled = false;
        system.Enabled = true;
        // The disable hook is the sole entry: neither the direct registration nor the pass through
        // the list on enabling reported the hidden info.
        Assert.Equal(["disable"], system.Reports);
    }

    /// <summary>
    /// Three ways to break the rule: a system overriding OnStart, a system hiding OnUpdate with a
    /// method of its own, and an info overriding OnUpdate. Each message names the class and the
    /// method.
    /// </summary>
    public static TheoryData<Type, string> Prohibited => new()
    {
        { typeof(SystemWithOwnStart), "[BaseSystem]: Prohibited method declared! BaseSystem = " + typeof(SystemWithOwnStart).FullName + "; methodName = OnStart" },
        { typeof(SystemWithOwnUpdate), "[BaseSystem]: Prohibited method declared! BaseSystem = " + typeof(SystemWithOwnUpdate).FullName + "; methodName = OnUpdate" },
        { typeof(InfoWithOwnUpdate), "[BaseInfo]: Prohibited method declared! BaseInfo = " + typeof(InfoWithOwnUpdate).FullName + "; methodName = OnUpdate" },
    };

    [Theory]
    [MemberData(nameof(Prohibited))]
    public void A_class_that_declares_an_engine_step_of_its_own_is_reported_once_when_built_and_still_works(Type type, string message)
    {
        using var w = new InfoSystemWorld();
        var obj = new SceneObject("obj");
        var c = obj.AddComponent(type);
        // Checked before any step, so the error must come from adding the component; Single also
        // fails if it is logged twice.
        Assert.Single(w.Log.Entries, e => e.Type == LogType.Error && e.Condition == message);
        w.Host.Step(2);
        switch (c)
        {
            case SystemWithOwnStart s:
                Assert.Equal(1, s.Started);
                Assert.Equal(2, s.Updates);
                break;
            case SystemWithOwnUpdate s:
                // The hiding method adds 1000 per call, so a single call to it would show in the
                // count.
                Assert.Equal(2, s.Updates); // the layer's hooks, not the hiding method
                break;
            case InfoWithOwnUpdate i:
                Assert.Equal(2, i.Frames);
                Assert.True(i.IsRegistered);
                break;
        }
    }

    [Fact]
    public void The_layers_own_hooks_and_the_examples_are_not_reported()
    {
        // These classes override hooks that the layer itself offers, among them the plain OnUpdate
        // of a system without info classes, which must not be mistaken for the engine's step.
        using var w = new InfoSystemWorld();
        Add<PlainSystem>("plain");
        Add<ExampleSystem>("example");
        Add<ExampleSystem1>("example1");
        Add<ExampleSystem2>("example2");
        Add<ExampleInfo2>("info2");
        Add<RecordingSystem>("recording");
        Assert.DoesNotContain(w.Log.Entries, e => e.Condition.Contains("Prohibited method", StringComparison.Ordinal));
    }

    [Fact]
    public void The_example_systems_log_their_counts_and_registrations()
    {
        using var w = new InfoSystemWorld();
        Add<ExampleSystem2>("example2");
        Add<ExampleInfo3>("three");
        Add<ExampleInfo5>("five");
        Add<ExampleInfo2>("two");
        w.Host.Step();
        Assert.True(w.Log.Contains("[ExampleSystem2]: info three of ExampleInfo3 registered."));
        // The three infos added above fall into classes 3, 5 and 2, hence a count of one for each
        // of these and zero for the other two.
        Assert.True(w.Log.Contains("[ExampleSystem2]: 0 of infos1, 1 of infos2, 1 of infos3, 0 of infos4 and 1 of infos5."));

        Add<ExampleSystem>("example");
        // This system is still silent after 2 s and active by 3.2 s, when it also reports the info
        // that was listed before it was added.
        w.Host.RunFor(2f);
        Assert.False(w.Log.Contains("[ExampleSystem]: on update actions"));
        w.Host.RunFor(1.2f);
        Assert.True(w.Log.Contains("[ExampleSystem]: info two of ExampleInfo2 registered."));
        Assert.True(w.Log.Contains("[ExampleSystem]: on update actions on 0 of infos1 and 1 of infos2."));
    }

    [Fact]
    public void The_singleton_is_found_or_made_once_survives_loads_and_is_no_longer_handed_out_after_the_quit()
    {
        // The first read finds no instance in the scene and makes one; the second must return that
        // same object, which the count in the scene confirms.
        using var w = new InfoSystemWorld();
        var first = Infos.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Infos.Instance);
        Assert.Equal(typeof(Infos).FullName + " (Singleton)", first.SceneObject.Name);
        Assert.True(first.SceneObject.PersistAcrossLoads);
        Assert.Single(w.Host.Scene.FindAll<Infos>());

        w.Host.Quit();
        Assert.Null(Infos.Instance);
        Assert.True(w.Log.Contains("[Singleton] Instance '" + typeof(Infos).FullName + "' already destroyed. Returning null."));
    }

    [Fact]
    public void The_singleton_takes_an_instance_already_in_the_scene_and_none_once_one_was_destroyed()
    {
        using var w = new InfoSystemWorld();
        var placed = new SceneObject("placed").AddComponent<Infos>();
        Assert.Same(placed, Infos.Instance);
        // Destroying the instance is enough to end the singleton, without a quit: a later read
        // gives null instead of making a replacement.
        SceneObject.Destroy(placed.SceneObject);
        w.Host.Step();
        Assert.Null(Infos.Instance);
    }
}
