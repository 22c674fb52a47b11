/*
 * Extends System.Numerics vectors with normalising, stepping, angle, projection and interpolation
 * helpers, all static and without changing state. Lengths and divisors are checked before
 * dividing, so degenerate input takes a defined fallback instead of producing NaN. RotateTowards
 * and Slerp treat direction and length separately and fall back to straight-line movement when
 * either vector is almost zero. Scalar work such as clamping and damping is left to Maths.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Vector helpers with the game's semantics: left-handed, y up, z forward; a near-zero vector normalises
/// to zero instead of NaN.
/// </summary>
public static class Vec3
{
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>
    /// Length at or below which Normalized gives zero, so callers can test the result against
    /// Vector3.Zero.
    /// </summary>
    private const float NormalizeEpsilon = 1e-5f;

    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > NormalizeEpsilon ? v / m : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > NormalizeEpsilon ? v / m : Vector2.Zero;
    }

    public static Vector3 X0Z(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Maths.Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Maths.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        // The zero test comes first because the division below needs a distance. A step that
        // reaches the target returns it exactly, so there is no overshoot. A negative step skips
        // the second test and moves away: from 0 toward (10, 0, 0), a step of 3 gives (3, 0, 0)
        // and -3 gives (-3, 0, 0).
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sq);
        return current + d / dist * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Angle in degrees between two directions, in [0, 180].</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos would return NaN.
        float dot = Maths.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from one direction to another around an axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        // The cross product's side of the axis decides the sign: Forward to Right around Up gives
        // +90, and the reverse gives -90. A zero result, as for parallel directions, counts as
        // positive below.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return unsigned * (sign == 0 ? 1 : sign);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Compares squares so the root is taken only when the vector is too long; shorter ones,
        // zero included, come back unchanged.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-15f) return v;
        // Dividing by the squared length lets the normal have any length: (1, 2, 0) with normal
        // (0, 2, 0) gives 4 / 4 = 1, leaving (1, 0, 0).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-15f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// Rotates a direction toward a target by at most maxRadiansDelta of angle and maxMagnitudeDelta of length.
    /// A zero start or target moves the vector linearly, as the player's steering expects.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float curLen = current.Length();
        float tgtLen = target.Length();
        if (curLen > 1e-6f && tgtLen > 1e-6f)
        {
            Vector3 curDir = current / curLen;
            Vector3 tgtDir = target / tgtLen;
            float dot = Maths.Clamp(Vector3.Dot(curDir, tgtDir), -1f, 1f);
            float angle = MathF.Acos(dot);
            // Length moves by its own limit, independent of how far the direction can turn this
            // step.
            float newLen = Maths.MoveTowards(curLen, tgtLen, maxMagnitudeDelta);
            // When the remaining angle fits in the step, the target direction is used as is, which
            // avoids overshoot and an ill-defined axis for nearly equal directions.
            if (angle <= maxRadiansDelta || angle < 1e-6f) return tgtDir * newLen;
            Vector3 axis = Vector3.Cross(curDir, tgtDir);
            if (axis.LengthSquared() < 1e-12f)
            {
                // Opposite directions: pick any perpendicular axis.
                axis = Vector3.Cross(curDir, MathF.Abs(curDir.Y) < 0.99f ? Up : Right);
            }
            axis = Vector3.Normalize(axis);
            Quaternion q = Quaternion.CreateFromAxisAngle(axis, maxRadiansDelta);
            return Vector3.Transform(curDir, q) * newLen;
        }
        return MoveTowards(current, target, maxMagnitudeDelta);
    }

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Maths.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        Vector3 da = a / la, db = b / lb;
        float dot = Maths.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of db perpendicular to da. Once normalised it forms a right-angled pair with
        // da, so cosine and sine of theta sweep the arc between them. Right to Up * 3 at t = 0.5
        // turns 45 degrees at length 2, about (1.414, 1.414, 0). When rel is too short to
        // normalise, da is kept.
        Vector3 rel = db - da * dot;
        Vector3 dir = rel.LengthSquared() < 1e-12f ? da : da * MathF.Cos(theta) + Vector3.Normalize(rel) * MathF.Sin(theta);
        return dir * Maths.LerpUnclamped(la, lb, t);
    }

    /// <summary>
    /// Damps each axis on its own. The caller must keep velocity between calls and pass the same
    /// variable back, since it carries the motion from one step to the next.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Maths.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Maths.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Maths.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
