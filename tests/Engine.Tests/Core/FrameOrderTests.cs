/*
 * Pins down the order of work within a frame and how game time, real time, fixed steps and timers
 * relate. Each test picks a frame time on its HeadlessHost, steps it by hand and compares journals
 * or counts with values worked out from that time. Clock supplies the scale and step limits
 * through static properties, so tests set them after creating their host.
 */
using Engine;
using R3;
using Xunit;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var loop = host.Runtime.Loop;
        // Every phase writes its own name, so the phases show up in the same journal as the probe,
        // timer and routine entries and can be ordered against them.
        foreach (var phase in Enum.GetValues<FramePhase>())
            loop.AddHook(phase, () => journal.Add(phase.ToString()));
        var p = new SceneObject("a").AddComponent<Probe>();
        // Replaced after AddComponent, which has already run wake and enable, so those two entries
        // don't reach the shared journal.
        p.Journal = journal;
        Observable.EveryUpdate().Take(2).Subscribe(_ => journal.Add("frameProvider"));
        // Due at 0.01 s, inside the single 0.02 s frame, so it must fire in the frame under test.
        Observable.Timer(TimeSpan.FromSeconds(0.01)).Subscribe(_ => journal.Add("timer"));
        p.StartRoutine(Steps(journal));
        journal.Clear();

        host.Step();
        // The frame is as long as one fixed step, so the fixed, Physics and Contacts group appears
        // exactly once. Changing the frame time would repeat or drop it.
        Assert.Equal([
            "WindowEvents", "Input", "InputEvents",
            "p.start", "p.fixed", "Physics", "Contacts",
            "timer", "frameProvider", "p.update", "routine", "Tweens", "Animation", "p.late", "Layout",
            "Render", "endOfFrame", "Audio",
        ], journal);
    }

    /// <summary>
    /// The first yield moves the routine into the stepped frame, after update; the second holds it
    /// until that frame has rendered.
    /// </summary>
    private static System.Collections.IEnumerator Steps(List<string> journal)
    {
        yield return null;
        journal.Add("routine");
        yield return WaitEndOfFrame.Instance;
        journal.Add("endOfFrame");
    }

    [Fact]
    public void Game_time_stops_at_scale_zero_while_real_time_runs_on()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var p = new SceneObject("a").AddComponent<Probe>();
        host.Step(10);
        Assert.Equal(0.5f, Clock.Time, 3);
        int fixedBefore = p.Journal.Count(j => j == "p.fixed");
        // Ten frames of 0.05 s give 0.5 s, which holds 25 fixed steps of 0.02 s.
        Assert.Equal(25, fixedBefore);

        Clock.Scale = 0f;
        host.Step(10);
        Assert.Equal(0.5f, Clock.Time, 3);
        Assert.Equal(1.0f, Clock.UnscaledTime, 3);
        Assert.Equal(fixedBefore, p.Journal.Count(j => j == "p.fixed"));
    }

    [Fact]
    public void Fixed_steps_keep_fifty_a_real_second_when_the_step_follows_the_time_scale()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var p = new SceneObject("a").AddComponent<Probe>();
        Clock.Scale = 0.3f;
        // One real second is 0.3 s of game time, and 0.3 / 0.006 = 50 steps. With the step left at
        // 0.02 there would be only 15, making physics jerky in slow motion.
        Clock.FixedDelta = 0.02f * 0.3f;
        host.RunFor(1f);
        Assert.InRange(p.Journal.Count(j => j == "p.fixed"), 49, 51);
        Assert.Equal(0.3f, Clock.Time, 2);
    }

    [Fact]
    public void Timers_fire_in_due_order_within_the_frame_and_one_due_this_frame_fires_this_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fired = new List<string>();
        Observable.Timer(TimeSpan.FromSeconds(0.09)).Subscribe(_ => fired.Add("b"));
        // The inner timer counts from this one's due time, not from the end of the frame: 0.03 +
        // 0.02 = 0.05 falls before b at 0.09. Counted from the frame's end it would be due at 0.12
        // and fire a frame late.
        Observable.Timer(TimeSpan.FromSeconds(0.03)).Subscribe(_ =>
        {
            fired.Add("a");
            // Due within this frame too: fires in this same frame.
            Observable.Timer(TimeSpan.FromSeconds(0.02)).Subscribe(_ => fired.Add("a2"));
        });
        Observable.Timer(TimeSpan.FromSeconds(0.15)).Subscribe(_ => fired.Add("c"));
        host.Step();
        Assert.Equal(["a", "a2", "b"], fired);
        host.Step();
        Assert.Equal(["a", "a2", "b", "c"], fired);
    }

    [Fact]
    public void Real_time_timers_run_at_time_scale_zero_and_game_time_timers_wait()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Clock.Scale = 0f;
        bool real = false, game = false;
        // Given the host's real-time provider, this timer passes 0.5 s on the sixth frame at the
        // latest. The other uses the default provider, which follows game time and stands still at
        // scale zero.
        Observable.Timer(TimeSpan.FromSeconds(0.5), host.Runtime.RealTime).Subscribe(_ => real = true);
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => game = true);
        host.Step(6);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void An_interval_catches_up_on_a_long_frame_but_not_after_a_stall()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        int ticks = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.02)).Subscribe(_ => ticks++);
        host.Step(2); // 0.1 s: five ticks
        Assert.Equal(5, ticks);
        ticks = 0;
        host.FrameTime = 1f; // clipped to the 0.1 s maximum frame: still caught up
        host.Step();
        Assert.Equal(5, ticks);
        ticks = 0;
        Clock.MaximumDelta = 2f; // a two-second stall: missed ticks past a quarter second are dropped
        host.FrameTime = 2f;
        host.Step();
        // Full catch-up would be 2 / 0.02 = 100 ticks. A quarter second holds 12.5, and the range
        // leaves room on both sides.
        Assert.InRange(ticks, 10, 15);
        // The limit is static, so it is put back to 0.1 s for code that runs later.
        Clock.MaximumDelta = 0.1f;
    }
}
