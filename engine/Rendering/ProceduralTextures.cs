namespace Engine;

/// <summary>Small generated textures the effects use: soft discs for blob shadows and particles, plain colours.</summary>
public static class ProceduralTextures
{
    private static readonly Dictionary<string, Texture> s_cache = new(StringComparer.Ordinal);

    /// <summary>
    /// A white disc whose alpha falls from 1 at the centre to 0 at the rim; <paramref name="hardness"/> (0..1)
    /// is the share of the radius that stays fully opaque. Shared per size and hardness.
    /// </summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0f)
    {
        string key = $"disc:{size}:{hardness:0.###}";
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var t)) return t;
            t = new Texture("SoftDisc", size, size);
            float r = size / 2f;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                // Smoothstep the falloff so the rim fades without a visible ring.
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
            s_cache[key] = t;
            return t;
        }
    }

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture Solid(Color color)
    {
        var t = new Texture("Solid " + color.ToHex(), 1, 1);
        t.SetPixel(0, 0, color);
        return t;
    }
}
