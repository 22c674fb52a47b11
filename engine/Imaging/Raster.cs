using System.Runtime.CompilerServices;
using System.Numerics;
using Engine.UI;

namespace Engine.Imaging;

/// <summary>
/// A small drawing surface for procedural pictures (buttons, panels, icons): shapes filled or stroked with
/// anti-aliased edges, painted over one another. Pixel coordinates run from the top-left, y down; pixel
/// centres sit at half-pixel offsets. Colours blend with straight alpha over what is there.
/// </summary>
public sealed class Raster
{
    private readonly Vector4[] _px; // premultiplied RGBA

    public int Width { get; }
    public int Height { get; }

    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    /// <summary>The colour at a pixel (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        var v = _px[y * Width + x];
        return v.W <= 0f ? Color.Clear : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
    }

    public void Clear(Color c)
    {
        var v = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        Array.Fill(_px, v);
    }

    /// <summary>Fills a shape. <paramref name="softness"/> is the width in pixels over which the edge fades (1 is crisp; more gives soft shadows and glows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float softness = 1f, float opacity = 1f)
    {
        softness = MathF.Max(0.01f, softness);
        var b = shape.Bounds;
        float pad = softness + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(b.XMin - pad)), y0 = Math.Max(0, (int)MathF.Floor(b.YMin - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.XMax + pad)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.YMax + pad));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape.Distance(p);
            float coverage = Maths.Clamp01(0.5f - d / softness) * opacity;
            if (coverage <= 0f) continue;
            Blend(x, y, paint.At(p), coverage);
        }
    }

    /// <summary>Strokes a shape's outline with a band of <paramref name="width"/> pixels centred on it.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float softness = 1f, float opacity = 1f) =>
        Fill(shape.Outline(width), paint, softness, opacity);

    /// <summary>A soft shadow of the shape, moved by an offset and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Color color) =>
        Fill(shape.Translate(dx, dy).Offset(blur * 0.25f), color, blur);

    private void Blend(int x, int y, Color c, float coverage)
    {
        float a = Maths.Clamp01(c.A * coverage);
        ref var dst = ref _px[y * Width + x];
        float keep = 1f - a;
        dst = new Vector4(c.R * a + dst.X * keep, c.G * a + dst.Y * keep, c.B * a + dst.Z * keep, a + dst.W * keep);
    }

    /// <summary>Paints another raster over this one with its top-left at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Raster src, int x, int y, float opacity = 1f)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if (dx < 0 || dx >= Width) continue;
                var s = src._px[sy * src.Width + sx] * opacity;
                ref var d = ref _px[dy * Width + dx];
                d = s + d * (1f - s.W);
            }
        }
    }

    /// <summary>The picture as a texture (straight alpha, rows from the top).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            float a = Maths.Clamp01(v.W);
            float inv = a > 0f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(v.X * inv);
            bytes[i * 4 + 1] = ToByte(v.Y * inv);
            bytes[i * 4 + 2] = ToByte(v.Z * inv);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return new Texture(name, Width, Height, bytes);
    }

    /// <summary>The picture as a sprite: <paramref name="pixelsPerUnit"/> 2 shows it at half its pixel size, sharp on scaled canvases.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 2f, SpriteBorder border = default) =>
        new(ToTexture(name), name, pixelsPerUnit, border);

    private static byte ToByte(float v) => (byte)MathF.Round(Maths.Clamp01(v) * 255f);
}
