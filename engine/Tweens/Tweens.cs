using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Makes and controls tweens of the running engine. Values are reached through a getter and a setter, so any
/// property can be tweened; <see cref="TransformTweens"/> adds the moves, turns and scales of transforms.
/// </summary>
public static class Tweens
{
    /// <summary>The ease a tween follows unless it is given another.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem System => Runtime.Current.System<TweenSystem>();

    private static T Launch<T>(T tween, object? target) where T : Tween
    {
        tween.WithTarget(target);
        tween.Launch(System);
        return tween;
    }

    // ---------------- values ----------------

    public static Tween To(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        Launch(new ValueTween<float, FloatMath>(get, set, to, duration), target);

    /// <summary>
    /// The same tween as <see cref="To(Func{float}, Action{float}, float, float, object?)"/>, kept in
    /// <paramref name="slot"/>: once the tween held there has stopped (completed or killed) and moves the same
    /// getter and setter, it runs again instead of a new one being made, so a value that glides again and again
    /// costs no allocation per glide. A running tween in the slot is left alone and a new one takes the slot.
    /// Only the slot's holder may keep the handle: the next call through the slot reuses the object.
    /// </summary>
    public static Tween To(ref Tween? slot, Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        Relaunch<float, FloatMath>(ref slot, get, set, to, duration, target);

    /// <summary>A vector's glide kept in a slot, as <see cref="To(ref Tween?, Func{float}, Action{float}, float, float, object?)"/>.</summary>
    public static Tween To(ref Tween? slot, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, object? target = null) =>
        Relaunch<Vector3, Vector3Math>(ref slot, get, set, to, duration, target);

    private static Tween Relaunch<T, TMath>(ref Tween? slot, Func<T> get, Action<T> set, T to, float duration, object? target)
        where TMath : struct, ITweenMath<T>
    {
        var system = System;
        if (slot is ValueTween<T, TMath> kept && kept.CanRelaunch(system, get, set))
        {
            kept.Reset(to, duration);
            return Launch(kept, target);
        }
        return slot = Launch(new ValueTween<T, TMath>(get, set, to, duration), target);
    }

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, object? target = null) =>
        Launch(new ValueTween<Vector2, Vector2Math>(get, set, to, duration), target);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, object? target = null) =>
        Launch(new ValueTween<Vector3, Vector3Math>(get, set, to, duration), target);

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration, object? target = null) =>
        Launch(new ValueTween<Color, ColorMath>(get, set, to, duration), target);

    /// <summary>Turns a rotation along the shorter arc to <paramref name="to"/>.</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration, object? target = null) =>
        Launch(new ValueTween<Quaternion, QuaternionMath>(get, set, to, duration), target);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return To(() => from, onValue, to, duration, target);
    }

    /// <summary>Fades an alpha (any 0-to-1 value reached through a getter and a setter).</summary>
    public static Tween Fade(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        To(get, set, to, duration, target);

    /// <summary>
    /// Shakes a vector about its value at the start: <paramref name="vibrato"/> jumps a second of up to
    /// <paramref name="strength"/>, each within <paramref name="randomness"/> degrees of reversing the last,
    /// shrinking to nothing when <paramref name="fadeOut"/>; it ends at the start value.
    /// </summary>
    public static Tween Shake(Func<Vector3> get, Action<Vector3> set, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Launch(new ShakeTween(get, set, duration, strength, vibrato, randomness, fadeOut), target);
    }

    /// <summary>Turns a rotation by Euler angles that may pass 360° (see <see cref="TransformTweens.TweenRotateBy"/>).</summary>
    public static Tween Turn(Func<Quaternion> get, Action<Quaternion> set, Vector3 degrees, float duration, Space space = Space.Self,
        object? target = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Launch(new TurnTween(get, set, degrees, space, duration), target);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (game time unless made unscaled).</summary>
    public static Tween Delay(float seconds, Action callback, bool unscaled = false, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new CallTween();
        t.WithDelay(seconds).WithUnscaledTime(unscaled).OnComplete(callback);
        return Launch(t, target);
    }

    // ---------------- control ----------------

    /// <summary>
    /// Kills every tween of a target: those made with it as target, and for a scene object also those of its
    /// transform and components. With <paramref name="complete"/> each jumps to its end and completes once.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return SystemOrNull()?.KillWhere(target, static (t, k) => t.Matches(k), complete) ?? 0;
    }

    public static int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return SystemOrNull()?.KillWhere(id, static (t, k) => Equals(t.Id, k), complete) ?? 0;
    }

    public static int KillAll(bool complete = false) =>
        SystemOrNull()?.KillWhere(0, static (_, _) => true, complete) ?? 0;

    public static bool IsTweening(object target) =>
        SystemOrNull()?.Any(target, static (t, k) => t.Matches(k)) ?? false;

    public static int ActiveCount => SystemOrNull()?.ActiveCount ?? 0;

    private static TweenSystem? SystemOrNull() =>
        Runtime.CurrentOrNull is { IsDisposed: false } rt ? rt.System<TweenSystem>() : null;
}
