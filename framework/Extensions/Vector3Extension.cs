using System.Numerics;

namespace Zanthope.Common.Extensions;

public static class Vector3Extension
{
    /// <summary>The vector flattened onto the ground plane (y = 0).</summary>
    public static Vector3 GetX0Z(this Vector3 source) => new(source.X, 0f, source.Z);

    public static Vector2 GetXZ(this Vector3 source) => new(source.X, source.Z);

    public static Vector3 GetXY0(this Vector3 source) => new(source.X, source.Y, 0f);

    /// <summary>True when all three coordinates differ by at most sigma.</summary>
    public static bool ApproxEq(this Vector3 a, Vector3 b, float sigma = 0.001f) =>
        System.Math.Abs(a.X - b.X) <= sigma && System.Math.Abs(a.Y - b.Y) <= sigma && System.Math.Abs(a.Z - b.Z) <= sigma;
}
