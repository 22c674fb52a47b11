using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each has the transform as its target, so killing
/// the transform's (or its scene object's) tweens stops them, and destroying the object ends them quietly.
/// The single-axis forms change one axis and leave the others to whatever else moves them.
/// </summary>
public static class TransformTweens
{
    // ---------------- moves ----------------

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration, t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static Tween TweenPositionX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, to, duration, t);

    public static Tween TweenPositionY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, to, duration, t);

    public static Tween TweenPositionZ(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, to, duration, t);

    // ---------------- scales ----------------

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    /// <summary>Scales every axis to the same value.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, to, duration, t);

    public static Tween TweenScaleY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, to, duration, t);

    public static Tween TweenScaleZ(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.Z, v => t.LocalScale = t.LocalScale with { Z = v }, to, duration, t);

    // ---------------- rotations ----------------

    /// <summary>Turns along the shorter arc to a world rotation given as Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration) =>
        t.TweenRotation(Rotations.Euler(euler), duration);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, to, duration, t);

    /// <summary>Turns along the shorter arc to a local rotation given as Euler angles (degrees).</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration) =>
        t.TweenLocalRotation(Rotations.Euler(euler), duration);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, to, duration, t);

    /// <summary>Turns to face a world yaw (degrees about the up axis), along the shorter arc.</summary>
    public static Tween TweenYaw(this Transform t, float yaw, float duration) => t.TweenRotation(new Vector3(0f, yaw, 0f), duration);

    /// <summary>
    /// Turns by Euler angles from wherever the rotation is when the turn begins; the angles may pass 360°
    /// (1080° is three whole turns). <see cref="Space.Self"/> turns about the transform's own axes.
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 degrees, float duration, Space space = Space.Self) =>
        space == Space.Self
            ? Tweens.Turn(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, Space.Self, t)
            : Tweens.Turn(() => t.Rotation, v => t.Rotation = v, degrees, duration, Space.World, t);

    // ---------------- control ----------------

    /// <summary>Kills every tween of this transform (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>Kills every tween of this scene object, its transform and its components.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => Tweens.Kill(o, complete);
}
