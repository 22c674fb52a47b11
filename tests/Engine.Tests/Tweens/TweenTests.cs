/*
 * Checks the tween system from the outside: values over time, delays, loops, eases, completion,
 * killing, reuse through a slot and heap use. A test opens a HeadlessHost, starts tweens through
 * Tweens or the Transform helpers, advances frames with Step or RunFor, and compares the value
 * that the setter last wrote. Unless a frame time is given, a frame lasts 1/60 s, so RunFor(1f) is
 * 60 frames. The tweens and the Clock belong to the current runtime, so the host must exist before
 * the first tween is made.
 */
using System.Numerics;
using Engine.Tweening;
using TestSupport;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// A class rather than a struct, so that the getter, the setter and the test share one value.
    /// The object can also serve as a tween's target for Tweens.Kill.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Sets no ease, so a test that gives none gets the default OutQuad; those that need plain
    /// fractions of the duration ask for Ease.Linear.
    /// </summary>
    private static Tween FloatTween(Box box, float to, float duration) => Tweens.To(() => box.Value, v => box.Value = v, to, duration);

    [Fact]
    public void A_tween_on_real_time_completes_while_time_is_stopped_and_one_on_game_time_does_not()
    {
        using var host = new HeadlessHost();
        var real = new Box();
        var game = new Box();
        int realDone = 0, gameDone = 0;
        var r = FloatTween(real, 10f, 1f).WithUnscaledTime().OnComplete(() => realDone++);
        var g = FloatTween(game, 10f, 1f).OnComplete(() => gameDone++);
        // Stopped after both tweens were made: each must follow its own clock frame by frame, not
        // a setting read when it was created.
        Clock.Scale = 0f;

        host.RunFor(1f);

        Assert.Equal(10f, real.Value);
        Assert.Equal(1, realDone);
        Assert.False(r.IsActive);
        Assert.Equal(0f, game.Value);
        Assert.Equal(0, gameDone);
        Assert.True(g.IsActive);

        // Half speed: the game tween is half way (OutQuad: 0.75 of the change) after a second of real time.
        Clock.Scale = 0.5f;
        // One real second at half speed is 0.5 s of game time. OutQuad at 0.5 is 1 - 0.5² = 0.75,
        // hence 7.5 of 10. The game tween kept its full duration through the stopped second.
        host.RunFor(1f);
        Assert.Equal(7.5f, game.Value, 3);
        Assert.True(g.IsActive);
    }

    [Fact]
    public void A_tween_reaches_its_end_on_the_frame_its_duration_runs_out()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var t = FloatTween(box, 1f, 1f).WithEase(Ease.Linear);
        // One frame short of the end: 59 of 60 frames, so the tween is still active at 59/60.
        host.Step(59);
        Assert.True(t.IsActive);
        Assert.Equal(59f / 60f, box.Value, 4);
        host.Step();
        Assert.True(t.IsComplete);
        // Compared exactly: sixty additions of 1/60 carry rounding errors, yet the tween must end
        // on the 60th frame and write the end value itself, not something close to it.
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_moving_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var box = new Box();
        var maker = new SceneObject("maker").AddComponent<Maker>();
        // Here the tween is made inside the frame, by a component's update. A tween made between
        // frames already moves in the next Step, as the test above shows; this one must not gain a
        // part of the frame it was born in.
        maker.Make = () => FloatTween(box, 1f, 1f).WithEase(Ease.Linear);
        host.Step();
        Assert.Equal(0f, box.Value);
        host.Step();
        Assert.Equal(1f / 60f, box.Value, 5);
    }

    /// <summary>
    /// Runs an action once from inside a frame's update. Without an action it does nothing, so it
    /// also serves as a plain component to hang a tween on.
    /// </summary>
    private sealed class Maker : Component
    {
        public Action? Make;

        protected override void OnUpdate()
        {
            Make?.Invoke();
            // Cleared after the call, or each later frame would start another tween on the same
            // value.
            Make = null;
        }
    }

    /// <summary>
    /// The value and the completion come apart here: without a delay the value is set before any
    /// frame runs, while the callback waits for a frame.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_tween_without_duration_applies_its_end_value_at_once_unless_it_waits(float delay, bool atOnce)
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 1f };
        int done = 0;
        var t = FloatTween(box, 5f, 0f).WithDelay(delay).OnComplete(() => done++);

        Assert.Equal(atOnce ? 5f : 1f, box.Value);
        Assert.Equal(0, done);
        // The delay plus one frame: for a delay of 0 that is a single step, enough for the
        // callback.
        host.RunFor(delay + 1f / 60f);
        Assert.Equal(5f, box.Value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
        // Further frames must not report the completion again.
        host.Step(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_relative_tween_without_duration_adds_to_the_value_at_once()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2f };
        // WithRelative comes after the tween is made, yet the value set at once must respect it: 2
        // + 3 = 5. Ending at 3 would mean it was ignored, and 6 that the 3 was applied first and
        // then added to.
        FloatTween(box, 3f, 0f).WithRelative();
        Assert.Equal(5f, box.Value);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_completes_once()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int done = 0;
        var t = FloatTween(box, 8f, 2f).OnComplete(() => done++);
        host.RunFor(0.5f);
        // A quarter of the way through, strictly between start and end, so the jump below is a
        // real one.
        Assert.InRange(box.Value, 0.1f, 7.9f);

        t.Kill(complete: true);
        Assert.Equal(8f, box.Value);
        Assert.Equal(1, done);
        // Both calls reach a tween that has already ended and must do nothing. The run that
        // follows is longer than the 2 s duration, so a tween left in the list would show itself
        // too.
        t.Kill(complete: true);
        t.Complete();
        host.RunFor(3f);
        Assert.Equal(1, done);
        Assert.Equal(8f, box.Value);

        // A tween still waiting out its delay reads its start and lands on its end too.
        var waiting = new Box { Value = 1f };
        int waitingDone = 0;
        // Killed before any frame, with 5 s of delay left: the start of 1 has to be read at this
        // moment, to give 1 + 4 = 5.
        FloatTween(waiting, 4f, 1f).WithDelay(5f).WithRelative().OnComplete(() => waitingDone++).Kill(true);
        Assert.Equal(5f, waiting.Value);
        Assert.Equal(1, waitingDone);
    }

    [Fact]
    public void Killing_with_completion_from_inside_the_completion_does_not_run_it_again()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int done = 0;
        // Declared apart from its assignment because the callback uses the variable; it is set by
        // the time the callback runs in a later frame.
        Tween? t = null;
        t = FloatTween(box, 1f, 0.1f).OnComplete(() =>
        {
            done++;
            // The tween must already count as completed when its callback runs, or this call would
            // start the completion again from within itself.
            t!.Kill(true);
        });
        host.RunFor(0.2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_without_completion_leaves_the_value_where_it_is()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int done = 0;
        var t = FloatTween(box, 8f, 2f).OnComplete(() => done++);
        host.RunFor(0.5f);
        float at = box.Value;
        t.Kill();
        host.RunFor(2f);
        Assert.Equal(at, box.Value);
        Assert.Equal(0, done);
        // A killed tween is inactive but not complete; that pair of flags tells it from one that
        // ran to its end.
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void Killing_the_tweens_of_an_object_leaves_their_values_and_spares_other_objects()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int done = 0;
        a.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        a.Transform.TweenScale(3f, 1f).OnComplete(() => done++);
        var fade = new Box();
        var probe = a.AddComponent<Maker>();
        // The target is a component of a, not a itself. Killing by object must find this tween
        // too, which is why the count below is 3: position, scale and this one.
        Tweens.To(() => fade.Value, v => fade.Value = v, 1f, 1f, probe).OnComplete(() => done++);
        b.Transform.TweenPosition(new Vector3(0, 10, 0), 1f);
        host.RunFor(0.5f);
        // Taken just before the kill, and compared exactly a second later: not even one more write
        // is allowed.
        Vector3 pos = a.Transform.Position, scale = a.Transform.LocalScale;
        float alpha = fade.Value;

        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(3, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        host.RunFor(1f);

        Assert.Equal(pos, a.Transform.Position);
        Assert.Equal(scale, a.Transform.LocalScale);
        Assert.Equal(alpha, fade.Value);
        Assert.Equal(0, done);
        // The other object's tween got 1.5 s for its 1 s duration, so it must have finished
        // undisturbed.
        Assert.Equal(new Vector3(0, 10, 0), b.Transform.Position);
    }

    [Fact]
    public void Killing_by_id_completes_only_the_tweens_with_that_id()
    {
        using var host = new HeadlessHost();
        var x = new Box();
        var y = new Box();
        FloatTween(x, 1f, 1f).WithId("fade");
        FloatTween(y, 1f, 1f).WithId("other");
        host.Step();
        Assert.Equal(1, Tweens.KillById("fade", complete: true));
        Assert.Equal(1f, x.Value);
        // Only one frame has passed for the other id: OutQuad gives 1 - (59/60)² = 0.033, far from
        // the end that a wrong match would have set.
        Assert.InRange(y.Value, 0.001f, 0.5f);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var o = new SceneObject("doomed");
        int done = 0;
        var move = o.Transform.TweenPosition(new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        // Still waiting out its delay when the object goes, so both a running and a waiting tween
        // are covered.
        var grow = o.Transform.TweenScale(2f, 1f).WithDelay(0.5f);
        host.RunFor(0.25f);
        SceneObject.Destroy(o);
        host.Step();
        Assert.False(o.IsAlive());
        // Runs past the time at which either tween would have ended (1 s and 1.5 s), so a late
        // write to the dead object or a late callback would be caught.
        host.RunFor(1.5f);

        Assert.False(move.IsActive);
        Assert.False(grow.IsActive);
        Assert.Equal(0, done);
        Assert.Empty(log.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_that_throws_is_logged_and_stopped_and_the_others_go_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var box = new Box();
        // The throwing setter belongs to a tween made before the good one, so a failure that broke
        // off the update would also hold up the good tween.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        var good = FloatTween(box, 1f, 0.5f);
        host.RunFor(1f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, box.Value);
        // One entry for the whole second: the tween is stopped at its first failure instead of
        // failing again on each frame.
        Assert.Single(log.Errors, e => e.Contains("broken setter", StringComparison.Ordinal));
    }

    /// <summary>
    /// The end value follows from the number of passes: a yoyo rests at its start after an even
    /// number and at its end after an odd one, while a restart ends at the end value.
    /// </summary>
    [Theory]
    [InlineData(2, LoopMode.Yoyo, 0f, 2)]
    [InlineData(3, LoopMode.Yoyo, 1f, 3)]
    [InlineData(3, LoopMode.Restart, 1f, 3)]
    public void Finite_loops_end_where_their_last_pass_ends(int loops, LoopMode mode, float end, int passes)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int done = 0;
        var t = FloatTween(box, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, mode).OnComplete(() => done++);
        host.RunFor(0.25f);
        Assert.Equal(0.5f, box.Value, 3);
        // 0.6 s in all: one pass of 0.5 s plus 0.1 s, so 0.2 of the second pass.
        host.RunFor(0.35f);
        // A fifth into the second pass: a yoyo is on its way back, a restart on its way out again.
        Assert.Equal(mode == LoopMode.Yoyo ? 0.8f : 0.2f, box.Value, 3);
        Assert.Equal(1, t.CompletedLoops);
        // As long as all the passes together, and 0.6 s have gone already, so the tween is over
        // whatever the number of loops.
        host.RunFor(0.5f * loops);
        Assert.Equal(end, box.Value);
        Assert.Equal(1, done);
        Assert.Equal(passes, t.CompletedLoops);
    }

    [Fact]
    public void A_yoyo_pass_plays_the_ease_backwards()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var box = new Box();
        FloatTween(box, 1f, 1f).WithEase(Ease.InCubic).WithLoops(2, LoopMode.Yoyo);
        host.Step(2);
        float outward = box.Value; // t = 0.2
        // 1.8 s in all. Playing the ease backwards gives 0.2³ = 0.008 again; running InCubic
        // forwards from the end to the start would give 1 - 0.8³ = 0.488.
        host.Step(16);             // 0.8 s into the way back: t = 0.2 again
        Assert.Equal(outward, box.Value, 4);
        Assert.Equal(0.008f, outward, 4);
    }

    [Fact]
    public void An_endless_yoyo_keeps_going_and_completing_it_rests_at_the_start()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("pulse");
        var t = o.Transform.TweenScale(1.2f, 0.3f).WithEase(Ease.OutSine).WithLoops(-1, LoopMode.Yoyo);
        host.RunFor(10.15f);
        Assert.True(t.IsActive);
        // 10.15 / 0.3 = 33.8, so 33 passes are done and the 34th is under way, which keeps the
        // scale strictly between its two ends.
        Assert.Equal(33, t.CompletedLoops);
        Assert.InRange(o.Transform.LocalScale.X, 1.001f, 1.199f);
        // An endless tween has no last pass to finish; completing it puts a yoyo back at its start
        // scale.
        t.Complete();
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void A_relative_turn_of_1080_degrees_makes_three_whole_turns_and_ends_where_it_should()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var wheel = new SceneObject("wheel").Transform;
        // A starting yaw makes the local Z axis differ from the world's, so a turn about the wrong
        // axis would disturb the Y angle checked in the loop.
        wheel.LocalEulerAngles = new Vector3(0, 30, 0);
        Quaternion start = wheel.LocalRotation;
        float turned = 0f;
        float lastZ = wheel.LocalEulerAngles.Z;
        bool stopped = false;
        // The second turn is started by the first one's completion, at the rotation the first
        // left: 1080 degrees brings the wheel back to its start, and 1170 more leave it 90 degrees
        // past.
        wheel.TweenRotateBy(new Vector3(0, 0, 1080), 3f).WithEase(Ease.InSine)
            .OnComplete(() => wheel.TweenRotateBy(new Vector3(0, 0, 1080 + 90), 4f).WithEase(Ease.OutQuad)
                .OnComplete(() => stopped = true));

        // Both turns take 7 s, or 700 frames of 0.01 s; the limit of 800 ends the loop if the
        // chain never finishes.
        for (int i = 0; i < 800 && !stopped; i++)
        {
            host.Step();
            float z = wheel.LocalEulerAngles.Z;
            // Adds up the small signed changes, since the angle itself wraps. This works because a
            // frame turns less than 180 degrees: the fastest moment is about 585 degrees a second,
            // under 6 a frame.
            turned += Maths.DeltaAngle(lastZ, z);
            lastZ = z;
            Assert.Equal(30f, wheel.LocalEulerAngles.Y, 2);
        }

        Assert.True(stopped);
        // 1080 + 1170 = 2250. A plain blend between the first and last rotation would reach the
        // right pose but lose the whole turns, and this sum would show it.
        Assert.Equal(2250f, turned, 1);
        // The extra 90 degrees stand on the right of the product because the turn is about the
        // wheel's own axis.
        Quaternion expected = start * Rotations.Euler(0, 0, 90);
        Assert.True(Rotations.Angle(expected, wheel.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_world_turn_spins_a_child_about_the_world_axis()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.EulerAngles = new Vector3(90, 0, 0);
        var child = new SceneObject("child", parent).Transform;
        child.TweenRotateBy(new Vector3(0, 450, 0), 1f, Space.World);
        host.RunFor(1f);
        // The child starts with its parent's rotation. A world turn multiplies from the left, and
        // 450 degrees end like 90; a turn about the child's own Y axis would put the factors the
        // other way round.
        Quaternion expected = Rotations.Euler(0, 90, 0) * Rotations.Euler(90, 0, 0);
        Assert.True(Rotations.Angle(expected, child.Rotation) < 0.01f);
    }

    [Fact]
    public void Turning_to_a_yaw_takes_the_shorter_way()
    {
        using var host = new HeadlessHost();
        var boss = new SceneObject("boss").Transform;
        boss.EulerAngles = new Vector3(0, 350, 0);
        var yaws = new List<float>();
        // From 350 to 20 is 30 degrees forward through 0, against 330 backward. The yaw is logged
        // on each update, because the end pose alone would not tell the two ways apart.
        boss.TweenYaw(20f, 1f).OnUpdate(() => yaws.Add(boss.EulerAngles.Y));
        host.RunFor(1f);
        Assert.Equal(20f, boss.EulerAngles.Y, 2);
        // Across 0, never round the long way through 180.
        Assert.All(yaws, y => Assert.True(y >= 349.9f || y <= 20.01f, $"yaw {y}"));
    }

    [Fact]
    public void Single_axis_moves_compose_with_a_relative_hop_and_chain_on_completion()
    {
        using var host = new HeadlessHost();
        var boss = new SceneObject("boss").Transform;
        boss.Position = new Vector3(1, 0, 1);
        bool landed = false;
        // Three tweens drive one transform at once, so each must write its own axis and leave the
        // others as they are. The hop takes 0.5 s up and 0.5 s down, as long as the two moves.
        boss.TweenPositionY(2f, 0.5f).WithRelative().WithEase(Ease.OutCubic).WithLoops(2, LoopMode.Yoyo);
        boss.TweenPositionX(4f, 1f).WithEase(Ease.OutCubic);
        boss.TweenPositionZ(-3f, 1f).WithEase(Ease.OutCubic).OnComplete(() => landed = true);
        host.RunFor(0.5f);
        // The top of the hop, where the first pass ends and the way back begins.
        Assert.Equal(2f, boss.Position.Y, 3);
        host.RunFor(0.5f);
        Assert.True(landed);
        Assert.Equal(new Vector3(4, 0, -3), boss.Position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_out_and_returns_to_its_start()
    {
        using var host = new HeadlessHost();
        Vector3 offset = new(1, 2, 3);
        var origin = offset;
        var distances = new List<float>();
        // Driven through a getter and setter pair like any other value; the clock is stopped
        // below, so it moves on unscaled time alone.
        Tweens.Shake(() => offset, v => offset = v, 1f, 0.7f, 15, 45f, fadeOut: true).WithUnscaledTime()
            .OnUpdate(() => distances.Add(Vector3.Distance(offset, origin)));
        Clock.Scale = 0f;
        host.RunFor(1f);

        Assert.Equal(origin, offset);
        // One update per frame, the last frame included: 60 in one second.
        Assert.Equal(60, distances.Count);
        Assert.All(distances, d => Assert.True(d <= 0.7f + 1e-4f));
        // Compares the largest offsets of the first 20 frames and the last 15. Single frames would
        // not do, as a shake swings back near its origin in between.
        float early = distances.Take(20).Max(), late = distances.Skip(45).Max();
        Assert.True(early > 0.4f, $"early {early}");
        Assert.True(late < early * 0.5f, $"late {late} early {early}");
    }

    [Fact]
    public void A_delayed_call_runs_once_on_its_clock_and_dies_with_its_target()
    {
        using var host = new HeadlessHost();
        int game = 0, real = 0, orphan = 0;
        Tweens.Delay(0.5f, () => game++);
        Tweens.Delay(0.5f, () => real++, unscaled: true);
        var owner = new SceneObject("owner");
        Tweens.Delay(0.5f, () => orphan++, target: owner);
        Clock.Scale = 0f;
        host.RunFor(0.6f);
        // While game time stands still only the unscaled call has run; the other two have not used
        // up any of their delay.
        Assert.Equal((0, 1), (game, real));
        // Destroyed while its call is still pending, and before game time moves again, so the 0.5
        // s would run out on a target that is gone.
        SceneObject.Destroy(owner);
        Clock.Scale = 1f;
        host.RunFor(1f);
        Assert.Equal((1, 1, 0), (game, real, orphan));
    }

    [Fact]
    public void A_curve_ease_follows_the_designers_keys()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var box = new Box();
        // Up to the end value by half time, a smooth swell past it, and back to it at the end.
        var curve = EaseCurve.Smooth((0f, 0f), (0.5f, 1f), (1f, 1f));
        var seen = new List<float>();
        FloatTween(box, 10f, 1f).WithEase(curve).OnUpdate(() => seen.Add(box.Value));
        host.Step(10);
        Assert.Equal(10, seen.Count);
        // Entry i is taken at time (i + 1) / 10, so this is 0.3. A cubic that leaves the first key
        // with slope 2 and passes the middle one with slope 1 gives 0.672 there, times 10;
        // straight lines between the keys would give 6.
        Assert.Equal(6.72f, seen[2], 2);
        Assert.Equal(10f, seen[4], 3);
        // At 0.8 the same slope of 1 at the middle key carries the curve to about 1.048, so the
        // value swells to roughly 10.48. An ease clamped to 1 would fail here.
        Assert.True(seen[7] > 10.1f);
        Assert.Equal(10f, seen[9], 3);
    }

    /// <summary>
    /// InOutQuad and InOutCubic are sampled off the middle, where both would give 0.5 and could not
    /// be told apart: 2 · 0.25² = 0.125, and 1 - 4 · 0.25³ = 0.9375.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseMidpoints => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InOutSine, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EaseMidpoints))]
    public void Eases_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_and_all_but_punch_end_at_1_with_back_and_punch_overshooting()
    {
        // Goes through the enum itself, so an ease added later is held to the same end points
        // without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
            Assert.Equal(ease == Ease.Punch ? 0f : 1f, Eases.Evaluate(ease, 1f), 5);
        }
        // 101 samples from 0 to 1 in steps of 0.01, so an index in this array is also a time in
        // hundredths.
        var samples = Enumerable.Range(0, 101).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Eases.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Eases.Evaluate(Ease.InBack, t)) < -0.05f);
        float[] punch = samples.Select(t => Eases.Evaluate(Ease.Punch, t)).ToArray();
        Assert.Equal(1f, punch.Max(), 1);
        // Index 20 stands for time 0.2: the peak must come in the first fifth.
        Assert.True(Array.IndexOf(punch, punch.Max()) < 20, "the punch hits early");
        Assert.True(punch.Min() < 0f, "and wobbles back past the start");
    }

    [Fact]
    public void A_punch_squash_on_one_axis_comes_back_to_the_rest_scale()
    {
        using var host = new HeadlessHost();
        var barrel = new SceneObject("barrel").Transform;
        barrel.LocalScale = new Vector3(2, 2, 2);
        float widest = 0f;
        // Punch is 0 at both ends, so the forward pass and the backward one each finish at the
        // rest scale. The peak in between reaches the tween's end value, 2.2.
        barrel.TweenScaleX(2.2f, 0.2f).WithEase(Ease.Punch).WithLoops(2, LoopMode.Yoyo)
            .OnUpdate(() => widest = MathF.Max(widest, barrel.LocalScale.X));
        // Two passes of 0.2 s end at 0.4 s, so the tween is over when the scale is compared
        // exactly.
        host.RunFor(0.5f);
        Assert.Equal(2.2f, widest, 1);
        Assert.Equal(new Vector3(2, 2, 2), barrel.LocalScale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var boxes = new Box[300];
        var things = new Transform[300];
        for (int i = 0; i < 300; i++)
        {
            boxes[i] = new Box();
            // Endless loops keep the tweens running through the measurement: 300 objects with
            // three kinds of tween make the 900 counted at the end.
            FloatTween(boxes[i], 1f, 2f).WithLoops(-1, LoopMode.Yoyo);
            things[i] = new SceneObject("t" + i).Transform;
            things[i].TweenPosition(new Vector3(i, 1, 0), 1.5f).WithLoops(-1, LoopMode.Yoyo);
            things[i].TweenRotateBy(new Vector3(0, 720, 0), 3f).WithLoops(-1).WithUnscaledTime();
        }
        host.Step(3);
        var system = Runtime.Current.System<TweenSystem>();
        // From here the tween system is stepped by itself, so that the rest of the frame's work is
        // not counted. This first call stays outside the measured span.
        system.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) system.Step();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(900, Tweens.ActiveCount);
    }

    [Fact]
    public void A_glide_kept_in_a_slot_runs_again_exactly_like_a_new_tween()
    {
        using var host = new HeadlessHost();
        var fresh = new Box();
        var kept = new Box();
        // Held in variables so that every call passes the same two delegates: a slot takes its
        // tween up again only for the accessors that tween was made with.
        Func<float> get = () => kept.Value;
        Action<float> set = v => kept.Value = v;
        Tween? slot = null;
        int freshDone = 0, keptDone = 0;

        // The first glide carries set-up of its own (loops, a callback): the ones after it run without any.
        FloatTween(fresh, 0.2f, 0.25f).WithLoops(2, LoopMode.Yoyo).OnComplete(() => freshDone++);
        var first = Tweens.To(ref slot, get, set, 0.2f, 0.25f).WithLoops(2, LoopMode.Yoyo).OnComplete(() => keptDone++);
        Assert.Same(first, slot);
        var values = new List<(float Fresh, float Kept)>();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                values.Add((fresh.Value, kept.Value));
            }
        }
        // Two passes of 0.25 s take 30 frames, so 40 let both tweens complete and rest at 0.
        Run(40);
        Assert.False(first.IsActive);

        // Each glide starts from where the last left the value: the first two after the last has completed (it has
        // left the running list), the third in the frame the second is killed (it is still listed: one advance a frame).
        (float To, Ease Ease, int Frames)[] glides = [(0.6f, Ease.OutCubic, 40), (0.9f, Ease.OutCubic, 5), (1.4f, Ease.Linear, 30)];
        foreach (var (to, ease, frames) in glides)
        {
            // Stopping comes before starting: a slot whose tween still runs gets a new tween
            // instead of the old one, and the Same check below would fail.
            Tweens.Kill(fresh);
            Tweens.Kill(kept);
            Tweens.To(() => fresh.Value, v => fresh.Value = v, to, 0.5f, fresh).WithEase(ease).WithUnscaledTime();
            var again = Tweens.To(ref slot, get, set, to, 0.5f, kept).WithEase(ease).WithUnscaledTime();
            Assert.Same(first, again);
            Assert.True(again.IsActive);
            Assert.Same(kept, again.Target);
            Run(frames);
        }

        // The callbacks belonged to the first glide. A second count would mean that the reused
        // tween had kept its old set-up.
        Assert.Equal(1, freshDone);
        Assert.Equal(1, keptDone);
        Assert.Equal(1.4f, kept.Value);
        // Compares with == on purpose: the reused tween must do the same arithmetic as a new one
        // in each recorded frame, not just end at the same value.
        for (int i = 0; i < values.Count; i++) Assert.True(values[i].Fresh == values[i].Kept, $"frame {i}: {values[i]}");
    }

    [Fact]
    public void A_slot_leaves_a_running_tween_alone_and_reuses_only_its_own_accessors()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        Tween? slot = null;
        var running = Tweens.To(ref slot, get, set, 1f, 1f);
        host.Step(10);
        // The slot's tween is still running, so a new one is made and takes its place in the slot;
        // the first runs on without it.
        var second = Tweens.To(ref slot, get, set, 2f, 1f);
        Assert.NotSame(running, second);
        Assert.True(running.IsActive);
        Assert.Same(second, slot);

        // A stopped tween of other accessors is not taken over.
        second.Kill();
        running.Kill();
        var other = new Box();
        var third = Tweens.To(ref slot, () => other.Value, v => other.Value = v, 3f, 1f);
        Assert.NotSame(second, third);
        host.RunFor(1.1f);
        Assert.Equal(3f, other.Value);
        // Had the third call taken over the stopped tween, it would have come back to life here
        // and written to the wrong box.
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Running_a_glide_again_through_its_slot_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Func<float> get = () => box.Value;
        Action<float> set = v => box.Value = v;
        // A vector's glide beside it, through its own slot (a popup's scale).
        var scale = Vector3.One;
        Func<Vector3> getScale = () => scale;
        Action<Vector3> setScale = v => scale = v;
        Tween? slot = null, scaleSlot = null;
        void Glide(float to)
        {
            // Both tweens have the box as their target, so one call stops the pair and leaves both
            // slots free for reuse.
            Tweens.Kill(box);
            Tweens.To(ref slot, get, set, to, 0.3f, box).WithEase(Ease.OutCubic).WithUnscaledTime();
            Tweens.To(ref scaleSlot, getScale, setScale, new Vector3(1f + to), 0.3f, box).WithEase(Ease.OutBack).WithUnscaledTime();
        }
        // Makes the two tweens that the slots keep, so that this cost falls outside the count.
        Glide(0.1f);
        host.Step();
        // Half the glides start after the last has completed and left the list, half in the frame it is killed;
        // only the calls are counted, not the frames between them.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long bytes = 0;
            for (int i = 0; i < 100; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Glide(i / 100f);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // A glide lasts 0.3 s, or 18 frames: after one frame the next call finds it
                // running, after 30 it has long ended.
                host.Step(i % 2 == 0 ? 1 : 30);
            }
            // The lowest of three rounds is kept, so a one-time allocation in one of them does not
            // matter, while a call that allocates regularly shows up in all three.
            fewest = Math.Min(fewest, bytes);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Ending_the_runtime_drops_its_tweens()
    {
        var box = new Box();
        // Leaving this block ends the first runtime while its tween still has most of its way to
        // go.
        using (var host = new HeadlessHost())
        {
            FloatTween(box, 1f, 1f);
            host.Step();
        }
        using var next = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        next.RunFor(1f);
        // One frame brought the value to about 0.033. The second runtime lasts the tween's full
        // duration, so a tween carried over would have driven it to 1.
        Assert.True(box.Value < 0.1f);
    }
}
