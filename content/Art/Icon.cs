using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>
/// A drawing board for one icon, designed in a 100×100 box (x right, y down) and drawn at a pixel size. Icons
/// share a sticker look: a dark outline around the silhouette, flat candy colours, a soft highlight.
/// </summary>
internal sealed class Icon
{
    private readonly float _s;
    public Raster Raster { get; }

    public Icon(int pixels = 256, int heightPixels = 0)
    {
        Raster = new Raster(pixels, heightPixels > 0 ? heightPixels : pixels);
        _s = pixels / 100f;
    }

    public float Px(float units) => units * _s;
    public Vector2 P(float x, float y) => new(x * _s, y * _s);

    // Shapes in design units.
    public Shape Rect(float x, float y, float w, float h, float r = 0) => Shape.RoundedRect(x * _s, y * _s, w * _s, h * _s, r * _s);
    public Shape Circle(float x, float y, float r) => Shape.Circle(x * _s, y * _s, r * _s);
    public Shape Ellipse(float x, float y, float rx, float ry) => Shape.Ellipse(x * _s, y * _s, rx * _s, ry * _s);
    public Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
        return Shape.Polygon(pts);
    }
    public Shape Line(float width, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
        return Shape.Polyline(width * _s, pts);
    }
    public Shape Arc(float x, float y, float r, float start, float sweep, float width) => Shape.Arc(x * _s, y * _s, r * _s, start, sweep, width * _s);
    public Shape Star(float x, float y, float outer, float inner, int points = 5, float rot = 0) => Shape.Star(x * _s, y * _s, outer * _s, inner * _s, points, rot);
    public Shape Ring(float x, float y, float r, float t) => Shape.Ring(x * _s, y * _s, r * _s, t * _s);
    public Shape Pie(float x, float y, float r, float start, float sweep) => Shape.Pie(x * _s, y * _s, r * _s, start, sweep);

    /// <summary>Fills a shape; gradients take design units.</summary>
    public void Fill(Shape s, Color c) => Raster.Fill(s, c);
    public void Fill(Shape s, Paint p) => Raster.Fill(s, p);

    /// <summary>A vertical gradient between two heights in design units.</summary>
    public Paint Grad(float top, Color a, float bottom, Color b) => Paint.Vertical(top * _s, a, bottom * _s, b);

    public Paint Radial(float x, float y, float r, Color inner, Color outer) => Paint.Radial(P(x, y), r * _s, inner, outer);

    /// <summary>The sticker outline: the silhouette grown by <paramref name="width"/> units in the outline colour.</summary>
    public void Outline(Shape silhouette, float width = 3.2f, Color? color = null) => Raster.Fill(silhouette.Offset(width * _s), color ?? Palette.Outline);

    /// <summary>A soft contact shadow under the icon.</summary>
    public void Ground(float x, float y, float rx, float ry, float opacity = 0.22f) =>
        Raster.Fill(Shape.Ellipse(x * _s, y * _s, rx * _s, ry * _s), Shade.WithAlpha(Color.Black, opacity), softness: Px(4));

    /// <summary>A glossy highlight inside a part: a white band clipped to it.</summary>
    public void Gloss(Shape part, Shape band, float opacity = 0.35f) => Raster.Fill(band.Intersect(part.Offset(-Px(1.5f))), Shade.WithAlpha(Color.White, opacity));

    public Sprite Done(string name, float pixelsPerUnit = 2f, SpriteBorder border = default) => Raster.ToSprite(name, pixelsPerUnit, border);
}
