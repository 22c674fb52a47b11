/*
 * Builds one splat sprite per shape number by merging circles and vertical strokes into a single
 * silhouette, which is then filled once in the requested colour. It works straight in pixels on a
 * 256-pixel raster, without the Icon board. Random numbers come from a generator seeded by the
 * shape number, so the order in which they are drawn is part of the picture.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>Paint splats thrown on the screen by explosions: white blobs with droplets and runs, tinted by the colour scheme.</summary>
internal static class DropArt
{
    public const int Count = 6;

    public static Sprite Splat(int shape, Color color)
    {
        var r = new Raster(256, 256);
        var rng = new Random(1009 + shape * 7919);
        float c = 128f;
        Shape blob = Shape.Circle(c, c, 52 + shape * 3);
        int lobes = 7 + shape % 3;
        for (int i = 0; i < lobes; i++)
        {
            // Each lobe starts in its own slice of the circle: with 7 lobes a slice is about 51
            // degrees, and the jitter uses at most 60% of it.
            float a = (i + (float)rng.NextDouble() * 0.6f) * MathF.Tau / lobes;
            float d = 44 + (float)rng.NextDouble() * 26, rad = 16 + (float)rng.NextDouble() * 16;
            blob = blob.Union(Shape.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, rad));
        }
        for (int i = 0; i < 6; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float d = 92 + (float)rng.NextDouble() * 26;
            blob = blob.Union(Shape.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, 4 + (float)rng.NextDouble() * 7));
        }
        for (int i = 0; i < 2; i++)
        {
            float x = c - 40 + (float)rng.NextDouble() * 80;
            blob = blob.Union(Shape.Segment(new Vector2(x, c + 20), new Vector2(x, c + 70 + (float)rng.NextDouble() * 40), 14));
        }
        r.Fill(blob.Offset(-2), color);
        r.Fill(Shape.Ellipse(c - 24, c - 26, 22, 12), Shade.WithAlpha(Color.White, 0.28f));
        return r.ToSprite($"Splat{shape + 1}", 2f);
    }
}
