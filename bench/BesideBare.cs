using System.Diagnostics;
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
    private readonly List<IDisposable> _hooks = new();
    private long _stepStart;

    public BesideBare(PhysicsWorld ours, GameLoop loop, int steps)
    {
        World = new BareJitterWorld(ours);
        Ours = new FrameTimes(steps);
        Bare = new FrameTimes(steps);
        // Made once: a delegate made per call would count in our frame's bytes.
        Action follow = World.Follow, followAndStep = FollowAndStep;
        // Bodies that came into our world (a pellet just fired) come into the bare one before either steps.
        _hooks.Add(loop.AddHook(FramePhase.Physics, () => Counted(follow), order: -1001));
        // Our step alone, without the contacts it then delivers to the game.
        _hooks.Add(loop.AddHook(FramePhase.Physics, () => _stepStart = Stopwatch.GetTimestamp(), order: -999));
        _hooks.Add(loop.AddHook(FramePhase.Physics, () => { if (Measuring) Ours.AddSince(_stepStart); }, order: 999));
        // The bare step runs after our physics was timed, so it counts in no figure of ours.
        _hooks.Add(loop.AddHook(FramePhase.Contacts, () => Counted(followAndStep), order: 2000));
    }

    private void FollowAndStep()
    {
        World.Follow();
        long t0 = Stopwatch.GetTimestamp();
        World.Step(Clock.FixedDelta);
        if (Measuring) Bare.AddSince(t0);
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
