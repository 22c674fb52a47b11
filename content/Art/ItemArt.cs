/*
 * Draws pictures of coins, keys, containers and hints, each public method making its own Icon
 * board, painting it back to front and returning a named sprite. DrawCoin and Stack paint onto a
 * board passed in, so the same coin serves as the single coin, the loose coins of the pile and the
 * treasure in the open chest. Key and Chest take a flag that changes both the drawing and the
 * sprite's name. Outline lays down a solid dark silhouette, so it comes before the fills of the
 * parts it surrounds.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>Pictures of the things the player collects and opens: coins, money, keys, chests, gifts, and the hints around them.</summary>
internal static class ItemArt
{
    /// <summary>A gold coin seen from the front with a star stamped in it.</summary>
    public static Sprite Coin()
    {
        var ic = new Icon(160);
        DrawCoin(ic, 50, 50, 44);
        return ic.Done("Coin");
    }

    /// <summary>
    /// Almost every measure is a fraction of r, so the coin keeps its look from radius 44 down to
    /// 7. At 44 the outline adds 3.08 units, which keeps it within the 50 available around the
    /// centre of the board.
    /// </summary>
    private static void DrawCoin(Icon ic, float x, float y, float r)
    {
        var rim = ic.Circle(x, y, r);
        ic.Outline(rim, r * 0.07f);
        ic.Fill(rim, ic.Grad(y - r, Palette.Gold, y + r, Palette.GoldDark));
        var face = ic.Circle(x, y, r * 0.78f);
        ic.Fill(face, ic.Grad(y - r, Shade.Lighter(Palette.Gold, 0.35f), y + r, Palette.Gold));
        // An embossed star: a darker rim around a face catching the light from above.
        var star = ic.Star(x, y + r * 0.04f, r * 0.56f, r * 0.25f).Offset(ic.Px(r * 0.02f));
        ic.Fill(star, Palette.GoldDark);
        ic.Fill(star.Offset(-ic.Px(r * 0.07f)), ic.Grad(y - r * 0.5f, Shade.Lighter(Palette.Gold, 0.55f), y + r * 0.5f, Shade.Lighter(Palette.Gold, 0.1f)));
        ic.Gloss(rim, ic.Ellipse(x - r * 0.3f, y - r * 0.45f, r * 0.45f, r * 0.22f), 0.5f);
    }

    /// <summary>A heap of coins: two stacks and loose coins in front.</summary>
    public static Sprite MoneyPile()
    {
        var ic = new Icon(256);
        ic.Ground(50, 88, 40, 7);
        Stack(ic, 30, 80, 6);
        Stack(ic, 66, 82, 8);
        DrawCoin(ic, 44, 66, 17);
        DrawCoin(ic, 70, 72, 14);
        DrawCoin(ic, 24, 76, 12);
        return ic.Done("MoneyPile");
    }

    /// <summary>
    /// Piles coins from the bottom up, each hiding part of the one below, with bottom as the centre
    /// height of the lowest coin's lower ellipse. For bottom = 80 and count = 6 the last coin has y
    /// = 54 and its top face is centred at 48.8. A count of zero draws nothing.
    /// </summary>
    private static void Stack(Icon ic, float x, float bottom, int count)
    {
        float h = 5.2f, rx = 14f, ry = 5f;
        for (int i = 0; i < count; i++)
        {
            float y = bottom - i * h;
            var body = ic.Rect(x - rx, y - h - 1, rx * 2, h + 1).Union(ic.Ellipse(x, y, rx, ry));
            ic.Outline(body, 1.8f);
            ic.Fill(body, Palette.GoldDark);
            ic.Fill(ic.Ellipse(x, y - h, rx, ry), i == count - 1 ? Shade.Lighter(Palette.Gold, 0.2f) : Palette.Gold);
        }
    }

    /// <summary>A golden key lying diagonally; the empty slot is the same key dimmed.</summary>
    public static Sprite Key(bool held)
    {
        var ic = new Icon(160);
        var bow = ic.Circle(32, 32, 18).Subtract(ic.Circle(32, 32, 8));
        var shaft = ic.Line(10, 42, 42, 82, 82);
        var teeth = ic.Line(8, 66, 66, 58, 74).Union(ic.Line(8, 76, 76, 68, 84));
        var key = bow.Union(shaft).Union(teeth);
        if (held)
        {
            // Growing the ring also narrows its hole, from radius 8 to 4.5, so the outline shows
            // inside the bow as well.
            ic.Outline(key, 3.5f);
            ic.Fill(key, ic.Grad(14, Shade.Lighter(Palette.Gold, 0.3f), 90, Palette.GoldDark));
            ic.Gloss(bow, ic.Ellipse(26, 22, 10, 5), 0.5f);
            ic.Fill(ic.Line(3, 46, 46, 72, 72), Shade.WithAlpha(Color.White, 0.35f));
        }
        else
        {
            // Both layers are translucent and cover the whole key: a dark one, grown by 3.5 units,
            // then a faint white one that lifts the key's own shape out of it.
            ic.Fill(key.Offset(ic.Px(3.5f)), Shade.WithAlpha(Palette.NightDark, 0.55f));
            ic.Fill(key, Shade.WithAlpha(Color.White, 0.18f));
        }
        return ic.Done(held ? "KeyOn" : "KeyOff");
    }

    /// <summary>A wooden chest with iron bands and a gold lock, closed or with its lid thrown back and treasure glowing.</summary>
    public static Sprite Chest(bool open)
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 40, 6);
        var body = ic.Rect(12, 48, 76, 40, 6);
        if (open)
        {
            var lid = ic.Poly(16, 46, 84, 46, 92, 14, 8, 14);
            ic.Outline(lid, 3f);
            ic.Fill(lid, ic.Grad(14, Palette.WoodDark, 46, Palette.Wood));
            ic.Fill(ic.Poly(20, 44, 80, 44, 86, 20, 14, 20), Shade.Darker(Palette.WoodDark, 0.35f));
            ic.Raster.Fill(ic.Ellipse(50, 46, 40, 18), ic.Radial(50, 46, 40, Shade.WithAlpha(Palette.Yellow, 0.9f), Shade.WithAlpha(Palette.Yellow, 0f)), softness: ic.Px(6));
            // Coins sit at x = 26, 38, 50, 62 and 74, alternating between heights 46 and 42; the
            // body painted later hides their lower edges, so they seem to lie inside.
            for (int i = 0; i < 5; i++) DrawCoin(ic, 26 + i * 12, 46 - (i % 2) * 4, 7);
        }
        else
        {
            var lid = ic.Rect(10, 22, 80, 30, 14);
            ic.Outline(lid.Union(body), 3f);
            ic.Fill(lid, ic.Grad(22, Shade.Lighter(Palette.Wood, 0.15f), 52, Palette.Wood));
            ic.Fill(ic.Rect(10, 46, 80, 6), Palette.WoodDark);
        }
        // Runs after either lid. On a closed chest the outline's top edge, 45 to 48, crosses the
        // lid and forms the seam.
        ic.Outline(body, 3f);
        ic.Fill(body, ic.Grad(48, Palette.Wood, 88, Palette.WoodDark));
        foreach (float x in new[] { 22f, 78f })
        {
            // Both variants end at 88: a closed chest's bands run on over the lid from 22, an open
            // one's start at the body.
            var band = ic.Rect(x - 4, open ? 48 : 22, 8, open ? 40 : 66, 2);
            ic.Fill(band, ic.Grad(22, Palette.Metal, 88, Palette.MetalDark));
        }
        var plate = ic.Rect(42, open ? 50 : 40, 16, 20, 4);
        ic.Outline(plate, 2f);
        ic.Fill(plate, ic.Grad(40, Shade.Lighter(Palette.Gold, 0.2f), 60, Palette.GoldDark));
        if (!open) ic.Fill(ic.Circle(50, 48, 2.6f).Union(ic.Rect(48.8f, 48, 2.4f, 7, 1)), Palette.Ink);
        ic.Gloss(body, ic.Rect(14, 50, 72, 8, 4), 0.18f);
        return ic.Done(open ? "ChestOpen" : "Chest");
    }

    /// <summary>A gift box with a ribbon cross and a bow.</summary>
    public static Sprite GiftBox()
    {
        var ic = new Icon(256);
        ic.Ground(50, 91, 36, 6);
        var box = ic.Rect(18, 44, 64, 44, 5);
        var lid = ic.Rect(13, 32, 74, 16, 5);
        var loopL = ic.Ellipse(38, 24, 13, 9).Rotate(-20, ic.Px(38), ic.Px(24));
        var loopR = ic.Ellipse(62, 24, 13, 9).Rotate(20, ic.Px(62), ic.Px(24));
        var knot = ic.Circle(50, 29, 6);
        ic.Outline(box.Union(lid).Union(loopL).Union(loopR).Union(knot), 3f);
        ic.Fill(box, ic.Grad(44, Palette.Pink, 88, Shade.Darker(Palette.Pink, 0.25f)));
        ic.Fill(lid, ic.Grad(32, Shade.Lighter(Palette.Pink, 0.2f), 48, Palette.Pink));
        var ribbonV = ic.Rect(44, 32, 12, 56).Intersect(box.Union(lid));
        var ribbonH = ic.Rect(18, 58, 64, 9).Intersect(box);
        var ribbon = ic.Grad(20, Shade.Lighter(Palette.Yellow, 0.2f), 88, Palette.Gold);
        ic.Fill(ribbonV, ribbon);
        ic.Fill(ribbonH, ribbon);
        // The holes cut from the loops show the solid outline laid down earlier, which gives the
        // bow its dark inside.
        ic.Fill(loopL.Subtract(ic.Ellipse(37, 24, 6, 3.5f)), ribbon);
        ic.Fill(loopR.Subtract(ic.Ellipse(63, 24, 6, 3.5f)), ribbon);
        ic.Fill(knot, Palette.Gold);
        ic.Gloss(lid, ic.Rect(15, 33, 70, 5, 2), 0.4f);
        return ic.Done("GiftBox");
    }

    /// <summary>A padlock: steel shackle, gold body, keyhole.</summary>
    public static Sprite Padlock()
    {
        var ic = new Icon(160);
        // The arc ends at (30, 42) and (70, 42), where two legs of the same width carry on to 52;
        // the body starts at 46 and is filled later, so it hides their ends.
        var shackle = ic.Arc(50, 42, 20, 180, 180, 9).Union(ic.Line(9, 30, 42, 30, 52)).Union(ic.Line(9, 70, 42, 70, 52));
        var body = ic.Rect(20, 46, 60, 44, 10);
        ic.Outline(shackle.Union(body), 3.2f);
        ic.Fill(shackle, ic.Grad(20, Palette.Metal, 55, Palette.MetalDark));
        ic.Fill(body, ic.Grad(46, Shade.Lighter(Palette.Gold, 0.25f), 90, Palette.GoldDark));
        ic.Fill(ic.Circle(50, 63, 6).Union(ic.Poly(46, 65, 54, 65, 56, 79, 44, 79)), Palette.Ink);
        ic.Gloss(body, ic.Rect(23, 48, 54, 10, 5), 0.4f);
        return ic.Done("Padlock");
    }

    /// <summary>A white question mark with a soft dark rim, to be tinted.</summary>
    public static Sprite Question()
    {
        var ic = new Icon(200);
        // The hook covers 230 degrees from 190 and so ends at 60 degrees, near (59, 49.6); the
        // stem begins at (62, 47), close enough for the 12-unit strokes to merge.
        var mark = ic.Arc(50, 34, 18, 190, 230, 12).Union(ic.Line(12, 62, 47, 50, 55, 50, 64)).Union(ic.Circle(50, 82, 7.5f));
        ic.Raster.Fill(mark.Offset(ic.Px(4)), Shade.WithAlpha(Palette.Outline, 0.55f), softness: ic.Px(2));
        ic.Fill(mark, Color.White);
        return ic.Done("Question");
    }

    /// <summary>A white glove pointing up, for the tutorial.</summary>
    public static Sprite Hand()
    {
        var ic = new Icon(256);
        var finger = ic.Line(15, 44, 14, 44, 52);
        var palm = ic.Rect(30, 44, 42, 40, 14);
        var folded = ic.Line(12, 54, 50, 58, 60).Union(ic.Line(12, 64, 52, 67, 62)).Union(ic.Line(11, 72, 56, 74, 64));
        var thumb = ic.Line(13, 34, 62, 24, 52);
        var cuff = ic.Rect(34, 80, 36, 14, 5);
        var hand = finger.Union(palm).Union(folded).Union(thumb);
        ic.Outline(hand.Union(cuff), 3.4f);
        ic.Fill(hand, ic.Grad(10, Color.White, 84, Color.FromHex("#E6E9F2")));
        // The cuff overlaps the palm from 80 to 84 and is painted later, so the hand seems to come
        // out of it.
        ic.Fill(cuff, ic.Grad(80, Palette.Blue, 94, Shade.Darker(Palette.Blue, 0.25f)));
        foreach (var (x0, y0, x1, y1) in new[] { (54f, 54f, 56f, 62f), (64f, 56f, 65f, 63f) })
            ic.Fill(ic.Line(1.6f, x0, y0, x1, y1), Shade.WithAlpha(Palette.Outline, 0.45f));
        ic.Gloss(finger, ic.Rect(38, 10, 6, 36, 3), 0.8f);
        return ic.Done("Hand");
    }
}
