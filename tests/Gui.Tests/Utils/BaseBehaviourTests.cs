/*
 * Checks how behaviours receive broadcast signals, cache their sibling components and run delayed
 * actions. Each test gets its own HeadlessHost with one Listener from Make and moves time only by
 * stepping that host, so the frame in which an action runs is exact. The delay tests compare that
 * frame with the frame of the call. Clock.Scale is static, so a test that changes it has to put it
 * back.
 */
using Engine;
using Quorvel.Utils;
using TestSupport;
using Xunit;

namespace Gui.Tests.Utils;

public class BaseBehaviourTests
{
    public class Listener : BaseBehaviour
    {
        /// <summary>
        /// Marks are appended in the order they arrive, so a test can compare the whole sequence
        /// and not only the count.
        /// </summary>
        [NonSerialized] public readonly List<TriggerMark> Marks = new();
        protected override void OnTrigger(TriggerMark mark) => Marks.Add(mark);
    }

    /// <summary>
    /// Builds the host before the first object and hands it over undisposed, so the caller must
    /// take it into a using variable.
    /// </summary>
    private static (HeadlessHost Host, Listener L) Make()
    {
        var host = new HeadlessHost();
        var l = new SceneObject("L").AddComponent<Listener>();
        return (host, l);
    }

    [Fact]
    public void A_signal_reaches_every_behaviour_between_its_wake_and_its_destroy()
    {
        var (host, a) = Make();
        using var _ = host;
        var b = new SceneObject("B").AddComponent<Listener>();
        BaseBehaviour.Trigger(TriggerMark.EndBattle);
        SceneObject.Destroy(b.SceneObject);
        // The step lets the destroy finish before the second signal, which b must no longer hear.
        host.Step();
        BaseBehaviour.Trigger(TriggerMark.FullHp);
        Assert.Equal([TriggerMark.EndBattle, TriggerMark.FullHp], a.Marks);
        Assert.Equal([TriggerMark.EndBattle], b.Marks);
    }

    [Fact]
    public void Cached_accessors_fetch_again_once_the_cached_component_is_gone()
    {
        var (host, l) = Make();
        using var _ = host;
        // A failed lookup is not kept: this gives null, yet the Animator added next is found.
        Assert.Null(l.ThisAnimator);
        var first = l.SceneObject.AddComponent<Animator>();
        Assert.Same(first, l.ThisAnimator);
        SceneObject.Destroy(first);
        host.Step();
        var second = l.SceneObject.AddComponent<Animator>();
        Assert.Same(second, l.ThisAnimator);
        Assert.Same(l.SceneObject, l.ThisSceneObject);
        Assert.Same(l.Transform, l.ThisTransform);
        Assert.Null(l.ThisRectTransform);
    }

    /// <summary>The frame (after the call's frame 0) in which each helper runs its action, by phase.</summary>
    public static TheoryData<string, int> Delays => new()
    {
        { "Call0", 2 },
        { "OnNextFrame", 1 },
        { "OnEndOfFrame", 0 },
        // At 60 frames a second the run's first fixed step of 0.02 s comes in its second frame.
        { "OnFixedUpdate", 2 },
        { "WaitForFrames3", 3 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Delay_helpers_wait_their_frames_on_an_active_object_and_run_at_once_on_an_inactive_one(string helper, int frames)
    {
        var (host, l) = Make();
        using var _ = host;
        // -1 marks an action that has not run, since a real frame difference is never below zero
        // here.
        int ranAt = -1;
        int start = Clock.FrameCount;
        // The default arm serves WaitForFrames3, so a new row in Delays needs its own arm or it
        // would silently test that helper.
        Routine? Start(Action a) => helper switch
        {
            "Call0" => l.Call(0f, a),
            "OnNextFrame" => l.OnNextFrame(a),
            "OnEndOfFrame" => l.OnEndOfFrame(a),
            "OnFixedUpdate" => l.OnFixedUpdate(a),
            _ => l.WaitForFrames(3, a),
        };
        var routine = Start(() => ranAt = Clock.FrameCount - start);
        Assert.NotNull(routine);
        Assert.Equal(-1, ranAt);
        // Stops at the first run; five steps are enough because the slowest row needs three.
        for (int i = 0; i < 5 && ranAt < 0; i++) host.Step();
        // The end-of-frame helper runs after the drawing of the call's own frame, which the first step ends.
        Assert.Equal(frames == 0 ? 1 : frames, ranAt);

        // With the object inactive no routine is started: the action runs inside the call and the
        // helper returns null.
        l.SceneObject.SetActive(false);
        bool now = false;
        Assert.Null(Start(() => now = true));
        Assert.True(now);
    }

    [Fact]
    public void Waiting_for_no_frames_runs_inside_the_call_and_hands_back_a_finished_routine()
    {
        var (host, l) = Make();
        using var _ = host;
        bool ran = false;
        var r = l.WaitForFrames(0, () => ran = true);
        Assert.True(ran);
        Assert.NotNull(r);
        Assert.False(r!.IsRunning);
        // A null action is accepted and still yields a finished routine.
        Assert.False(l.WaitForFrames(0, null)!.IsRunning);
    }

    [Fact]
    public void Waiting_for_initialisation_logs_the_object_and_a_missing_one_never_arrives()
    {
        var (host, l) = Make();
        using var _ = host;
        using var logs = new LogCapture();
        bool present = false, missing = false;
        l.WaitingForInitialize("ready", () => present = true);
        l.WaitingForInitialize(null, () => missing = true);
        Assert.Contains("ready", logs.Of(LogType.Log));
        // The log line is written inside the call, but the action waits for the next step even
        // when the object is already there.
        Assert.False(present);
        host.Step();
        Assert.True(present);
        host.Step(30);
        Assert.False(missing);
    }

    [Fact]
    public void A_repeating_real_time_timer_keeps_its_pace_while_the_game_is_paused()
    {
        var (host, l) = Make();
        using var _ = host;
        int realTicks = 0, gameTicks = 0;
        // The first flag makes the timer repeat and the second makes it count real time; the
        // shorter overload below follows the scaled clock.
        Routine? real = l.StartBehaviourTimer(0.5f, true, true, () => realTicks++);
        l.StartBehaviourTimer(0.5f, true, () => gameTicks++);
        Clock.Scale = 0f;
        try
        {
            // Each wait counts from the frame its tick ran in: four ticks of 31 frames at 60 a second.
            host.RunFor(2.1f);
        }
        finally
        {
            Clock.Scale = 1f;
        }
        // 2.1 s is 126 frames: the fourth tick falls at 4 x 31 = 124 and a fifth would need 155.
        Assert.Equal(4, realTicks);
        Assert.Equal(0, gameTicks);
        l.StopBehaviourTimer(ref real);
        Assert.Null(real);
        host.RunFor(1.1f);
        Assert.Equal(4, realTicks);
        // The game timer was held, not lost: 1.1 s is 66 frames, enough for two waits of 31 but
        // not three.
        Assert.Equal(2, gameTicks);
        Assert.Null(((Component?)null).StartBehaviourTimer(1f, () => { }));
    }
}
