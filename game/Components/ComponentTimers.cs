using Engine;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// The reactive timers the level's objects keep in their disposable groups: one-shot delays and intervals on
/// game time, and the next frame. Clearing the group that holds a handle cancels what is still pending.
/// </summary>
internal static class ComponentTimers
{
    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public static IDisposable After(float seconds, Action action) =>
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, seconds)), LifetimeExtensions.GameTime).Subscribe(action, static (_, a) => a());

    /// <summary>Runs <paramref name="action"/> every <paramref name="seconds"/> of game time, the first time one period from now.</summary>
    public static IDisposable Every(float seconds, Action action) =>
        Observable.Interval(TimeSpan.FromSeconds(Math.Max(1e-3f, seconds)), LifetimeExtensions.GameTime).Subscribe(action, static (_, a) => a());

    /// <summary>Runs <paramref name="action"/> once, on the next frame's update step.</summary>
    public static IDisposable NextFrame(Action action) =>
        Observable.TimerFrame(1, Runtime.Current.UpdateFrames).Subscribe(action, static (_, a) => a());

    /// <summary>Puts a timer into a group and returns its handle.</summary>
    public static IDisposable In(this IDisposable handle, CompositeDisposable group)
    {
        group.Add(handle);
        return handle;
    }
}

/// <summary>
/// A one-shot game-time timer that an object keeps and starts again for each use (a human's fall, its vanish):
/// the clock's timer is made once, so a start allocates nothing. Starting again while it is pending moves it
/// to the new time; <see cref="Cancel"/> drops what is pending.
/// </summary>
internal sealed class RestartableTimer : IDisposable
{
    private readonly Action _action;
    private ITimer? _timer;
    private TimeProvider? _clock;

    public RestartableTimer(Action action)
    {
        _action = action;
        Make(LifetimeExtensions.GameTime);
    }

    /// <summary>True from a start until the step ran or was cancelled.</summary>
    public bool Pending { get; private set; }

    public void Start(float seconds)
    {
        var clock = LifetimeExtensions.GameTime;
        if (_timer == null || !ReferenceEquals(_clock, clock)) Make(clock);
        Pending = true;
        _timer!.Change(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Timeout.InfiniteTimeSpan);
    }

    // The clock's timer, stopped; made again only if the game's clock is another one (a new engine run).
    private void Make(TimeProvider clock)
    {
        _timer?.Dispose();
        _clock = clock;
        _timer = clock.CreateTimer(static s => ((RestartableTimer)s!).Fire(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public void Cancel()
    {
        if (!Pending) return;
        Pending = false;
        _timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void Fire()
    {
        if (!Pending) return;
        Pending = false;
        _action();
    }

    public void Dispose()
    {
        Pending = false;
        _timer?.Dispose();
        _timer = null;
        _clock = null;
    }
}
