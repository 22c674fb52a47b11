/*
 * Draws each shop gun as vector shapes on an Icon board of 100 by 100 design units and returns it
 * as a named sprite. Gun picks a drawing method by index; that method makes a fresh board, lays
 * the ground shadow, builds and paints the parts, and ends in Finish, which takes the name from
 * Names. Painting order is the layering: whatever is filled later covers what is already there.
 * Pistol, Drip and Roller draw reusable pieces onto the caller's board, each with its own outline.
 * Nothing is cached, so every call to Gun draws again.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>The nine paint guns of the shop, each with its own silhouette and colours, pointing right.</summary>
internal static class GunArt
{
    /// <summary>The guns' names, in the shop's order (they match the weapon configurations).</summary>
    public static readonly string[] Names =
    [
        "SplatPistol", "TwinSquirters", "DrizzleSmg", "FanBlaster", "LongBrush",
        "BubbleMortar", "PaintHose", "TwinRollers", "RainbowSplitter",
    ];

    /// <summary>
    /// Accepts 0 to 8 and throws for anything else. The number of each arm must agree with the
    /// index its method hands to Finish, otherwise a gun would carry another gun's name.
    /// </summary>
    public static Sprite Gun(int index) => index switch
    {
        0 => SplatPistol(),
        1 => TwinSquirters(),
        2 => DrizzleSmg(),
        3 => FanBlaster(),
        4 => LongBrush(),
        5 => BubbleMortar(),
        6 => PaintHose(),
        7 => TwinRollers(),
        8 => RainbowSplitter(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    private static Sprite Finish(Icon ic, int index) => ic.Done(Names[index]);

    /// <summary>Body, barrel and grip of a compact pistol at an offset and scale, outlined and coloured.</summary>
    private static void Pistol(Icon ic, float x, float y, float s, Color body, Color tank, float angle = 0f)
    {
        // Every part turns about the same pivot, the point 40 scaled units right and down of the
        // pistol's corner, so the parts stay joined. For x = -6, y = 14 and s = 0.8 that is (26,
        // 46) in design units. Rotate works in pixels, hence Px.
        Shape T(Shape sh) => angle == 0f ? sh : sh.Rotate(angle, ic.Px(x + 40 * s), ic.Px(y + 40 * s));
        var frame = T(ic.Rect(x + 10 * s, y + 30 * s, 54 * s, 20 * s, 7 * s));
        var barrel = T(ic.Rect(x + 58 * s, y + 34 * s, 26 * s, 12 * s, 5 * s));
        var grip = T(ic.Poly(x + 18 * s, y + 46 * s, x + 38 * s, y + 46 * s, x + 34 * s, y + 78 * s, x + 14 * s, y + 78 * s).Offset(ic.Px(3 * s)));
        var guard = T(ic.Arc(x + 44 * s, y + 50 * s, 8 * s, 0, 180, 4 * s));
        var bottle = T(ic.Circle(x + 36 * s, y + 24 * s, 11 * s));
        var all = frame.Union(barrel).Union(grip).Union(guard).Union(bottle);
        // The outline is a solid dark silhouette, not a stroke, so it has to go down before the
        // fills; they then leave only its 3-unit rim visible. Outlining the union keeps dark lines
        // from appearing where the parts meet.
        ic.Outline(all, 3f);
        // Gradients are given in unrotated heights, so on a tilted pistol the parts turn while the
        // shading stays vertical.
        ic.Fill(grip, ic.Grad(y + 46 * s, Shade.Darker(body, 0.2f), y + 80 * s, Shade.Darker(body, 0.45f)));
        ic.Fill(guard, Shade.Darker(body, 0.4f));
        ic.Fill(barrel, ic.Grad(y + 34 * s, Palette.Metal, y + 46 * s, Palette.MetalDark));
        ic.Fill(frame, ic.Grad(y + 30 * s, Shade.Lighter(body, 0.25f), y + 50 * s, body));
        ic.Fill(bottle, ic.Radial(x + 33 * s, y + 20 * s, 12 * s, Shade.Lighter(tank, 0.4f), tank));
        ic.Gloss(frame, T(ic.Rect(x + 14 * s, y + 31 * s, 44 * s, 5 * s, 2.5f * s)), 0.45f);
    }

    /// <summary>
    /// Draws a falling drop whose round part spans y to y + 2 * size and whose tip rises 0.8 * size
    /// above y: for y = 48 and size 4.5, the circle covers 48 to 57 and the tip sits at 44.4.
    /// </summary>
    private static void Drip(Icon ic, float x, float y, float size, Color c)
    {
        var drop = ic.Circle(x, y + size, size).Union(ic.Poly(x - size * 0.7f, y + size * 0.6f, x + size * 0.7f, y + size * 0.6f, x, y - size * 0.8f));
        ic.Outline(drop, 2.2f);
        ic.Fill(drop, ic.Grad(y - size, Shade.Lighter(c, 0.3f), y + size * 2, c));
        ic.Fill(ic.Circle(x - size * 0.3f, y + size * 0.7f, size * 0.3f), Shade.WithAlpha(Color.White, 0.6f));
    }

    private static Sprite SplatPistol()
    {
        var ic = new Icon(256);
        ic.Ground(48, 88, 34, 5);
        Pistol(ic, 4, 4, 1.05f, Palette.Blue, Palette.Pink);
        Drip(ic, 93, 48, 4.5f, Palette.Pink);
        return Finish(ic, 0);
    }

    private static Sprite TwinSquirters()
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 40, 5);
        Pistol(ic, -6, 14, 0.8f, Palette.Teal, Palette.Yellow, -12f);
        // Drawn second, so it lies in front, and its own outline separates it from the first
        // pistol.
        Pistol(ic, 24, 26, 0.8f, Palette.Orange, Palette.Teal, 10f);
        return Finish(ic, 1);
    }

    private static Sprite DrizzleSmg()
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 40, 5);
        var body = ic.Rect(16, 32, 62, 20, 6);
        var barrel = ic.Rect(72, 36, 20, 10, 4);
        var mag = ic.Rect(44, 48, 12, 30, 4).Rotate(8, ic.Px(50), ic.Px(50));
        var grip = ic.Poly(24, 48, 38, 48, 34, 74, 20, 74).Offset(ic.Px(2.5f));
        var stock = ic.Poly(4, 30, 18, 34, 18, 48, 6, 56);
        var tank = ic.Rect(30, 20, 30, 14, 7);
        var all = body.Union(barrel).Union(mag).Union(grip).Union(stock).Union(tank);
        ic.Outline(all, 3f);
        ic.Fill(stock, Shade.Darker(Palette.Blue, 0.4f));
        ic.Fill(grip, Shade.Darker(Palette.Blue, 0.35f));
        ic.Fill(mag, ic.Grad(48, Palette.MetalDark, 80, Shade.Darker(Palette.MetalDark, 0.3f)));
        ic.Fill(barrel, ic.Grad(36, Palette.Metal, 46, Palette.MetalDark));
        ic.Fill(body, ic.Grad(32, Shade.Lighter(Palette.Blue, 0.3f), 52, Palette.Blue));
        // The tank reaches 2 units into the body (32 to 34), so it is painted after the body to
        // sit on top.
        ic.Fill(tank, ic.Grad(20, Shade.Lighter(Palette.Green, 0.35f), 34, Palette.Green));
        ic.Gloss(body, ic.Rect(20, 33, 52, 5, 2.5f), 0.45f);
        Drip(ic, 90, 54, 3.6f, Palette.Green);
        Drip(ic, 82, 62, 2.8f, Palette.Green);
        return Finish(ic, 2);
    }

    private static Sprite FanBlaster()
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 42, 5);
        var body = ic.Rect(14, 36, 56, 20, 8);
        var fan = ic.Poly(64, 40, 94, 24, 96, 70, 64, 52);
        var grip = ic.Poly(24, 52, 40, 52, 36, 80, 20, 80).Offset(ic.Px(3f));
        var pump = ic.Rect(40, 54, 22, 9, 4);
        var all = body.Union(fan).Union(grip).Union(pump);
        ic.Outline(all, 3f);
        ic.Fill(grip, Shade.Darker(Palette.Orange, 0.4f));
        ic.Fill(pump, Palette.WoodDark);
        ic.Fill(body, ic.Grad(36, Shade.Lighter(Palette.Orange, 0.3f), 56, Palette.Orange));
        ic.Fill(fan, ic.Grad(24, Palette.Metal, 70, Palette.MetalDark));
        // Three grooves that spread with the fan: they start at heights 44, 46 and 48 on the left
        // and end at 31, 45 and 59 on the right.
        for (int i = 0; i < 3; i++) ic.Fill(ic.Line(2.2f, 70, 44 + i * 2, 92, 31 + i * 14), Shade.Darker(Palette.MetalDark, 0.25f));
        ic.Gloss(body, ic.Rect(18, 37, 48, 5, 2.5f), 0.45f);
        return Finish(ic, 3);
    }

    private static Sprite LongBrush()
    {
        var ic = new Icon(256);
        ic.Ground(50, 86, 46, 4);
        var stock = ic.Poly(2, 42, 26, 40, 28, 58, 6, 64);
        var body = ic.Rect(22, 40, 52, 14, 5);
        var barrel = ic.Rect(70, 43, 16, 8, 3);
        var ferrule = ic.Rect(84, 41, 6, 12, 2);
        var bristles = ic.Poly(90, 40, 99, 44, 99, 50, 90, 54);
        var scope = ic.Rect(34, 30, 24, 9, 4);
        var grip = ic.Poly(36, 52, 46, 52, 42, 72, 32, 72).Offset(ic.Px(2f));
        var all = stock.Union(body).Union(barrel).Union(ferrule).Union(bristles).Union(scope).Union(grip);
        ic.Outline(all, 3f);
        ic.Fill(stock, ic.Grad(40, Palette.Wood, 64, Palette.WoodDark));
        ic.Fill(grip, Palette.WoodDark);
        ic.Fill(body, ic.Grad(40, Shade.Lighter(Palette.Green, 0.3f), 54, Palette.Green));
        ic.Fill(barrel, ic.Grad(43, Palette.Metal, 51, Palette.MetalDark));
        ic.Fill(ferrule, Palette.Gold);
        ic.Fill(bristles, ic.Grad(40, Palette.Pink, 54, Shade.Darker(Palette.Pink, 0.3f)));
        // The scope ends at 39 and the body starts at 40; the gap between them shows the dark
        // outline, which the scope's gradient also fades into.
        ic.Fill(scope, ic.Grad(30, Palette.GreyDark, 39, Palette.Outline));
        ic.Fill(ic.Circle(57, 34.5f, 3), Palette.Teal);
        ic.Gloss(body, ic.Rect(24, 41, 46, 4, 2), 0.45f);
        return Finish(ic, 4);
    }

    private static Sprite BubbleMortar()
    {
        var ic = new Icon(256);
        ic.Ground(44, 90, 36, 5);
        var tube = ic.Rect(14, 36, 58, 30, 14).Rotate(-24, ic.Px(44), ic.Px(52));
        // The muzzle pivots near its own centre and so tilts in place, while the yellow band and
        // the gloss further down reuse the tube's pivot to stay lined up with it.
        var muzzle = ic.Rect(64, 22, 16, 34, 7).Rotate(-24, ic.Px(72), ic.Px(40));
        var grip = ic.Poly(26, 60, 40, 60, 38, 84, 24, 84).Offset(ic.Px(3f));
        var all = tube.Union(muzzle).Union(grip);
        ic.Outline(all, 3f);
        ic.Fill(grip, Shade.Darker(Palette.Purple, 0.4f));
        ic.Fill(tube, ic.Grad(26, Shade.Lighter(Palette.Purple, 0.3f), 76, Palette.Purple));
        ic.Fill(muzzle, ic.Grad(20, Palette.Metal, 60, Palette.MetalDark));
        // No clipping is needed: the band starts at x = 28, just where the tube's rounded corner
        // ends (14 + 14), and stops at the tube's lower edge, 66.
        ic.Fill(ic.Rect(28, 40, 8, 26, 3).Rotate(-24, ic.Px(44), ic.Px(52)), Palette.Yellow);
        ic.Gloss(tube, ic.Rect(16, 36, 52, 7, 3.5f).Rotate(-24, ic.Px(44), ic.Px(52)), 0.4f);
        foreach (var (bx, by, br) in new[] { (84f, 14f, 7f), (94f, 28f, 4.5f), (74f, 8f, 3.5f) })
        {
            var b = ic.Circle(bx, by, br);
            ic.Outline(b, 1.8f);
            ic.Fill(b, Shade.WithAlpha(Palette.Teal, 0.75f));
            ic.Fill(ic.Circle(bx - br * 0.35f, by - br * 0.35f, br * 0.3f), Shade.WithAlpha(Color.White, 0.85f));
        }
        return Finish(ic, 5);
    }

    private static Sprite PaintHose()
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 42, 5);
        var tank = ic.Rect(6, 38, 26, 44, 12);
        var hose = ic.Line(6, 20, 40, 26, 24, 44, 20, 52, 36);
        var nozzle = ic.Rect(48, 34, 40, 14, 6);
        var tip = ic.Poly(86, 36, 98, 32, 98, 50, 86, 46);
        var grip = ic.Poly(56, 44, 68, 44, 64, 68, 52, 68).Offset(ic.Px(2.5f));
        var all = tank.Union(hose).Union(nozzle).Union(tip).Union(grip);
        ic.Outline(all, 3f);
        // The hose is filled before the other parts because its ends, (20, 40) and (52, 36), lie
        // inside the tank and the nozzle, which then cover them.
        ic.Fill(hose, Palette.GreyDark);
        ic.Fill(tank, ic.Grad(38, Shade.Lighter(Palette.Red, 0.3f), 82, Palette.Red));
        ic.Fill(ic.Rect(10, 52, 18, 8, 3), Palette.Cream);
        ic.Fill(grip, Shade.Darker(Palette.Yellow, 0.45f));
        ic.Fill(nozzle, ic.Grad(34, Shade.Lighter(Palette.Yellow, 0.3f), 48, Palette.Gold));
        ic.Fill(tip, ic.Grad(32, Palette.Metal, 50, Palette.MetalDark));
        ic.Gloss(tank, ic.Rect(9, 40, 8, 30, 4), 0.45f);
        ic.Gloss(nozzle, ic.Rect(50, 35, 34, 4, 2), 0.5f);
        return Finish(ic, 6);
    }

    /// <summary>
    /// Here x and y mark the pivot where the frame comes down to the handle, not a corner: the
    /// roller lies 14 to 30 units above it and the handle runs from 4 to 34 below. All parts turn
    /// about that point together.
    /// </summary>
    private static void Roller(Icon ic, float x, float y, Color paint, float angle)
    {
        Shape T(Shape s) => s.Rotate(angle, ic.Px(x), ic.Px(y));
        var roller = T(ic.Rect(x - 20, y - 30, 40, 16, 7));
        var frame = T(ic.Line(4, x + 18, y - 22, x + 24, y - 22, x + 24, y - 8, x, y - 2, x, y + 6));
        var handle = T(ic.Rect(x - 5, y + 4, 10, 30, 5));
        ic.Outline(roller.Union(frame).Union(handle), 3f);
        ic.Fill(frame, Palette.MetalDark);
        ic.Fill(handle, ic.Grad(y, Shade.Lighter(Palette.Wood, 0.2f), y + 34, Palette.WoodDark));
        ic.Fill(roller, ic.Grad(y - 30, Shade.Lighter(paint, 0.3f), y - 14, paint));
        ic.Gloss(roller, T(ic.Rect(x - 17, y - 29, 34, 4, 2)), 0.5f);
    }

    private static Sprite TwinRollers()
    {
        var ic = new Icon(256);
        ic.Ground(50, 92, 40, 5);
        Roller(ic, 36, 52, Palette.Pink, -18f);
        Roller(ic, 64, 56, Palette.Blue, 16f);
        return Finish(ic, 7);
    }

    private static Sprite RainbowSplitter()
    {
        var ic = new Icon(256);
        ic.Ground(50, 90, 42, 5);
        var body = ic.Rect(12, 36, 52, 24, 9);
        var barrels = new[] { ic.Rect(58, 28, 30, 8, 4), ic.Rect(58, 40, 34, 8, 4), ic.Rect(58, 52, 30, 8, 4) };
        var grip = ic.Poly(22, 56, 38, 56, 34, 82, 18, 82).Offset(ic.Px(3f));
        var dome = ic.Circle(36, 32, 10);
        var all = body.Union(barrels[0]).Union(barrels[1]).Union(barrels[2]).Union(grip).Union(dome);
        ic.Outline(all, 3f);
        ic.Fill(grip, Palette.Outline);
        ic.Fill(body, Color.White);
        // Six stripes of 4 units fill the body's 24 units of height exactly, from 36 to 60, so a
        // different number of colours needs a different stripe height. Entries 5 and 7 of Paints
        // are left out.
        Color[] stripes = [Palette.Paints[0], Palette.Paints[1], Palette.Paints[2], Palette.Paints[3], Palette.Paints[4], Palette.Paints[6]];
        for (int i = 0; i < stripes.Length; i++) ic.Fill(ic.Rect(12, 36 + i * 4, 52, 4).Intersect(body), stripes[i]);
        // The barrels start at 58, inside the body's right edge at 64, and are painted over the
        // stripes there; their tops are 12 units apart, at 28, 40 and 52.
        for (int i = 0; i < 3; i++) ic.Fill(barrels[i], ic.Grad(28 + i * 12, Palette.Metal, 36 + i * 12, Palette.MetalDark));
        ic.Fill(dome, ic.Radial(33, 28, 11, Color.White, Palette.Teal));
        ic.Gloss(body, ic.Rect(15, 37, 46, 5, 2.5f), 0.55f);
        return Finish(ic, 8);
    }
}
