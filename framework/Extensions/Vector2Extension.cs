using System.Numerics;
using Engine;

namespace Zanthope.Common.Extensions;

public static class Vector2Extension
{
    /// <summary>True when both coordinates differ by at most sigma.</summary>
    public static bool ApproxEq(this Vector2 a, Vector2 b, float sigma) =>
        System.Math.Abs(a.X - b.X) <= sigma && System.Math.Abs(a.Y - b.Y) <= sigma;

    /// <summary>A random float between range.X and range.Y, both included.</summary>
    public static float RandomInRange(this Vector2 range) => Rand.Range(range.X, range.Y);
}
