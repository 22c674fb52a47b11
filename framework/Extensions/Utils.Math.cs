using System.Numerics;

namespace Zanthope.Common.Misc;

public static partial class Utils
{
    public static class Math
    {
        /// <summary>The squared distance of two points on the ground plane (x and z).</summary>
        public static float PlaneDistSquared(Vector3 a, Vector3 b) => (b.X - a.X) * (b.X - a.X) + (a.Z - b.Z) * (a.Z - b.Z);

        public static bool IsPlaneDistCloser(Vector3 a, Vector3 b, float dist) => PlaneDistSquared(a, b) < dist * dist;

        public static bool IsPlaneDistFarther(Vector3 a, Vector3 b, float dist) => !(PlaneDistSquared(a, b) < dist * dist);

        public static float PlaneDistSquared2D(Vector2 a, Vector2 b) => (b.X - a.X) * (b.X - a.X) + (a.Y - b.Y) * (a.Y - b.Y);

        /// <summary>The projection of a point onto the infinite line through a and b; a when they coincide.</summary>
        public static Vector2 GetProjection(Vector2 point, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            if (len2 == 0f) return a;
            float t = Vector2.Dot(point - a, ab) / len2;
            return a + ab * t;
        }
    }
}
