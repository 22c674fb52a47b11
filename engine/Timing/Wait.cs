/*
 * Hands out tasks backed by entries in the shared list s_pending, each with the frame, time or
 * fixed-step count it is due at. The public waits build a Pending and pass it to Add, which lists
 * it and hooks up the token. The loop drives OnUpdate, OnFixedStep and OnEndOfFrame; each calls
 * Run, which completes the entries that Ready accepts and then removes the finished ones. A
 * cancellation completes the task directly, without waiting for Run.
 */
namespace Engine;

/// <summary>
/// Awaitable waits in game time, real time, frames, fixed steps and conditions. They complete on the main
/// thread in the loop's routine step (fixed waits after a physics step, end-of-frame waits after drawing), and
/// the awaiting code continues inline there. A cancelled token ends the wait with a cancellation.
/// </summary>
public static class Wait
{
    private sealed class Pending
    {
        public required TaskCompletionSource Source;
        public WaitKind Kind;
        public int Frame;
        public double Time;
        public long Fixed;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
    }

    private static readonly List<Pending> s_pending = new();
    private static long s_fixedSteps;

    internal static void Reset()
    {
        s_pending.Clear();
        s_fixedSteps = 0;
    }

    /// <summary>
    /// Cancelled waits are still counted until the next Run sweeps them out.
    /// </summary>
    public static int PendingCount => s_pending.Count;

    public static Task NextFrame(CancellationToken ct = default) => Frames(1, ct);

    /// <summary>
    /// Zero and negative counts wait one frame; Frames(3) called in frame 10 completes in frame 13.
    /// </summary>
    public static Task Frames(int frames, CancellationToken ct = default) =>
        Add(new Pending { Source = New(), Kind = WaitKind.Frames, Frame = Clock.FrameCount + Math.Max(1, frames) }, ct);

    public static Task Seconds(float seconds, CancellationToken ct = default) =>
        Add(new Pending { Source = New(), Kind = WaitKind.GameTime, Frame = Clock.FrameCount, Time = Clock.Time + seconds }, ct);

    public static Task Seconds(TimeSpan time, CancellationToken ct = default) => Seconds((float)time.TotalSeconds, ct);

    public static Task RealSeconds(float seconds, CancellationToken ct = default) =>
        Add(new Pending { Source = New(), Kind = WaitKind.RealTime, Frame = Clock.FrameCount, Time = Clock.UnscaledTime + seconds }, ct);

    public static Task FixedStep(CancellationToken ct = default) =>
        Add(new Pending { Source = New(), Kind = WaitKind.Fixed, Fixed = s_fixedSteps }, ct);

    /// <summary>
    /// A wait made while Run is completing end-of-frame waits is not in that pass's snapshot, so it
    /// completes in a later end-of-frame pass although its frame number already matches.
    /// </summary>
    public static Task EndOfFrame(CancellationToken ct = default) =>
        Add(new Pending { Source = New(), Kind = WaitKind.EndOfFrame, Frame = Clock.FrameCount }, ct);

    /// <summary>Completes on the first frame (from the next one on) on which the condition holds.</summary>
    public static Task Until(Func<bool> condition, CancellationToken ct = default)
    {
        // The condition is tried at once, before the token is looked at: if it holds, or throws,
        // the caller gets a completed task even when the token is cancelled.
        if (SafeCheck(condition)) return Task.CompletedTask;
        return Add(new Pending { Source = New(), Kind = WaitKind.Until, Frame = Clock.FrameCount, Condition = condition }, ct);
    }

    /// <summary>
    /// None lets continuations run inside TrySetResult. RunContinuationsAsynchronously would queue
    /// them, taking the awaiting code out of the loop step.
    /// </summary>
    private static TaskCompletionSource New() => new(TaskCreationOptions.None);

    private static Task Add(Pending p, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        s_pending.Add(p);
        if (ct.CanBeCanceled)
        {
            // The callback runs on whichever thread cancels the token, or right here if the token
            // was cancelled since the check above. It leaves s_pending alone, so the list is not
            // changed from that thread.
            p.Registration = ct.Register(static state =>
            {
                var (pending, token) = ((Pending, CancellationToken))state!;
                pending.Source.TrySetCanceled(token);
            }, (p, ct));
        }
        return p.Source.Task;
    }

    internal static void OnFixedStep()
    {
        s_fixedSteps++;
        Run(WaitKind.Fixed);
    }

    internal static void OnUpdate() => Run(null);
    internal static void OnEndOfFrame() => Run(WaitKind.EndOfFrame);

    private static void Run(WaitKind? phase)
    {
        if (s_pending.Count == 0) return;
        // Completing a wait can run code that adds new ones, so the pass walks a copy and leaves
        // the new ones for a later pass.
        var snapshot = s_pending.ToArray();
        foreach (var p in snapshot)
        {
            if (p.Source.Task.IsCompleted) continue;
            if (!Ready(p, phase)) continue;
            // Releases the token's hold on this entry, which matters for a long-lived token. A
            // cancellation may still get in first, hence TrySetResult rather than SetResult.
            p.Registration.Dispose();
            // Completing runs the awaiting code inline, on this thread, inside the loop step.
            p.Source.TrySetResult();
        }
        s_pending.RemoveAll(static p => p.Source.Task.IsCompleted);
    }

    /// <summary>
    /// The strict frame comparison makes Seconds(0) complete in the next frame at the earliest.
    /// Kinds that this class does not create fall to false.
    /// </summary>
    private static bool Ready(Pending p, WaitKind? phase)
    {
        if (phase == WaitKind.Fixed) return p.Kind == WaitKind.Fixed && s_fixedSteps > p.Fixed;
        if (phase == WaitKind.EndOfFrame) return p.Kind == WaitKind.EndOfFrame && Clock.FrameCount >= p.Frame;
        return p.Kind switch
        {
            WaitKind.Frames => Clock.FrameCount >= p.Frame,
            WaitKind.GameTime => Clock.FrameCount > p.Frame && Clock.Time >= p.Time,
            WaitKind.RealTime => Clock.FrameCount > p.Frame && Clock.UnscaledTime >= p.Time,
            WaitKind.Until => Clock.FrameCount > p.Frame && SafeCheck(p.Condition!),
            _ => false,
        };
    }

    /// <summary>
    /// An error counts as the condition holding, so the wait ends instead of failing again on each
    /// frame.
    /// </summary>
    private static bool SafeCheck(Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex) { Log.Exception(ex); return true; }
    }
}
