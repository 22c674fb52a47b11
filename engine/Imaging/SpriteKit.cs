using System.Numerics;
using Engine.UI;

namespace Engine.Imaging;

/// <summary>
/// Ready-made UI pictures drawn at start: rounded panels, glossy buttons (pill and round), discs, rings,
/// soft shadows and stars, as sprites with a 9-slice border where they stretch. Sizes are UI units; the
/// pictures are drawn at <see cref="Density"/> pixels per unit so they stay sharp on scaled canvases.
/// </summary>
public static class SpriteKit
{
    /// <summary>Pixels per UI unit of the drawn pictures.</summary>
    public const float Density = 2f;

    /// <summary>Draws a picture of a size in units; the callback draws in pixels (units × <see cref="Density"/>).</summary>
    public static Sprite Draw(string name, float width, float height, Action<Raster> draw, SpriteBorder borderUnits = default)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(width * Density)), h = Math.Max(1, (int)MathF.Ceiling(height * Density));
        var r = new Raster(w, h);
        draw(r);
        var b = new SpriteBorder(borderUnits.Left * Density, borderUnits.Bottom * Density, borderUnits.Right * Density, borderUnits.Top * Density);
        return r.ToSprite(name, Density, b);
    }

    /// <summary>A flat or gently graded panel with rounded corners and an optional outline, 9-sliced at its corners.</summary>
    public static Sprite Panel(string name, Vector2 size, float radius, Color top, Color bottom, Color? outline = null, float outlineWidth = 0f)
    {
        float k = Density;
        float border = radius + outlineWidth + 1f;
        return Draw(name, size.X, size.Y, r =>
        {
            var body = Shape.RoundedRect(0.5f, 0.5f, r.Width - 1f, r.Height - 1f, radius * k);
            r.Fill(body, Paint.Vertical(0, top, r.Height, bottom));
            if (outline is Color o && outlineWidth > 0f)
                r.Fill(body.Subtract(body.Offset(-outlineWidth * k)), o);
        }, SpriteBorder.All(border));
    }

    /// <summary>
    /// A glossy game button: a bright body graded from a lighter top, a darker lip under it for depth and a
    /// soft highlight across its upper half. Corners round to <paramref name="radius"/> (a pill at half the height).
    /// </summary>
    public static Sprite Button(string name, Vector2 size, Color color, float? radius = null, Color? lip = null)
    {
        float k = Density;
        float rad = MathF.Min(radius ?? size.Y * 0.5f, size.Y * 0.5f);
        float lipH = MathF.Max(3f, size.Y * 0.08f);
        Color lipColor = lip ?? Shade.Darker(color, 0.35f);
        return Draw(name, size.X, size.Y, r =>
        {
            float w = r.Width, h = r.Height, lp = lipH * k, rr = rad * k;
            var under = Shape.RoundedRect(0.5f, lp, w - 1f, h - lp - 0.5f, rr);
            var body = Shape.RoundedRect(0.5f, 0.5f, w - 1f, h - lp - 0.5f, rr);
            r.Fill(under, lipColor);
            r.Fill(body, Paint.Vertical(0, Shade.Lighter(color, 0.28f), h - lp, color));
            var gloss = Shape.RoundedRect(rr * 0.45f, h * 0.07f, w - rr * 0.9f, (h - lp) * 0.36f, rr * 0.7f).Intersect(body.Offset(-2f));
            r.Fill(gloss, Paint.Vertical(h * 0.07f, Shade.WithAlpha(Color.White, 0.45f), h * 0.43f, Shade.WithAlpha(Color.White, 0.05f)));
        }, ButtonBorder(size, rad, lipH));
    }

    /// <summary>Corners keep their size; for a pill the top and bottom borders meet at a middle row that stretches.</summary>
    private static SpriteBorder ButtonBorder(Vector2 size, float rad, float lipH)
    {
        float top = MathF.Min(rad + 1f, (size.Y - lipH) * 0.5f - 1f);
        float bottom = MathF.Min(rad + lipH + 1f, size.Y - top - 2f);
        float side = MathF.Min(rad + 1f, size.X * 0.5f - 1f);
        return new SpriteBorder(side, bottom, side, top);
    }

    /// <summary>A round glossy button of a diameter, with the same lip and highlight as <see cref="Button"/>.</summary>
    public static Sprite RoundButton(string name, float diameter, Color color, Color? lip = null)
    {
        float k = Density;
        Color lipColor = lip ?? Shade.Darker(color, 0.35f);
        return Draw(name, diameter, diameter, r =>
        {
            float d = r.Width, lp = MathF.Max(3f, diameter * 0.06f) * k;
            float rad = (d - lp) * 0.5f - 0.5f;
            float cx = d * 0.5f, cy = rad + 0.5f;
            r.Fill(Shape.Circle(cx, cy + lp, rad), lipColor);
            var body = Shape.Circle(cx, cy, rad);
            r.Fill(body, Paint.Vertical(cy - rad, Shade.Lighter(color, 0.3f), cy + rad, color));
            var gloss = Shape.Ellipse(cx, cy - rad * 0.42f, rad * 0.68f, rad * 0.4f).Intersect(body.Offset(-2f));
            r.Fill(gloss, Paint.Vertical(cy - rad * 0.85f, Shade.WithAlpha(Color.White, 0.5f), cy, Shade.WithAlpha(Color.White, 0.04f)));
        });
    }

    /// <summary>A filled disc (also the full shape a radial fill cuts pies from).</summary>
    public static Sprite Disc(string name, float diameter, Paint fill, Color? outline = null, float outlineWidth = 0f)
    {
        float k = Density;
        return Draw(name, diameter, diameter, r =>
        {
            float rad = r.Width * 0.5f - 0.5f;
            var disc = Shape.Circle(r.Width * 0.5f, r.Height * 0.5f, rad);
            r.Fill(disc, fill);
            if (outline is Color o && outlineWidth > 0f) r.Fill(disc.Subtract(disc.Offset(-outlineWidth * k)), o);
        });
    }

    /// <summary>A band around a circle: <paramref name="thickness"/> units wide, inside the diameter.</summary>
    public static Sprite Ring(string name, float diameter, float thickness, Paint fill)
    {
        float k = Density;
        return Draw(name, diameter, diameter, r =>
        {
            float t = thickness * k;
            r.Fill(Shape.Ring(r.Width * 0.5f, r.Height * 0.5f, r.Width * 0.5f - t * 0.5f - 0.5f, t), fill);
        });
    }

    /// <summary>A soft shadow of a rounded rectangle to place under panels, 9-sliced; the shadow fades over <paramref name="blur"/> units beyond the rectangle.</summary>
    public static Sprite Shadow(string name, float radius, float blur, float opacity = 0.35f)
    {
        float k = Density;
        float border = radius + blur * 2f;
        float size = border * 2f + 4f;
        return Draw(name, size, size, r =>
        {
            float m = blur * k;
            var rect = Shape.RoundedRect(m, m, r.Width - 2 * m, r.Height - 2 * m, radius * k);
            r.Fill(rect, Shade.WithAlpha(Color.Black, opacity), softness: m * 2f);
        }, SpriteBorder.All(border));
    }

    /// <summary>A star with a lighter centre, a darker rim and rounded tips.</summary>
    public static Sprite Star(string name, float diameter, Color color, int points = 5)
    {
        float k = Density;
        return Draw(name, diameter, diameter, r =>
        {
            float c = r.Width * 0.5f, outer = c - 2f * k;
            var star = Shape.Star(c, c * 1.04f, outer * 0.92f, outer * 0.44f, points).Offset(outer * 0.06f);
            r.Fill(star, Shade.Darker(color, 0.3f));
            r.Fill(star.Offset(-outer * 0.07f), Paint.Radial(new Vector2(c, c * 0.9f), outer, Shade.Lighter(color, 0.45f), color));
        });
    }
}
