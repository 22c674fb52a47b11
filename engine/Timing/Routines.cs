/*
 * Runs each routine as a stack of enumerators, with the running ones kept in the shared list
 * s_active. Start and StartDetached add a routine and call Advance, which runs steps until one
 * yields something to wait for; SetWait then records that wait on the routine. OnUpdate,
 * OnFixedStep and OnEndOfFrame each go through RunPhase, which asks IsReady about the listed
 * routines and advances those whose wait is over. Stopping marks a routine Done at once, but it
 * stays in s_active until a RunPhase ends.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Runs component routines. A routine's first step runs inside <see cref="Start"/>; later steps resume in the
/// loop's routine step (after the per-frame callbacks), after a fixed step, or after drawing, as their wait
/// says. Routines stop when their component is disabled or destroyed.
/// </summary>
public static class Routines
{
    private static readonly List<Routine> s_active = new();
    private static long s_fixedSteps;

    internal static void Reset()
    {
        s_active.Clear();
        s_fixedSteps = 0;
    }

    /// <summary>
    /// Counts routines that are done but not yet swept out by RunPhase.
    /// </summary>
    public static int ActiveCount => s_active.Count;

    public static Routine? Start(Component host, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!host.Running)
        {
            Log.Warning($"Routine '{steps.GetType().Name}' not started: {host} is not active.");
            return null;
        }
        var r = new Routine { Host = host };
        r.Stack.Push(steps);
        (host.RoutinesList ??= new List<Routine>()).Add(r);
        // Both lists hold the routine before its first step runs, so a StopAll made from inside
        // that step finds it. The returned routine is already done if its steps never had to wait.
        s_active.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Starts a routine that belongs to no component (it runs until done or stopped).</summary>
    public static Routine StartDetached(IEnumerator steps)
    {
        var r = new Routine();
        r.Stack.Push(steps);
        s_active.Add(r);
        Advance(r);
        return r;
    }

    internal static void Stop(Routine r)
    {
        if (r.Done) return;
        r.Done = true;
        r.Stack.Clear();
        r.Host?.RoutinesList?.Remove(r);
    }

    internal static void StopAll(Component host)
    {
        var list = host.RoutinesList;
        if (list == null || list.Count == 0) return;
        foreach (var r in list.ToArray())
        {
            r.Done = true;
            r.Stack.Clear();
        }
        list.Clear();
    }

    internal static void OnFixedStep()
    {
        s_fixedSteps++;
        RunPhase(WaitKind.Fixed);
    }

    internal static void OnUpdate() => RunPhase(null);
    internal static void OnEndOfFrame() => RunPhase(WaitKind.EndOfFrame);

    private static void RunPhase(WaitKind? phase)
    {
        if (s_active.Count == 0) return;
        // A step may start other routines, which adds to s_active, so the pass walks a copy. Those
        // new routines had their first step in Start and are not looked at in this pass.
        var snapshot = s_active.ToArray();
        foreach (var r in snapshot)
        {
            // A routine advanced earlier in this pass may have stopped this one.
            if (r.Done) continue;
            if (!IsReady(r, phase)) continue;
            Advance(r);
        }
        s_active.RemoveAll(static r => r.Done);
    }

    /// <summary>
    /// The recorded frame or count holds a routine back: a wait made at fixed step 5 needs the
    /// count to reach 6, and WaitSeconds(0) made in frame 10 resumes in frame 11 at the earliest.
    /// Waits on a routine or task ask only whether it has ended, so a stopped routine or a failed
    /// task also releases the waiter.
    /// </summary>
    private static bool IsReady(Routine r, WaitKind? phase)
    {
        ref var w = ref r.Wait;
        if (phase == WaitKind.Fixed) return w.Kind == WaitKind.Fixed && s_fixedSteps > w.FixedStep;
        if (phase == WaitKind.EndOfFrame) return w.Kind == WaitKind.EndOfFrame && Clock.FrameCount >= w.Frame;
        // The per-frame routine step.
        return w.Kind switch
        {
            WaitKind.Frames => Clock.FrameCount >= w.Frame,
            WaitKind.GameTime => Clock.FrameCount > w.Frame && Clock.Time >= w.Time,
            WaitKind.RealTime => Clock.FrameCount > w.Frame && Clock.UnscaledTime >= w.Time,
            WaitKind.Until => Clock.FrameCount > w.Frame && Check(w.Condition!, true),
            WaitKind.While => Clock.FrameCount > w.Frame && !Check(w.Condition!, false),
            WaitKind.Routine => w.Inner!.Done,
            WaitKind.Task => w.Task!.IsCompleted,
            _ => false,
        };
    }

    /// <summary>
    /// The onError value makes a throwing condition end the wait: true for Until, false for While,
    /// whose result IsReady negates.
    /// </summary>
    private static bool Check(Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception ex) { Log.Exception(ex); return onError; }
    }

    private static void Advance(Routine r)
    {
        while (!r.Done)
        {
            if (r.Stack.Count == 0)
            {
                Finish(r);
                return;
            }
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An error in a nested enumerator ends the whole routine; the enumerators beneath
                // it are dropped, not resumed.
                Log.Exception(ex, r.Host);
                Finish(r);
                return;
            }
            // Stopping has already emptied the stack, so going on to Pop would throw.
            if (r.Done) return; // stopped from inside its own step
            if (!more)
            {
                // The parent goes on in this same call, so neither entering nor leaving a nested
                // enumerator costs a frame.
                r.Stack.Pop();
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            SetWait(r, y);
            return;
        }
    }

    private static void Finish(Routine r)
    {
        r.Done = true;
        r.Stack.Clear();
        r.Host?.RoutinesList?.Remove(r);
    }

    private static void SetWait(Routine r, object? y)
    {
        // At frame 10, a null, WaitFrames(0) or an unrecognised value resumes in frame 11. An
        // end-of-frame wait is due in frame 10 itself, unless it is made during the end-of-frame
        // step, which puts it off to frame 11.
        int frame = Clock.FrameCount;
        r.Wait = y switch
        {
            null => new RoutineWait { Kind = WaitKind.Frames, Frame = frame + 1 },
            WaitFrames f => new RoutineWait { Kind = WaitKind.Frames, Frame = frame + Math.Max(1, f.Count) },
            WaitSeconds s => new RoutineWait { Kind = WaitKind.GameTime, Frame = frame, Time = Clock.Time + s.Seconds },
            WaitRealSeconds s => new RoutineWait { Kind = WaitKind.RealTime, Frame = frame, Time = Clock.UnscaledTime + s.Seconds },
            WaitEndOfFrame => new RoutineWait { Kind = WaitKind.EndOfFrame, Frame = Loop.InEndOfFrame ? frame + 1 : frame },
            WaitFixedStep => new RoutineWait { Kind = WaitKind.Fixed, FixedStep = s_fixedSteps },
            WaitUntil u => new RoutineWait { Kind = WaitKind.Until, Frame = frame, Condition = u.Condition },
            WaitWhile w => new RoutineWait { Kind = WaitKind.While, Frame = frame, Condition = w.Condition },
            Routine inner => new RoutineWait { Kind = WaitKind.Routine, Inner = inner },
            Task t => new RoutineWait { Kind = WaitKind.Task, Task = t },
            _ => new RoutineWait { Kind = WaitKind.Frames, Frame = frame + 1 },
        };
    }

    private static GameLoop Loop => Runtime.Require().Loop;
}
