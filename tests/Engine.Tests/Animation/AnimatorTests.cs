/*
 * Checks how an Animator drives a one-bone rig from an AnimationGraph, with curve evaluation
 * tested on its own. The animator tests open a headless host with a 0.02 s frame, build a graph
 * from the Turn and Sweep clips, hand it to Rig, then advance frames and read the state or the
 * arm's angle. Turn holds one fixed angle, so the angle tells which clip poses the arm and how far
 * a fade has gone.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A one-bone clip that turns "Arm" about x to the given angle and holds it.</summary>
    private static AnimationClip Turn(string name, float degrees, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Bone("Arm").Key(0f, Rotations.Euler(degrees, 0, 0)).Key(length, Rotations.Euler(degrees, 0, 0));
        return clip;
    }

    /// <summary>A clip that sweeps "Arm" about x from 0 to 90 degrees over its length.</summary>
    private static AnimationClip Sweep(float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip("Sweep", length, loop);
        clip.Bone("Arm").Key(0f, Quaternion.Identity).Key(length, Rotations.Euler(90, 0, 0));
        return clip;
    }

    /// <summary>
    /// The child has to be named "Arm", as the clips address their bone by that name. Without a
    /// Play call the animator starts in the layer's first state.
    /// </summary>
    private static (Animator Animator, Transform Arm) Rig(AnimationGraph graph)
    {
        var root = new SceneObject("rig");
        var arm = new SceneObject("Arm", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Graph = graph;
        return (animator, arm);
    }

    /// <summary>
    /// A unit quaternion's W is the cosine of half its angle: 60 degrees gives W 0.866, and twice
    /// the arc cosine is 60 again. Abs is needed because q and -q are the same rotation; the clamp
    /// keeps a W rounded just past 1 from turning Acos into NaN. The sign is lost, so -30 reads as
    /// 30.
    /// </summary>
    private static float ArmAngle(Transform arm) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(arm.LocalRotation.W), 0f, 1f)) * Maths.Rad2Deg;

    [Fact]
    public void A_trigger_stays_set_until_a_transition_takes_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var graph = new AnimationGraph().Parameter("Throw", ParameterKind.Trigger).Parameter("Ready", ParameterKind.Bool);
        var layer = graph.Layer();
        layer.State("Busy", Turn("Busy", 0));
        layer.State("Idle", Turn("Idle", 10));
        layer.State("Throw", Turn("Throw", 60));
        layer.States[0].To("Idle", 0f).When("Ready");
        layer.States[1].To("Throw", 0f).When("Throw");
        var (animator, _) = Rig(graph);

        // "Busy" has no transition that tests the trigger: it waits, for as long as it takes.
        animator.SetTrigger("Throw");
        host.RunFor(2f);
        Assert.True(animator.IsTriggerSet("Throw"));
        Assert.True(animator.GetCurrentState().IsName("Busy"));

        // Ready lets Busy go to Idle, where the waiting trigger opens the transition to Throw;
        // three frames leave room for both hops.
        animator.SetBool("Ready", true);
        host.Step(3);
        Assert.True(animator.GetCurrentState().IsName("Throw"));
        Assert.False(animator.IsTriggerSet("Throw"));
        // Taken once: it does not fire again.
        layer.States[2].To("Idle", 0f).When("Ready");
        // Ready is still true, so Throw returns to Idle. Were the trigger still set, Idle would go
        // to Throw again, so resting in Idle shows that it was consumed.
        host.Step(3);
        Assert.True(animator.GetCurrentState().IsName("Throw") || animator.GetCurrentState().IsName("Idle"));
        host.Step(3);
        Assert.True(animator.GetCurrentState().IsName("Idle"));
    }

    [Fact]
    public void A_transition_cross_fades_the_pose_and_exit_times_wait_for_the_clip()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var graph = new AnimationGraph();
        var layer = graph.Layer();
        layer.State("A", Turn("A", 0, length: 0.5f, loop: false));
        layer.State("B", Turn("B", 80));
        var t = layer.States[0].To("B", duration: 0.4f);
        // An exit time of 1 opens the transition once A has played its whole 0.5 s; no parameter
        // is tested.
        t.HasExitTime = true;
        t.ExitTime = 1f;
        var (animator, arm) = Rig(graph);

        host.RunFor(0.4f);
        Assert.True(animator.GetCurrentState().IsName("A"));
        Assert.False(animator.IsInTransition());
        host.RunFor(0.3f); // exit at 0.5 s, then 0.2 s into a 0.4 s fade
        Assert.True(animator.IsInTransition());
        // Halfway through a fade from 0 to 80 degrees the arm is near 40.
        Assert.InRange(ArmAngle(arm), 25f, 55f);
        host.RunFor(0.4f);
        Assert.True(animator.GetCurrentState().IsName("B"));
        Assert.Equal(80f, ArmAngle(arm), 1);
    }

    [Fact]
    public void Overrides_swap_clips_and_a_negative_speed_parameter_plays_backwards()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var dance = Turn("Dance", 30);
        var graph = new AnimationGraph().Parameter("Speed", ParameterKind.Float, 1f);
        var layer = graph.Layer();
        layer.State("Dance", dance);
        var sweep = layer.State("Run", Sweep(1f, loop: true));
        sweep.SpeedParameter = "Speed";
        var (animator, arm) = Rig(graph);
        host.Step(2);
        Assert.Equal(30f, ArmAngle(arm), 1);

        // Replace is given the very clip object that the Dance state holds, and the swap has to
        // reach the running state without a new Play call.
        animator.Overrides = new AnimationOverrides(graph, "Variant").Replace(dance, Turn("Dance2", 70));
        host.Step(2);
        Assert.Equal(70f, ArmAngle(arm), 1);
        Assert.Contains(animator.Clips, c => c.Name == "Dance2");
        Assert.DoesNotContain(animator.Clips, c => c.Name == "Dance");

        // The last argument is a fraction of the clip. Speed changes before the next frame, so the
        // whole 0.2 s runs backwards: 0.5 - 0.2 = 0.3, and 0.3 of 90 degrees is 27.
        animator.Play("Run", 0, 0.5f);
        animator.SetFloat("Speed", -1f);
        host.RunFor(0.2f);
        Assert.InRange(ArmAngle(arm), 25f, 30f); // 0.5 → 0.3 of the sweep
        Assert.InRange(animator.GetCurrentState().NormalizedTime, 0.28f, 0.32f);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_and_root_motion_moves_its_own_transform()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var walk = Sweep(1f);
        // The root track covers 2 units along z in 1 s, so half a second of root motion moves the
        // animator about 1 unit.
        walk.RootMotion = new BoneTrack("").Key(0f, Quaternion.Identity, Vector3.Zero).Key(1f, Quaternion.Identity, new Vector3(0, 0, 2));
        var graph = new AnimationGraph();
        graph.Layer().State("Walk", walk);
        var (animator, arm) = Rig(graph);
        var owner = new SceneObject("owner");
        animator.Transform.SetParent(owner.Transform);

        host.RunFor(0.5f);
        var pose = arm.LocalRotation;
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
        animator.Enabled = false;
        arm.LocalRotation = pose;
        host.RunFor(0.5f);
        Assert.Equal(pose, arm.LocalRotation);

        animator.Enabled = true;
        animator.ApplyRootMotion = true;
        host.RunFor(0.5f);
        Assert.InRange(animator.Transform.LocalPosition.Z, 0.9f, 1.1f);
        Assert.Equal(Vector3.Zero, owner.Transform.Position);
    }

    /// <summary>
    /// Kill is reached through the string in the clip event, so renaming it means changing that
    /// string too.
    /// </summary>
    public sealed class Receiver : Component
    {
        public int Kills;
        public void Kill() => Kills++;
    }

    [Fact]
    public void Clip_events_call_a_method_by_name_once_per_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var clip = Sweep(0.5f, loop: true).Event(0.25f, "Kill");
        var graph = new AnimationGraph();
        graph.Layer().State("S", clip);
        var (animator, _) = Rig(graph);
        var receiver = animator.SceneObject.AddComponent<Receiver>();
        // The event falls at 0.25 s and 0.75 s; the third pass would reach it at 1.25 s, after
        // this run ends.
        host.RunFor(1.1f);
        Assert.Equal(2, receiver.Kills);
    }

    [Fact]
    public void Curves_pass_through_their_keys_interpolate_smoothly_and_wrap()
    {
        var line = Curve.Linear(0f, 0f, 2f, 10f);
        Assert.Equal(5f, line.Evaluate(1f), 4);
        Assert.Equal(10f, line.Evaluate(5f), 4);
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        var smooth = Curve.Smooth((0f, 0f), (1f, 3f), (2f, 1f));
        Assert.Equal(3f, smooth.Evaluate(1f), 4);
        smooth.PostWrap = CurveWrap.Loop;
        // The keys span 0 to 2, so looping maps 2.5 to 0.5, while ping-pong turns back at 2 and
        // maps it to 1.5.
        Assert.Equal(smooth.Evaluate(0.5f), smooth.Evaluate(2.5f), 4);
        smooth.PostWrap = CurveWrap.PingPong;
        Assert.Equal(smooth.Evaluate(1.5f), smooth.Evaluate(2.5f), 4);
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }
}
