using System.Diagnostics;
using Engine;

namespace Glimmoth.Bench;

/// <summary>
/// The cost of a level's fight per frame, single thread: 300 crowd humans following the player, 20 of them
/// limp, pellets in flight. It prints the whole frame of the headless loop (game logic, physics, navigation,
/// animation: no drawing) with physics, navigation and animation apart, the bytes allocated per frame, and
/// then our physics step against a bare Jitter2 world kept body for body like ours (<see cref="BareJitterWorld"/>),
/// stepped after ours on each step of the same run, with where the two steps part stage by stage.
/// Run: <c>dotnet run -c Release --project bench -- frames combat [frames] [humans]</c>.
/// </summary>
public sealed class CombatFrameCost : IFrameCostProgram
{
    public string Name => "combat";
    public string Description => "300 crowd humans following the player, 20 limp, pellets in flight: frame cost, split, allocation; physics vs bare Jitter2";

    private const float Frame = 1f / 60f;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        int humans = args.Length > 1 && int.TryParse(args[1], out int h) ? h : CombatScene.GameHumans;
        Log.EchoToConsole = false;
        var r = Measure(humans, frames);
        Console.WriteLine($"fight: {r.Humans} crowd humans ({r.Limp} limp), {r.PelletsInFlight:F1} pellets in flight on average ({r.PelletsEnded} ended), " +
                          $"{r.Bodies} bodies, {frames} frames of 1/60 s ({r.Steps} physics steps)");
        Console.WriteLine($"  frame         {r.Frame.Summary()}: game logic, physics, navigation, animation (the bare world's steps taken out)");
        Console.WriteLine($"  physics       {r.PhysicsMs:F3} ms/frame");
        Console.WriteLine($"  navigation    {r.NavigationMs:F3} ms/frame");
        Console.WriteLine($"  animation     {r.AnimationMs:F3} ms/frame");
        Console.WriteLine($"  game logic    {r.Frame.Mean - r.PhysicsMs - r.NavigationMs - r.AnimationMs:F3} ms/frame (the rest: updates, contacts handled, pellets, steering)");
        Console.WriteLine($"  allocated     {r.BytesPerFrame:F1} bytes/frame, {r.Collections} gen-0 collections");
        Console.WriteLine($"physics step against bare Jitter2 ({r.BareBodies} bodies each, same shapes, masses, joints, limits, motions and pair rules; " +
                          $"potential pairs kept: ours {r.OurPairs}, bare {r.BarePairs}):");
        var (ours, bare) = (r.Ours!, r.Bare!);
        Console.WriteLine($"  our step  {ours.Summary()} (push-in, Jitter step, write-back)");
        Console.WriteLine($"  bare step {bare.Summary()} (kinematic velocities, placed pellets, Jitter step)");
        Console.WriteLine($"  ms a step, ours/bare:{r.Stages}");
        Console.WriteLine($"  ratio {ours.Mean / bare.Mean:F2}x (means), {ours.Median / bare.Median:F2}x (medians)");
    }

    internal sealed record Result(int Humans, int Limp, int Bodies, int BareBodies, long Steps, double PelletsInFlight, int PelletsEnded,
        FrameTimes Frame, double PhysicsMs, double NavigationMs, double AnimationMs, double BytesPerFrame, int Collections,
        FrameTimes? Ours, FrameTimes? Bare, int OurPairs, int BarePairs, string Stages);

    /// <summary>
    /// Runs a fight of <paramref name="humans"/> crowd humans for <paramref name="frames"/> frames after warming it up;
    /// with <paramref name="beside"/> a bare Jitter2 world is kept in line and stepped after each of our steps
    /// (without it, the step figures and the bare side's are left out).
    /// </summary>
    internal static Result Measure(int humans, int frames, bool beside = true)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var scene = CombatScene.Build(humans);
        host.Step(30);
        scene.KnockDown();
        var physics = PhysicsWorld.Current;
        var loop = host.Runtime.Loop;

        var clock = new Stopwatch();
        long physicsTicks = 0, navTicks = 0, animTicks = 0;
        using var h1 = loop.AddHook(FramePhase.Physics, () => clock.Restart(), order: -1000);
        using var h2 = loop.AddHook(FramePhase.Contacts, () => physicsTicks += clock.ElapsedTicks, order: 1000);
        using var h3 = loop.AddHook(FramePhase.Animation, () => clock.Restart(), order: -1000);
        using var h4 = loop.AddHook(FramePhase.Animation, () => { navTicks += clock.ElapsedTicks; clock.Restart(); }, order: -99);
        using var h5 = loop.AddHook(FramePhase.Animation, () => animTicks += clock.ElapsedTicks, order: 1000);

        // The bare world: copied from ours once it has settled, then kept in line and stepped after each of our steps.
        using var bare = beside ? new BesideBare(physics, loop, frames * 2) : null;

        host.Step(600);
        physicsTicks = navTicks = animTicks = 0;

        if (bare != null) bare.Measuring = true;
        long steps0 = physics.StepCount;
        int ended0 = scene.Combat.Ended;
        long inFlight = 0;
        var times = new FrameTimes(frames);
        GC.Collect();
        int gcs = GC.CollectionCount(0);
        long bareBytes = bare?.Bytes ?? 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            double bareBefore = bare?.Ticks ?? 0;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times.AddSince(t0, (bare?.Ticks ?? 0) - bareBefore);
            inFlight += scene.Combat.Bullets.Count;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - ((bare?.Bytes ?? 0) - bareBytes);
        gcs = GC.CollectionCount(0) - gcs;
        long steps = physics.StepCount - steps0;
        double Ms(double ticks) => FrameTimes.Milliseconds(ticks) / frames;
        return new Result(scene.Humans, scene.Crowd.Count(h => h.IsRagdoll), physics.BodyCount, bare?.World.BodyCount ?? 0, steps,
            inFlight / (double)frames, scene.Combat.Ended - ended0, times,
            Ms(physicsTicks), Ms(navTicks), Ms(animTicks), allocated / (double)frames, gcs, bare?.Ours, bare?.Bare,
            physics.Jitter.DynamicTree.HashSetInfo.Count, bare?.World.World.DynamicTree.HashSetInfo.Count ?? 0,
            bare?.StageSplit() ?? "");
    }
}
