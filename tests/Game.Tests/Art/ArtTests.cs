/*
 * Checks the game's pictures by reading their pixels, four bytes each with alpha last. One test
 * registers the whole set and looks for missing, blank or badly bordered sprites; the other
 * compares pictures pairwise within the gun, outfit and talent families, then writes a contact
 * sheet of every named picture for viewing by eye. Coverage and Difference reduce pixels to the
 * single numbers that the thresholds apply to.
 */
using Engine;
using Engine.Imaging;
using Engine.UI;
using Glimmoth.Content.Art;
using TestSupport;
using Xunit;

namespace Game.Tests.Art;

public class ArtTests
{
    /// <summary>Share of the pixels that are visibly painted.</summary>
    private static float Coverage(Texture t)
    {
        int opaque = 0;
        // Starts at 3 and steps by 4 to visit alpha bytes only; faint pixels with alpha 24 or less
        // count as unpainted.
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] > 24) opaque++;
        return opaque / (float)(t.Width * t.Height);
    }

    /// <summary>Mean colour difference of two same-sized pictures over pixels either covers, 0..1.</summary>
    private static float Difference(Texture a, Texture b)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            // Pixels that are almost clear in both pictures are left out, so large empty margins
            // do not dilute the difference.
            if (a.Pixels[i + 3] < 16 && b.Pixels[i + 3] < 16) continue;
            for (int k = 0; k < 4; k++)
            {
                // Colour is weighted by its alpha, so hidden colour under clear pixels has no
                // effect; alpha itself is compared unweighted. Opaque black against clear gives 0,
                // 0, 0 and 1, a mean of 0.25.
                float wa = k == 3 ? 1 : a.Pixels[i + 3] / 255f, wb = k == 3 ? 1 : b.Pixels[i + 3] / 255f;
                sum += Math.Abs(a.Pixels[i + k] * wa - b.Pixels[i + k] * wb) / 255.0;
            }
            n += 4;
        }
        // Two empty pictures count as identical, which also avoids dividing by zero.
        return n == 0 ? 0 : (float)(sum / n);
    }

    [Fact]
    public void Every_picture_is_drawn_registered_by_name_and_not_blank()
    {
        // Emptied first, so that the sprites found below come from RegisterAll.
        Assets.Clear();
        Glimmoth.Content.Art.Art.RegisterAll();
        Assert.True(Glimmoth.Content.Art.Art.Names.Count >= 100, $"{Glimmoth.Content.Art.Art.Names.Count} pictures");
        foreach (var name in Glimmoth.Content.Art.Art.Names)
        {
            var sprite = Assets.Get<Sprite>(name);
            Assert.NotNull(sprite);
            Assert.True(Coverage(sprite!.Texture) > 0.01f, $"{name} is blank");
        }
        // Stretchable pictures carry a 9-slice border that fits inside them.
        foreach (var name in new[] { "Art/UI/Panel", "Art/UI/ButtonGreen", "Art/UI/BarTrack", "Art/UI/Banner" })
        {
            var s = Assets.Get<Sprite>(name)!;
            Assert.False(s.Border.IsZero, name);
            // Left and right must leave a stretchable middle column, while top and bottom may
            // together take up the full height.
            Assert.True(s.Border.Left + s.Border.Right < s.Region.Width && s.Border.Top + s.Border.Bottom <= s.Region.Height, name);
        }
        Assert.Same(Assets.Get<Sprite>(Glimmoth.Content.Art.Art.Gun(0)), Glimmoth.Content.Art.Art.Get(Glimmoth.Content.Art.Art.Gun(0)));
    }

    [Fact]
    public void Guns_outfits_and_talents_are_told_apart_at_a_glance()
    {
        var families = new[]
        {
            Enumerable.Range(0, Glimmoth.Content.Art.Art.GunCount).Select(Glimmoth.Content.Art.Art.Gun).ToArray(),
            Enumerable.Range(0, Glimmoth.Content.Art.Art.OutfitCount).Select(i => Glimmoth.Content.Art.Art.Outfit(i)).ToArray(),
            Enumerable.Range(0, Glimmoth.Content.Art.Art.TalentCount).Select(Glimmoth.Content.Art.Art.Talent).ToArray(),
        };
        Assert.Equal(9, families[0].Length);
        Assert.Equal(18, families[1].Length);
        Assert.Equal(9, families[2].Length);
        foreach (var family in families)
            for (int i = 0; i < family.Length; i++)
            for (int j = i + 1; j < family.Length; j++)
            {
                var a = Glimmoth.Content.Art.Art.Get(family[i]).Texture;
                var b = Glimmoth.Content.Art.Art.Get(family[j]).Texture;
                // Compares each pair once, 36 + 153 + 36 = 225 in total. Both textures of a pair
                // must have the same size, because Difference walks them with one index.
                Assert.True(Difference(a, b) > 0.06f, $"{family[i]} and {family[j]} look alike ({Difference(a, b):0.000})");
            }

        var sheet = ArtSheet.Compose(Glimmoth.Content.Art.Art.Names, columns: 10, cell: 128);
        string path = Path.Combine(Display.ScreenshotDir, "ui-art.png");
        PngWriter.Save(sheet, path);
        // A size check guards against an empty sheet; it does not judge the drawing.
        Assert.True(new FileInfo(path).Length > 50_000);
    }
}
