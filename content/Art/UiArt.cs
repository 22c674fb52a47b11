/*
 * Draws the pictures that windows and the level strip are built from, each returned as a Sprite
 * under a fixed or passed name. Plain shapes go straight to a SpriteKit helper. Freer ones paint a
 * raster inside SpriteKit.Draw, where positions are pixels and design units must be multiplied by
 * SpriteKit.Density. The rest paint on an Icon, whose coordinates centre on 50 whatever its size,
 * and finish with Done. Button glyphs share Glyph, which shades and fills a shape built by a
 * callback. Later fills cover earlier ones, so shadows and outlines are painted first.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>The windows' building blocks: panels, buttons, bars, switches, banners, the fortune wheel's parts, glows and glyphs.</summary>
internal static class UiArt
{
    public static Sprite Panel() =>
        SpriteKit.Panel("Panel", new Vector2(200, 200), 40, Palette.Cream, Palette.CreamDark, Shade.Darker(Palette.CreamDark, 0.18f), 4);

    public static Sprite PanelDark() =>
        SpriteKit.Panel("PanelDark", new Vector2(200, 200), 36, Shade.Lighter(Palette.Night, 0.12f), Palette.NightDark, Shade.Darker(Palette.NightDark, 0.3f), 4);

    /// <summary>A white rounded card (tinted per use: shop cells, rows, inset wells).</summary>
    public static Sprite Card() => SpriteKit.Panel("Card", new Vector2(120, 120), 22, Color.White, Color.FromHex("#EDEDED"));

    /// <summary>A rounded frame only (the selection border of a cell), white to be tinted.</summary>
    public static Sprite Frame() => SpriteKit.Draw("Frame", 120, 120, r =>
    {
        // Inset by one pixel on each side, hence the width and height minus 2.
        var outer = Shape.RoundedRect(1, 1, r.Width - 2, r.Height - 2, 48);
        // Subtracting the shape shrunk by 14 leaves a 14-pixel band, so the middle stays
        // transparent and the cell behind shows through.
        r.Fill(outer.Subtract(outer.Offset(-14)), Color.White);
    }, SpriteBorder.All(30));

    public static Sprite Button(string name, Color color) => SpriteKit.Button(name, new Vector2(300, 110), color);

    public static Sprite RoundButton(string name, Color color) => SpriteKit.RoundButton(name, 120, color);

    public static Sprite Shadow() => SpriteKit.Shadow("Shadow", 40, 22);

    /// <summary>A ribbon banner: a bright band with folded tails, 9-sliced between the tails.</summary>
    public static Sprite Banner()
    {
        // Size in design units. The 62-unit side borders passed at the end are wider than the
        // 46-unit tails, which keeps the tails out of the stretched middle.
        const float w = 260, h = 90;
        return SpriteKit.Draw("Banner", w, h, r =>
        {
            // Converts design units to pixels, so w * k is the raster's right edge. A coordinate
            // written without it would land in the wrong place.
            float k = SpriteKit.Density;
            // The notch point at y = 51 is halfway between 22 and 80. The tail runs to x = 46
            // while the band starts at 28, so 18 units lie tucked under the band.
            var tailL = Shape.Polygon(new(0, 22 * k), new(46 * k, 22 * k), new(46 * k, 80 * k), new(0, 80 * k), new(16 * k, 51 * k));
            // Mirror of the left tail, with x replaced by w - x; change both together.
            var tailR = Shape.Polygon(new(w * k, 22 * k), new((w - 46) * k, 22 * k), new((w - 46) * k, 80 * k), new(w * k, 80 * k), new((w - 16) * k, 51 * k));
            var band = Shape.RoundedRect(28 * k, 6 * k, (w - 56) * k, 66 * k, 12 * k);
            // Both tails grown by 2 units; the next fill covers all but that rim, which remains as
            // the outline.
            r.Fill(tailL.Union(tailR).Offset(2 * k), Palette.Outline);
            r.Fill(tailL.Union(tailR), Shade.Darker(Palette.Red, 0.3f));
            // The fold's shadow. Its top at y = 64 lies under the band, which reaches y = 72 and
            // is painted later.
            r.Fill(Shape.Polygon(new(28 * k, 64 * k), new(46 * k, 80 * k), new(46 * k, 64 * k)), Shade.Darker(Palette.Red, 0.55f));
            r.Fill(Shape.Polygon(new((w - 28) * k, 64 * k), new((w - 46) * k, 80 * k), new((w - 46) * k, 64 * k)), Shade.Darker(Palette.Red, 0.55f));
            // Painted after the tails and folds so that the band's outline separates it from them.
            r.Fill(band.Offset(2 * k), Palette.Outline);
            r.Fill(band, Paint.Vertical(6 * k, Shade.Lighter(Palette.Red, 0.2f), 72 * k, Palette.Red));
            r.Fill(Shape.RoundedRect(36 * k, 12 * k, (w - 72) * k, 18 * k, 9 * k), Shade.WithAlpha(Color.White, 0.3f));
        }, new SpriteBorder(62, 20, 62, 20));
    }

    /// <summary>The dark groove a progress bar fills.</summary>
    public static Sprite BarTrack() => SpriteKit.Draw("BarTrack", 120, 44, r =>
    {
        // The radius is half the height of the inset rectangle, (Height - 2) / 2, which makes the
        // ends full half circles.
        var s = Shape.RoundedRect(1, 1, r.Width - 2, r.Height - 2, r.Height / 2f - 1);
        r.Fill(s, Shade.WithAlpha(Palette.NightDark, 0.85f));
        // Darkens only a 5-pixel rim inside the edge, giving the groove its depth.
        r.Fill(s.Subtract(s.Offset(-5)), Shade.WithAlpha(Color.Black, 0.25f));
    }, new SpriteBorder(22, 0, 22, 0));

    /// <summary>A bar's fill: white with a lighter top, tinted by the image's colour.</summary>
    public static Sprite BarFill() => SpriteKit.Draw("BarFill", 120, 44, r =>
    {
        // Inset by 5 where BarTrack is inset by 1. Both sprites are 120 by 44, so at equal size 4
        // pixels of track show around the fill.
        var s = Shape.RoundedRect(5, 5, r.Width - 10, r.Height - 10, r.Height / 2f - 5);
        r.Fill(s, Paint.Vertical(5, Color.White, r.Height - 5, Color.FromHex("#D8D8D8")));
        r.Fill(Shape.RoundedRect(14, 9, r.Width - 28, 14, 7), Shade.WithAlpha(Color.White, 0.6f));
    }, new SpriteBorder(22, 0, 22, 0));

    /// <summary>
    /// Takes no SpriteBorder, unlike the bars, so it has no stretchable middle set up here.
    /// </summary>
    public static Sprite ToggleTrack() => SpriteKit.Draw("ToggleTrack", 130, 64, r =>
    {
        var s = Shape.RoundedRect(1, 1, r.Width - 2, r.Height - 2, r.Height / 2f - 1);
        r.Fill(s, Color.White);
        // A faint black 6-pixel rim over the white, so the edge stays darker than the middle under
        // any light tint.
        r.Fill(s.Subtract(s.Offset(-6)), Shade.WithAlpha(Color.Black, 0.12f));
    });

    public static Sprite ToggleKnob() => SpriteKit.Draw("ToggleKnob", 64, 64, r =>
    {
        // Half the width serves as the centre on both axes because the sprite is square.
        float c = r.Width / 2f;
        r.Shadow(Shape.Circle(c, c, c - 10), 0, 4, 8, Shade.WithAlpha(Color.Black, 0.35f));
        // Centred 2 pixels above the shadow's circle. With radius c - 10 the disc spans y = 8 to
        // Height - 12, exactly the gradient's ends.
        r.Fill(Shape.Circle(c, c - 2, c - 10), Paint.Vertical(8, Color.White, r.Height - 12, Color.FromHex("#E4E7EE")));
    });

    /// <summary>A white disc with a soft inner shade: the wheel's sector (cut by a radial fill) and other round backdrops.</summary>
    public static Sprite WheelSector() => SpriteKit.Disc("WheelSector", 300,
        Paint.Radial(new Vector2(300, 300), 300, Color.White, Color.FromHex("#E9E9E9")));

    /// <summary>The wheel's rim: a gold ring with bulbs.</summary>
    public static Sprite WheelRim() => SpriteKit.Draw("WheelRim", 320, 320, r =>
    {
        float c = r.Width / 2f, k = SpriteKit.Density;
        r.Fill(Shape.Ring(c, c, c - 14 * k, 22 * k).Offset(2 * k), Palette.Outline);
        // The gradient runs from the centre out to c, but the ring lies near c, so mostly the Gold
        // end is seen.
        r.Fill(Shape.Ring(c, c, c - 14 * k, 22 * k), Paint.Radial(new Vector2(c, c), c, Palette.GoldDark, Palette.Gold));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen steps of 22.5 degrees close the circle; changing the count means changing
            // this step too.
            float a = i * MathF.PI / 8f;
            // Uses the ring's own radius, c - 14 * k, so the bulbs follow the ring if both are
            // changed together.
            var p = new Vector2(c + MathF.Cos(a) * (c - 14 * k), c + MathF.Sin(a) * (c - 14 * k));
            // Two shades alternate; the bulb count must stay even or two equal ones would meet
            // where the circle closes.
            r.Fill(Shape.Circle(p.X, p.Y, 5.5f * k), i % 2 == 0 ? Color.FromHex("#FFF6C8") : Color.FromHex("#FFE08A"));
        }
    });

    /// <summary>The pointer above the wheel: a red drop pointing down.</summary>
    public static Sprite WheelPointer()
    {
        var ic = new Icon(160);
        // At y = 44 the circle is about 22 units wide to each side, so the triangle's corners at
        // 28 and 72 meet its edge and the drop has no step.
        var drop = ic.Circle(50, 34, 24).Union(ic.Poly(28, 44, 72, 44, 50, 92));
        ic.Outline(drop, 3.5f);
        // Gradient ends match the drop: the circle's top is 34 - 24 = 10 and the tip is at 92.
        ic.Fill(drop, ic.Grad(10, Shade.Lighter(Palette.Red, 0.25f), 92, Shade.Darker(Palette.Red, 0.2f)));
        ic.Fill(ic.Circle(50, 34, 9), Palette.Cream);
        ic.Gloss(drop, ic.Ellipse(42, 22, 11, 6), 0.5f);
        return ic.Done("WheelPointer");
    }

    public static Sprite WheelHub()
    {
        var ic = new Icon(160);
        var hub = ic.Circle(50, 50, 40);
        ic.Outline(hub, 4f);
        // Runs from 10 to 90, the top and bottom of a radius-40 circle centred on 50.
        ic.Fill(hub, ic.Grad(10, Shade.Lighter(Palette.Gold, 0.3f), 90, Palette.GoldDark));
        ic.Fill(ic.Star(50, 52, 24, 11), Shade.Lighter(Palette.Gold, 0.5f));
        return ic.Done("WheelHub");
    }

    /// <summary>A soft round glow, white to be tinted (behind prizes, on a ready wheel button).</summary>
    public static Sprite Glow() => SpriteKit.Draw("Glow", 200, 200, r =>
    {
        float c = r.Width / 2f;
        // Alpha reaches zero at 95% of the half width, before the sprite's edge, so no square
        // border shows when it is tinted.
        r.Fill(Shape.Circle(c, c, c * 0.55f), Paint.Radial(new Vector2(c, c), c * 0.95f, Shade.WithAlpha(Color.White, 0.9f), Shade.WithAlpha(Color.White, 0f)), softness: c * 0.8f);
    });

    /// <summary>Sun rays, white to be tinted and turned slowly behind rewards.</summary>
    public static Sprite Rays() => SpriteKit.Draw("Rays", 300, 300, r =>
    {
        float c = r.Width / 2f;
        // Fades to nothing at the sprite's edge, so the turning rays show no hard rim.
        var fade = Paint.Radial(new Vector2(c, c), c, Shade.WithAlpha(Color.White, 0.75f), Shade.WithAlpha(Color.White, 0f));
        // Twelve rays 30 degrees apart, each 12 wide and begun 6 early to centre it: ray 1 covers
        // 24 to 36, leaving gaps of 18.
        for (int i = 0; i < 12; i++)
            r.Fill(Shape.Pie(c, c, c, i * 30f - 6f, 12f), fade, softness: 3f);
    });

    /// <summary>A small dot for page marks and badges, white to be tinted.</summary>
    public static Sprite Dot() => SpriteKit.Disc("Dot", 32, Color.White);

    /// <summary>The shop badge: a red circle with an exclamation mark.</summary>
    public static Sprite Badge()
    {
        var ic = new Icon(96);
        var c = ic.Circle(50, 50, 40);
        ic.Outline(c, 5f, Color.White);
        ic.Fill(c, ic.Grad(10, Shade.Lighter(Palette.Red, 0.2f), 90, Palette.Red));
        // The dot's radius of 7 matches half the 14-unit stroke, so both parts look equally wide.
        ic.Fill(ic.Line(14, 50, 28, 50, 54).Union(ic.Circle(50, 72, 7)), Color.White);
        return ic.Done("Badge");
    }

    // ---------------- glyphs (white, drawn on buttons and tinted) ----------------

    private static Sprite Glyph(string name, Func<Icon, Shape> draw)
    {
        // Paints the shape that the callback builds: a soft dark copy first, then the white glyph
        // over it.
        var ic = new Icon(128);
        var s = draw(ic);
        // Raster.Fill, Offset and Translate work in pixels, so grid units go through ic.Px. The
        // copy is grown by 3.5 units and lowered by 2.5, leaving a shadow that is heavier below.
        ic.Raster.Fill(s.Offset(ic.Px(3.5f)).Translate(0, ic.Px(2.5f)), Shade.WithAlpha(Palette.Outline, 0.35f), softness: ic.Px(2));
        ic.Fill(s, Color.White);
        return ic.Done(name);
    }

    public static Sprite Close() => Glyph("Close", ic => ic.Line(14, 28, 28, 72, 72).Union(ic.Line(14, 72, 28, 28, 72)));

    public static Sprite Back() => Glyph("Back", ic => ic.Line(13, 48, 24, 24, 50, 48, 76).Union(ic.Line(13, 26, 50, 76, 50)));

    public static Sprite Check() => Glyph("Check", ic => ic.Line(14, 22, 52, 42, 72, 78, 30));

    public static Sprite Plus() => Glyph("Plus", ic => ic.Line(14, 50, 22, 50, 78).Union(ic.Line(14, 22, 50, 78, 50)));

    /// <summary>
    /// The triangle is grown by 4 units on its way out; Offset takes pixels, hence Px.
    /// </summary>
    public static Sprite Play() => Glyph("Play", ic => ic.Poly(34, 22, 80, 50, 34, 78).Offset(ic.Px(4)));

    public static Sprite Gear() => Glyph("Gear", ic =>
    {
        var teeth = ic.Circle(50, 50, 30);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // Each tooth spans y = 8 to 28 and the disc starts at y = 20, so they overlap by 8
            // units and join without a gap. The pivot is in pixels.
            teeth = teeth.Union(ic.Rect(44, 8, 12, 20, 3).Rotate(a, ic.Px(50), ic.Px(50)));
        }
        return teeth.Subtract(ic.Circle(50, 50, 12));
    });

    /// <summary>
    /// The name differs with the state, so the two pictures do not share one. Off adds a cross to
    /// the speaker; on adds two arcs that start at -50 and sweep 100 degrees, centred on the
    /// right-hand direction.
    /// </summary>
    public static Sprite Sound(bool on) => Glyph(on ? "SoundOn" : "SoundOff", ic =>
    {
        var speaker = ic.Poly(16, 40, 32, 40, 52, 22, 52, 78, 32, 60, 16, 60);
        if (!on) return speaker.Union(ic.Line(9, 64, 38, 86, 62)).Union(ic.Line(9, 86, 38, 64, 62));
        return speaker.Union(ic.Arc(54, 50, 16, -50, 100, 8)).Union(ic.Arc(54, 50, 30, -50, 100, 8));
    });

    /// <summary>
    /// Two heads, a beam and two stems. The stems at x = 44 and 82 stand at the right side of their
    /// heads, and the beam joins their top ends.
    /// </summary>
    public static Sprite Music() => Glyph("Music", ic =>
        ic.Ellipse(34, 72, 13, 10).Union(ic.Ellipse(72, 64, 13, 10)).Union(ic.Line(8, 44, 72, 44, 24)).Union(ic.Line(8, 82, 64, 82, 16))
            .Union(ic.Line(10, 44, 24, 82, 16)));

    /// <summary>
    /// The screen is cut out before the zigzags are added. The right zigzag mirrors the left, with
    /// x replaced by 100 - x.
    /// </summary>
    public static Sprite Vibration() => Glyph("Vibration", ic =>
        ic.Rect(34, 16, 32, 68, 8).Subtract(ic.Rect(40, 24, 20, 46, 3)).Union(ic.Line(6, 20, 34, 14, 42, 20, 50, 14, 58, 20, 66))
            .Union(ic.Line(6, 80, 34, 86, 42, 80, 50, 86, 58, 80, 66)));

    public static Sprite Shop() => Glyph("Shop", ic =>
        ic.Rect(18, 36, 64, 48, 10).Union(ic.Arc(50, 38, 16, 180, 180, 8)).Subtract(ic.Circle(36, 52, 4)).Subtract(ic.Circle(64, 52, 4)));

    /// <summary>
    /// The lens begins at x = 62 inside the body, which ends at 64, so no seam shows.
    /// </summary>
    public static Sprite Video() => Glyph("Video", ic => ic.Rect(14, 30, 50, 40, 9).Union(ic.Poly(62, 46, 86, 32, 86, 68, 62, 54)));

    public static Sprite WheelIcon() => Glyph("WheelIcon", ic =>
    {
        // Centred at y = 54, below the grid's middle, to leave room for the pointer triangle
        // above.
        var wheel = ic.Ring(50, 54, 30, 9);
        for (int i = 0; i < 4; i++) wheel = wheel.Union(ic.Line(6, 50, 54, 50, 28).Rotate(i * 45f, ic.Px(50), ic.Px(54)));
        return wheel.Union(ic.Poly(42, 10, 58, 10, 50, 26));
    });

    // ---------------- level strip ----------------

    /// <summary>A level slot: a white disc (tinted locked or reached).</summary>
    public static Sprite LevelDefault()
    {
        var ic = new Icon(96);
        var d = ic.Circle(50, 50, 36);
        ic.Outline(d, 5f);
        ic.Fill(d, ic.Grad(14, Color.White, 86, Color.FromHex("#DCDCDC")));
        return ic.Done("LevelDefault");
    }

    /// <summary>A bonus level slot: a gift-gold disc with a star.</summary>
    public static Sprite LevelBonus()
    {
        var ic = new Icon(128);
        var d = ic.Circle(50, 50, 40);
        ic.Outline(d, 4.5f);
        // The disc itself is purple; only the star on it is yellow.
        ic.Fill(d, ic.Grad(10, Shade.Lighter(Palette.Purple, 0.25f), 90, Palette.Purple));
        ic.Fill(ic.Star(50, 53, 28, 12), Palette.Yellow);
        return ic.Done("LevelBonus");
    }

    /// <summary>A boss level slot: a red disc with a horned face.</summary>
    public static Sprite LevelBoss()
    {
        var ic = new Icon(128);
        var horns = ic.Poly(18, 36, 26, 6, 40, 24).Union(ic.Poly(82, 36, 74, 6, 60, 24));
        var d = ic.Circle(50, 54, 38);
        // Outlining the union draws one line round the whole silhouette, with none between horns
        // and disc.
        ic.Outline(d.Union(horns), 4.5f);
        // Filled before the disc, which then covers the horns' bases.
        ic.Fill(horns, Palette.Cream);
        ic.Fill(d, ic.Grad(16, Shade.Lighter(Palette.Red, 0.2f), 92, Shade.Darker(Palette.Red, 0.2f)));
        ic.Fill(ic.Poly(30, 46, 46, 54, 30, 58).Union(ic.Poly(70, 46, 54, 54, 70, 58)), Palette.Ink);
        ic.Fill(ic.Rect(34, 68, 32, 8, 4), Palette.Ink);
        return ic.Done("LevelBoss");
    }
}
