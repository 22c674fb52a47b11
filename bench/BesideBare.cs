using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Glimmoth.Bench;

/// <summary>
/// A bare Jitter2 world run beside ours in a running loop: brought in line before our step (the bodies that
/// came) and after it (the poses ours reached), and stepped after ours. Our step (push-in, Jitter step,
/// write-back) and the bare step are timed apart, and what the bare world takes (time and bytes) is counted so
/// a frame's own figures can leave it out.
/// </summary>
internal sealed class BesideBare : IDisposable
{
    public readonly BareJitterWorld World;
    public readonly FrameTimes Ours, Bare;
    /// <summary>Steps are timed while set.</summary>
    public bool Measuring;
    /// <summary>All the time the bare world has taken (keeping it in line and stepping it), in stopwatch ticks.</summary>
    public double Ticks;
    /// <summary>All the bytes the bare world has allocated.</summary>
    public long Bytes;
    /// <summary>The time (ms) each stage of the Jitter step took in all the measured steps, ours and the bare world's.</summary>
    public readonly double[] OurStages, BareStages;
    private readonly List<IDisposable> _hooks = new();
    private readonly PhysicsWorld _ours;
    private long _stepStart;

    public BesideBare(PhysicsWorld ours, GameLoop loop, int steps)
    {
        _ours = ours;
        World = new BareJitterWorld(ours);
        OurStages = new double[(int)Jitter2.World.Timings.Last];
        BareStages = new double[(int)Jitter2.World.Timings.Last];
        Ours = new FrameTimes(steps);
        Bare = new FrameTimes(steps);
        // Made once: a delegate made per call would count in our frame's bytes.
        Action follow = World.Follow, followAndStep = FollowAndStep;
        // Bodies that came into our world (a pellet just fired) come into the bare one before either steps.
        _hooks.Add(loop.AddHook(FramePhase.Physics, () => Counted(follow), order: -1001));
        // Our step alone, without the contacts it then delivers to the game.
        _hooks.Add(loop.AddHook(FramePhase.Physics, () => _stepStart = Stopwatch.GetTimestamp(), order: -999));
        _hooks.Add(loop.AddHook(FramePhase.Physics, () =>
        {
            if (!Measuring) return;
            Ours.AddSince(_stepStart);
            AddStages(OurStages, _ours.Jitter);
        }, order: 999));
        // The bare step runs after our physics was timed, so it counts in no figure of ours.
        _hooks.Add(loop.AddHook(FramePhase.Contacts, () => Counted(followAndStep), order: 2000));
    }

    private void FollowAndStep()
    {
        World.Follow();
        long t0 = Stopwatch.GetTimestamp();
        World.Step(Clock.FixedDelta);
        if (!Measuring) return;
        Bare.AddSince(t0);
        AddStages(BareStages, World.World);
    }

    private static void AddStages(double[] into, Jitter2.World world)
    {
        var t = world.DebugTimings;
        for (int i = 0; i < into.Length; i++) into[i] += t[i];
    }

    /// <summary>
    /// Where the two steps part, per step: each stage of the Jitter step that takes at least 1 µs on either side,
    /// and what each spends outside Jitter's step (ours: push-in and write-back; bare: kinematic velocities and placed pellets).
    /// </summary>
    public string StageSplit()
    {
        var sb = new System.Text.StringBuilder();
        int n = Math.Max(1, Ours.Count);
        double ourInside = 0, bareInside = 0;
        for (int i = 0; i < OurStages.Length; i++)
        {
            double o = OurStages[i] / n, b = BareStages[i] / Math.Max(1, Bare.Count);
            ourInside += o;
            bareInside += b;
            if (o < 0.001 && b < 0.001) continue;
            sb.Append(CultureInfo.InvariantCulture, $" {(Jitter2.World.Timings)i} {o:F3}/{b:F3}");
        }
        sb.Append(CultureInfo.InvariantCulture, $"; outside Jitter's step {Ours.Mean - ourInside:F3}/{Bare.Mean - bareInside:F3}");
        return sb.ToString();
    }

    private void Counted(Action work)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
        work();
        Ticks += Stopwatch.GetTimestamp() - t0;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    public void Dispose()
    {
        foreach (var h in _hooks) h.Dispose();
        _hooks.Clear();
    }
}
