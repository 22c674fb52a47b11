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
