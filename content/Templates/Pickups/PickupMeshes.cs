/*
 * Builds a ring out of boxes and keeps the mesh by radius and thickness, so callers asking for the
 * same sizes share one mesh.
 */
using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Pickups;

/// <summary>Generated meshes of the pickups.</summary>
internal static class PickupMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    /// <summary>An upright ring in the x-y plane, of square section.</summary>
    public static Mesh Ring(float radius, float thickness)
    {
        string key = FormattableString.Invariant($"Ring {radius}/{thickness}");
        // Held through the build, so two threads asking for the same new ring cannot both build
        // it.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder("Key Ring");
            const int n = 14;
            float segment = 2f * MathF.PI * radius / n;
            for (int i = 0; i < n; i++)
            {
                float a = i * 360f / n, rad = a * MathF.PI / 180f;
                var at = new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0f);
                // Scaled, turned, then moved: the turn lays the box's long y side along the
                // circle, and the extra tenth (0.09 to 0.099 at radius 0.2) makes neighbours
                // overlap.
                b.Append(Primitives.Shared("Box"), Matrix4x4.CreateScale(thickness, segment * 1.1f, thickness)
                    * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 0, a)) * Matrix4x4.CreateTranslation(at));
            }
            return s_cache[key] = b.Build();
        }
    }
}
