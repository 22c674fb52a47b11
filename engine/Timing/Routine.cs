using System.Collections;

namespace Engine;

/// <summary>A step-by-step routine run by the frame loop on behalf of a component (see <see cref="Component.StartRoutine"/>).</summary>
public sealed class Routine
{
    internal Component? Host;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal bool Done;

    /// <summary>True until the routine has run its last step or was stopped.</summary>
    public bool IsRunning => !Done;

    /// <summary>Stops the routine; a finished routine is left as it is.</summary>
    public void Stop() => Routines.Stop(this);
}

/// <summary>Resume at the next frame's routine step after <see cref="Count"/> frames (1 = next frame).</summary>
public sealed class WaitFrames(int count)
{
    public int Count { get; } = Math.Max(0, count);
}

/// <summary>Resume once this many seconds of game time have passed (never within the same frame).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resume after the next fixed (physics) step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal enum WaitKind { Frames, GameTime, RealTime, EndOfFrame, Fixed, Until, While, Routine, Task }

internal struct RoutineWait
{
    public WaitKind Kind;
    public int Frame;
    public double Time;
    public long FixedStep;
    public Func<bool>? Condition;
    public Routine? Inner;
    public Task? Task;
}
