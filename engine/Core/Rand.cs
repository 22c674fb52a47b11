using System.Numerics;

namespace Engine;

/// <summary>
/// The one global random source. Integer ranges exclude their upper end (min == max gives min); float
/// ranges and <see cref="Value"/> include both ends. Seed it for reproducible runs.
/// </summary>
public static class Rand
{
    private static Random s_random = new(Environment.TickCount);

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)((double)s_random.NextInt64(0, (1L << 24) + 1) / (1 << 24));

    /// <summary>An int in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static Quaternion Rotation => Rotations.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));

    /// <summary>A raw non-negative int, for code that needs its own generator seeded from the global one.</summary>
    public static int NextSeed() => s_random.Next();
}
