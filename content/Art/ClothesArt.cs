/*
 * Draws each outfit from vector shapes, picking the cut and the colours from its index alone.
 * Outfit and OutfitOnTile both go through Draw, which lays down the ground, paints one of nine
 * cuts and finishes with a gloss; the tile version then copies that raster onto a coloured square.
 * Tee supplies the silhouette shared by several cuts, and Base the outline and shading of those
 * with a single main colour. Positions are given on a grid of about 100 units, while lengths
 * handed straight to Shape methods go through Px first. Nothing is cached here, so every call
 * draws again.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>
/// The eighteen outfits of the shop: nine cuts (tee, hoodie, tank top, jacket, jersey, stripes, dots,
/// overalls, dress), each in two colourways, with a version on a coloured tile for the shop's cells.
/// </summary>
internal static class ClothesArt
{
    /// <summary>
    /// Nine cuts times two colourways; it has to match the length of s_ways, which is indexed
    /// without a check.
    /// </summary>
    public const int Count = 18;

    /// <summary>
    /// Indexed by outfit, not by cut: entries i and i + 9 are the two colourways of the same cut,
    /// so reordering them recolours existing outfits.
    /// </summary>
    private static readonly (Color Main, Color Accent)[] s_ways =
    [
        (Palette.Red, Palette.Yellow), (Palette.Blue, Palette.Orange), (Palette.Green, Palette.Cream),
        (Palette.Purple, Palette.Teal), (Palette.Orange, Palette.Blue), (Palette.Teal, Palette.Pink),
        (Palette.Pink, Palette.Cream), (Palette.Blue, Palette.Yellow), (Palette.Yellow, Palette.Purple),
        (Palette.GreyDark, Palette.Orange), (Palette.Pink, Palette.Blue), (Palette.Orange, Palette.Green),
        (Palette.Wood, Palette.Cream), (Palette.Yellow, Palette.Red), (Palette.Red, Palette.Cream),
        (Palette.Green, Palette.Pink), (Palette.Orange, Palette.Teal), (Palette.Night, Palette.Gold),
    ];

    /// <summary>
    /// Numbers start at one with two digits: index 0 is Outfit01 and 17 is Outfit18. Art builds its
    /// asset names from this, so a change here renames the assets.
    /// </summary>
    public static string Name(int index) => $"Outfit{index + 1:00}";

    public static Sprite Outfit(int index) => Draw(index).Done(Name(index));

    /// <summary>The outfit on a rounded tile of a lighter shade of its colour.</summary>
    public static Sprite OutfitOnTile(int index)
    {
        var tile = new Icon(256);
        var (main, _) = s_ways[index];
        var shape = tile.Rect(3, 3, 94, 94, 18);
        tile.Fill(shape, tile.Grad(3, Shade.Lighter(main, 0.75f), 97, Shade.Lighter(main, 0.45f)));
        // Subtracting the shape shrunk by 3 units leaves a ring of that width just inside the
        // edge, painted as a pale rim.
        tile.Raster.Fill(shape.Subtract(shape.Offset(-tile.Px(3))), Shade.WithAlpha(Color.White, 0.6f));
        // Both icons are 256 pixels, so the outfit lands at 0, 0 without scaling.
        tile.Raster.Draw(Draw(index).Raster, 0, 0);
        return tile.Done(Name(index) + "Tile");
    }

    /// <summary>
    /// The outline is mirrored about x = 50, and sleeve moves only the cuff points. At 1 the left
    /// cuff runs from (8, 40) to (18, 50); at 0.8 it draws in to (10.8, 40) and (19.6, 48.8), and
    /// at 1.15 it reaches further out. The circle cuts the neck opening.
    /// </summary>
    private static Shape Tee(Icon ic, float sleeve = 1f) =>
        ic.Poly(38, 18, 22, 24, 8 + (1 - sleeve) * 14, 40, 18 + (1 - sleeve) * 8, 50 - (1 - sleeve) * 6, 28, 44, 28, 86,
            72, 86, 72, 44, 82 - (1 - sleeve) * 8, 50 - (1 - sleeve) * 6, 92 - (1 - sleeve) * 14, 40, 78, 24, 62, 18)
        .Offset(ic.Px(2f)).Subtract(ic.Circle(50, 15, 10));

    private static Icon Draw(int index)
    {
        var ic = new Icon(256);
        var (main, accent) = s_ways[index];
        // Index 4 and index 13 both give cut 4, the jersey, in different colours.
        int cut = index % 9;
        // Painted before the garment, so the garment covers it where they overlap.
        ic.Ground(50, 93, 28, 4);
        Shape body;
        switch (cut)
        {
            case 0: // tee with a star
                body = Tee(ic);
                Base(ic, body, main);
                ic.Fill(ic.Star(50, 52, 14, 6.5f), accent);
                break;
            case 1: // hoodie: hood, pocket, strings
            {
                var hood = ic.Ellipse(50, 20, 18, 11);
                // The hood joins the body before Base runs, so one outline surrounds both.
                body = Tee(ic, 1.15f).Union(hood);
                Base(ic, body, main);
                ic.Fill(ic.Ellipse(50, 19, 11, 6), Shade.Darker(main, 0.4f));
                ic.Fill(ic.Rect(36, 60, 28, 16, 6), Shade.Darker(main, 0.18f));
                ic.Fill(ic.Line(2, 45, 26, 44, 40).Union(ic.Line(2, 55, 26, 56, 40)), accent);
                break;
            }
            case 2: // tank top
                body = ic.Poly(36, 16, 30, 30, 28, 86, 72, 86, 70, 30, 64, 16).Offset(ic.Px(2f))
                    .Subtract(ic.Ellipse(50, 16, 11, 12)).Subtract(ic.Ellipse(24, 36, 8, 16)).Subtract(ic.Ellipse(76, 36, 8, 16));
                Base(ic, body, main);
                // Intersecting with the body trims the band to the garment's sides.
                ic.Fill(ic.Rect(28, 56, 44, 7).Intersect(body), accent);
                break;
            case 3: // jacket: zip, collar, pockets
            {
                body = Tee(ic, 1.15f);
                Base(ic, body, main);
                ic.Fill(ic.Poly(40, 17, 50, 34, 60, 17, 56, 14, 50, 24, 44, 14), accent);
                ic.Fill(ic.Line(2.4f, 50, 32, 50, 86), Shade.Darker(main, 0.45f));
                ic.Fill(ic.Rect(34, 62, 10, 10, 2).Union(ic.Rect(56, 62, 10, 10, 2)), Shade.Darker(main, 0.2f));
                break;
            }
            case 4: // jersey: number and shoulder stripes
                body = Tee(ic);
                Base(ic, body, main);
                ic.Fill(ic.Rect(8, 30, 84, 6).Intersect(body), accent);
                // The colourways also differ in number: index 4 shows 7 and index 13 shows 9.
                ic.Fill(Digit(ic, index < 9 ? 7 : 9), accent);
                break;
            case 5: // stripes
                body = Tee(ic);
                Base(ic, body, main);
                // Bands start at y = 34, 45, 56, 67 and 78. Clipping to a slightly shrunk body
                // keeps them off the outline.
                for (int i = 0; i < 5; i++) ic.Fill(ic.Rect(0, 34 + i * 11, 100, 5).Intersect(body.Offset(-ic.Px(0.5f))), accent);
                break;
            case 6: // polka dots
                body = Tee(ic);
                Base(ic, body, main);
                for (int y = 0; y < 5; y++)
                for (int x = 0; x < 5; x++)
                    ic.Fill(ic.Circle(20 + x * 15 + (y % 2) * 7, 32 + y * 12, 3.2f).Intersect(body.Offset(-ic.Px(1))), accent);
                break;
            case 7: // overalls over a shirt
            {
                var shirt = Tee(ic, 0.8f);
                var bib = ic.Rect(34, 40, 32, 48, 4).Union(ic.Line(4, 36, 42, 34, 24)).Union(ic.Line(4, 64, 42, 66, 24));
                // Base is not used because shirt and bib have different colours. The outline goes
                // round their union, then the shirt is filled in the accent and the bib over it in
                // the main colour, so this order matters.
                body = shirt.Union(bib);
                ic.Outline(body, 3.2f);
                ic.Fill(shirt, ic.Grad(16, Shade.Lighter(accent, 0.2f), 86, accent));
                ic.Fill(bib, ic.Grad(40, Shade.Lighter(main, 0.2f), 88, main));
                ic.Fill(ic.Circle(38, 46, 2.4f).Union(ic.Circle(62, 46, 2.4f)), Palette.Gold);
                ic.Fill(ic.Rect(42, 52, 16, 10, 2), Shade.Darker(main, 0.2f));
                break;
            }
            default: // dress
                body = ic.Poly(40, 16, 34, 26, 34, 44, 18, 88, 82, 88, 66, 44, 66, 26, 60, 16).Offset(ic.Px(2f)).Subtract(ic.Ellipse(50, 14, 9, 8));
                Base(ic, body, main);
                ic.Fill(ic.Rect(30, 42, 40, 6).Intersect(body), accent);
                // Centres at x = 30, 43, 56 and 69 lie inside the skirt at this height, so no
                // clipping is needed.
                for (int i = 0; i < 4; i++) ic.Fill(ic.Circle(30 + i * 13, 76, 3), Shade.WithAlpha(accent, 0.9f));
                break;
        }
        // Each cut must assign body, since the gloss is limited by it. The pivot (35, 48) is the
        // centre of the rectangle, so it tilts in place.
        ic.Gloss(body, ic.Rect(20, 18, 30, 60, 14).Rotate(12, ic.Px(35), ic.Px(48)), 0.18f);
        return ic;
    }

    private static void Base(Icon ic, Shape body, Color main)
    {
        // The outline comes first so that the fill covers any part of it falling inside the body.
        ic.Outline(body, 3.2f);
        ic.Fill(body, ic.Grad(16, Shade.Lighter(main, 0.25f), 88, Shade.Darker(main, 0.12f)));
    }

    /// <summary>A seven-segment style digit on a jersey.</summary>
    private static Shape Digit(Icon ic, int d) => d == 7
        ? ic.Line(5, 40, 46, 60, 46, 48, 74)
        : ic.Arc(50, 54, 8, 0, 360, 5).Union(ic.Line(5, 58, 54, 56, 74));
}
