/*
 * Draws one talent icon per index: a round badge in the talent's colour, then a symbol from one of
 * the nine drawing methods, then a highlight over both. Names, s_badges and the switch in Talent
 * are matched by position, so a new talent needs an entry at the same place in all three. The
 * symbol methods paint on the board they are given and build their main pieces through Part, which
 * outlines and fills one piece at a time.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>The nine talent icons, in the talents' order: each a sticker on a coloured badge.</summary>
internal static class TalentArt
{
    public static readonly string[] Names =
    [
        "WeaponBoostTime", "FireSpeed", "BossMoney", "Money", "BulletPower",
        "MoveSpeed", "BossDamage", "BarrelExplosionPower", "Health",
    ];

    private static readonly Color[] s_badges =
    [
        Palette.Teal, Palette.Orange, Palette.Purple, Palette.Green, Palette.Red,
        Palette.Blue, Palette.Night, Palette.Orange, Palette.Pink,
    ];

    public static Sprite Talent(int index)
    {
        var ic = new Icon(256);
        var badge = ic.Circle(50, 50, 44);
        ic.Outline(badge, 3.4f);
        // An index outside 0 to 8 throws here, so the default arm of the switch is only ever
        // reached with 8.
        var c = s_badges[index];
        ic.Fill(badge, ic.Grad(6, Shade.Lighter(c, 0.3f), 94, Shade.Darker(c, 0.15f)));
        ic.Fill(ic.Circle(50, 50, 38), Shade.WithAlpha(Color.White, 0.12f));
        switch (index)
        {
            case 0: Hourglass(ic); break;
            case 1: Bullets(ic); break;
            case 2: Crown(ic); break;
            case 3: Coins(ic); break;
            case 4: Burst(ic); break;
            case 5: Boot(ic); break;
            case 6: Skull(ic); break;
            case 7: Barrel(ic); break;
            default: Heart(ic); break;
        }
        // Comes last so that the shine lies over the symbol too; Gloss keeps it inside the badge.
        ic.Gloss(badge, ic.Ellipse(40, 20, 26, 10), 0.28f);
        return ic.Done(Names[index]);
    }

    /// <summary>
    /// Each piece gets its own dark edge before its fill, so a later piece stands out against those
    /// it overlaps. Pieces that should share one edge have to be merged with Union first.
    /// </summary>
    private static void Part(Icon ic, Shape s, Paint p)
    {
        ic.Outline(s, 2.6f);
        ic.Fill(s, p);
    }

    private static void Hourglass(Icon ic)
    {
        var frame = ic.Rect(30, 20, 40, 7, 3).Union(ic.Rect(30, 73, 40, 7, 3));
        var glass = ic.Poly(34, 27, 66, 27, 52, 50, 66, 73, 34, 73, 48, 50).Offset(ic.Px(1.5f));
        Part(ic, glass, Shade.WithAlpha(Color.FromHex("#DFF6FF"), 0.95f));
        ic.Fill(ic.Poly(40, 34, 60, 34, 50, 48), Palette.Gold);
        ic.Fill(ic.Poly(38, 72, 62, 72, 50, 60), Palette.Gold);
        // The frame comes last to cover the ends of the glass, which the Offset pushes slightly
        // past 27 and 73.
        Part(ic, frame, ic.Grad(20, Palette.Wood, 80, Palette.WoodDark));
    }

    private static void Bullets(Icon ic)
    {
        for (int i = 0; i < 3; i++)
        {
            // Rows lie at 32, 47 and 62, the middle one shifted 8 units to the right.
            float y = 32 + i * 15, x = 44 + (i == 1 ? 8 : 0);
            var b = ic.Rect(x - 12, y - 5, 22, 10, 2).Union(ic.Ellipse(x + 10, y, 10, 5));
            Part(ic, b, ic.Grad(y - 5, Palette.Yellow, y + 5, Palette.GoldDark));
            ic.Fill(ic.Line(2.5f, x - 30, y, x - 18, y), Shade.WithAlpha(Color.White, 0.85f));
        }
    }

    private static void Crown(Icon ic)
    {
        var crown = ic.Poly(24, 40, 36, 52, 50, 28, 64, 52, 76, 40, 72, 66, 28, 66);
        Part(ic, crown, ic.Grad(28, Shade.Lighter(Palette.Gold, 0.3f), 66, Palette.GoldDark));
        // The jewels sit on the crown's three tips: the middle one is at 28, the outer two at 40.
        foreach (float x in new[] { 24f, 50f, 76f }) ic.Fill(ic.Circle(x, x == 50 ? 28 : 40, 3.5f), Palette.Red);
        var coin = ic.Circle(50, 74, 11);
        Part(ic, coin, ic.Grad(63, Palette.Yellow, 85, Palette.GoldDark));
        ic.Fill(ic.Star(50, 74.5f, 6, 2.8f), Shade.Darker(Palette.Gold, 0.25f));
    }

    private static void Coins(Icon ic)
    {
        for (int i = 0; i < 4; i++)
        {
            // Builds upwards from y = 70 to 43 in steps of 9, so each coin's outline and fill
            // cover part of the face below it.
            float y = 70 - i * 9;
            var disc = ic.Rect(30, y - 6, 32, 8).Union(ic.Ellipse(46, y + 2, 16, 5)).Union(ic.Ellipse(46, y - 6, 16, 5));
            Part(ic, disc, Palette.GoldDark);
            ic.Fill(ic.Ellipse(46, y - 6, 16, 5), Palette.Gold);
        }
        var plus = ic.Line(7, 70, 26, 70, 46).Union(ic.Line(7, 60, 36, 80, 36));
        Part(ic, plus, Color.White);
    }

    private static void Burst(Icon ic)
    {
        var burst = ic.Star(50, 50, 34, 20, 10, 9);
        Part(ic, burst, ic.Radial(50, 50, 34, Palette.Yellow, Palette.Orange));
        var bullet = ic.Rect(36, 44, 22, 12, 2).Union(ic.Ellipse(58, 50, 12, 6));
        Part(ic, bullet, ic.Grad(44, Palette.Metal, 56, Palette.MetalDark));
    }

    private static void Boot(Icon ic)
    {
        var wing = ic.Ellipse(30, 40, 16, 8).Rotate(-25, ic.Px(30), ic.Px(40)).Union(ic.Ellipse(28, 52, 14, 6).Rotate(-10, ic.Px(28), ic.Px(52)));
        // The wings go first, so the boot hides their right ends.
        Part(ic, wing, Color.White);
        var boot = ic.Poly(40, 26, 58, 26, 58, 56, 78, 62, 78, 74, 40, 74).Offset(ic.Px(2f));
        Part(ic, boot, ic.Grad(26, Shade.Lighter(Palette.Red, 0.2f), 74, Palette.Red));
        ic.Fill(ic.Rect(38, 70, 44, 7, 3), Palette.Cream);
        ic.Fill(ic.Line(2.5f, 22, 70, 32, 70).Union(ic.Line(2.5f, 18, 62, 30, 62)), Shade.WithAlpha(Color.White, 0.85f));
    }

    private static void Skull(Icon ic)
    {
        var horns = ic.Poly(26, 34, 22, 14, 38, 28).Union(ic.Poly(74, 34, 78, 14, 62, 28));
        var skull = ic.Circle(50, 46, 22).Union(ic.Rect(38, 56, 24, 18, 6));
        // Horns and skull are merged so that no dark line runs between them.
        Part(ic, horns.Union(skull), Palette.Cream);
        ic.Fill(ic.Circle(41, 46, 6.5f).Union(ic.Circle(59, 46, 6.5f)), Palette.Ink);
        ic.Fill(ic.Poly(47, 58, 53, 58, 50, 53), Palette.Ink);
        ic.Fill(ic.Rect(44, 66, 3, 7).Union(ic.Rect(53, 66, 3, 7)), Palette.Ink);
        var sword = ic.Line(5, 72, 78, 86, 92);
        Part(ic, sword, Palette.Metal);
    }

    private static void Barrel(Icon ic)
    {
        var blast = ic.Star(50, 36, 26, 14, 9, 5);
        // The barrel starts at 44 and is painted over this blast, centred at 36, hiding its lower
        // part.
        Part(ic, blast, ic.Radial(50, 36, 26, Palette.Yellow, Palette.Orange));
        var barrel = ic.Rect(32, 44, 36, 40, 8);
        Part(ic, barrel, ic.Grad(44, Shade.Lighter(Palette.Red, 0.2f), 84, Shade.Darker(Palette.Red, 0.2f)));
        ic.Fill(ic.Rect(32, 52, 36, 4).Union(ic.Rect(32, 72, 36, 4)), Palette.MetalDark);
        ic.Fill(ic.Poly(50, 57, 56, 68, 44, 68), Palette.Yellow);
    }

    private static void Heart(Icon ic)
    {
        // The circles form the two lobes; the triangle's top corners, at x = 25 and 75 and height
        // 48, nearly meet their outer edges there (about 25.4 and 74.6), which keeps the sides
        // smooth.
        var heart = ic.Circle(38, 42, 14).Union(ic.Circle(62, 42, 14)).Union(ic.Poly(25, 48, 75, 48, 50, 78)).Offset(ic.Px(1f));
        Part(ic, heart, ic.Grad(28, Shade.Lighter(Palette.Red, 0.25f), 78, Palette.Red));
        ic.Gloss(heart, ic.Ellipse(36, 38, 7, 4.5f), 0.7f);
        var plus = ic.Line(6, 66, 60, 66, 78).Union(ic.Line(6, 57, 69, 75, 69));
        Part(ic, plus, Color.White);
    }
}
