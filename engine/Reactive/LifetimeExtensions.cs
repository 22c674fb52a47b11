using R3;

namespace Engine;

/// <summary>Ties subscriptions and timers to the lifetime of scene objects.</summary>
public static class LifetimeExtensions
{
    /// <summary>Disposes the handle when the scene object is destroyed (not when it is merely deactivated).</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner) where T : IDisposable
    {
        owner.OnDestroyDispose(disposable);
        return disposable;
    }

    /// <summary>Disposes the handle when the component's scene object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        if (!owner.IsAlive())
        {
            disposable.Dispose();
            return disposable;
        }
        owner.SceneObject.OnDestroyDispose(disposable);
        return disposable;
    }

    /// <summary>The stream of every frame's update step, ending when the owner is destroyed.</summary>
    public static Observable<Unit> EveryUpdate(this Component owner) =>
        Observable.EveryUpdate(owner.SceneObject.DestroyToken);

    /// <summary>Real-time (unscaled) clock of the running engine.</summary>
    public static TimeProvider RealTime => Runtime.Current.RealTime;

    /// <summary>Game-time (scaled) clock of the running engine.</summary>
    public static TimeProvider GameTime => Runtime.Current.GameTime;
}
