/*
 * Checks software drawing by measuring its pixels. Shapes are filled or stroked into a Raster and
 * compared with areas from geometry or with sampled points. The kit sprite test then follows a
 * generated panel through its slicing border and into PNG bytes, which are inflated again to check
 * their size.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.Imaging;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class ImagingTests
{
    /// <summary>
    /// Sums coverage: a pixel half covered by an edge adds 0.5, so the total approaches the
    /// geometric area in pixels. This holds only for an opaque paint on an empty raster.
    /// </summary>
    private static float PaintedArea(Raster r)
    {
        float a = 0;
        for (int y = 0; y < r.Height; y++)
        for (int x = 0; x < r.Width; x++)
            a += r.GetPixel(x, y).A;
        return a;
    }

    /// <summary>
    /// The rounded rectangle loses (4 - pi) * 15^2 at its corners, about 193 of 6000. The ring is
    /// 10 wide around radius 40, so it spans 35 to 45. Results may differ by 1 percent.
    /// </summary>
    [Theory]
    [InlineData("circle", 40f * 40f * MathF.PI)]
    [InlineData("roundrect", 100f * 60f - (4f - MathF.PI) * 15f * 15f)]
    [InlineData("ring", MathF.PI * (45f * 45f - 35f * 35f))]
    [InlineData("triangle", 80f * 60f / 2f)]
    [InlineData("cut", 80f * 80f - 20f * 20f * MathF.PI)]
    public void Shapes_cover_their_exact_area_with_anti_aliased_edges(string kind, float area)
    {
        var r = new Raster(128, 128);
        Shape s = kind switch
        {
            "circle" => Shape.Circle(64, 64, 40),
            "roundrect" => Shape.RoundedRect(14, 34, 100, 60, 15),
            "ring" => Shape.Ring(64, 64, 40, 10),
            "triangle" => Shape.Polygon(new Vector2(24, 94), new Vector2(104, 94), new Vector2(64, 34)),
            _ => Shape.Rectangle(24, 24, 80, 80).Subtract(Shape.Circle(64, 64, 20)),
        };
        r.Fill(s, Color.White);
        Assert.Equal(area, PaintedArea(r), area * 0.01f);
        // The edge is soft: some pixels are only partly covered.
        int partial = 0;
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
        {
            float a = r.GetPixel(x, y).A;
            // Values near 0 and 1 are left out so that rounding does not count as a soft edge.
            if (a > 0.05f && a < 0.95f) partial++;
        }
        Assert.True(partial > 20, $"{partial} edge pixels");
    }

    [Fact]
    public void Stars_strokes_gradients_and_blending_paint_where_they_should()
    {
        var r = new Raster(100, 100);
        r.Fill(Shape.Star(50, 50, 40, 16), Color.Red);
        Assert.Equal(1f, r.GetPixel(50, 50).A, 2);          // centre
        Assert.Equal(1f, r.GetPixel(50, 14).A, 2);          // the top tip (pointing up)
        // 38 below the centre, well outside the inner radius of 16, so this is empty only if no
        // tip points straight down.
        Assert.Equal(0f, r.GetPixel(50, 88).A, 2);          // between the two lower tips
        Assert.Equal(0f, r.GetPixel(14, 14).A, 2);

        var g = new Raster(100, 10);
        g.Fill(Shape.Rectangle(0, 0, 100, 10), Paint.Linear(new Vector2(0, 0), Color.Black, new Vector2(100, 0), Color.White));
        Assert.Equal(0.25f, g.GetPixel(25, 5).R, 0.02f);
        Assert.Equal(0.75f, g.GetPixel(75, 5).R, 0.02f);

        // A half-transparent blue over opaque red mixes; a stroke paints only the outline band.
        var b = new Raster(40, 40);
        b.Clear(Color.Red);
        // Source over destination: red keeps 1 - 0.5, blue gains 0.5, and alpha is 0.5 + 1 * 0.5 =
        // 1.
        b.Fill(Shape.Rectangle(0, 0, 40, 40), new Color(0, 0, 1, 0.5f));
        var mixed = b.GetPixel(20, 20);
        Assert.Equal(0.5f, mixed.R, 2);
        Assert.Equal(0.5f, mixed.B, 2);
        Assert.Equal(1f, mixed.A, 2);
        var s = new Raster(60, 60);
        // A width of 4 is centred on the outline, so it covers radius 18 to 22. The point (30, 10)
        // lies in that band and the centre does not.
        s.Stroke(Shape.Circle(30, 30, 20), 4, Color.White);
        Assert.Equal(0f, s.GetPixel(30, 30).A, 2);
        Assert.Equal(1f, s.GetPixel(30, 10).A, 1);
    }

    [Fact]
    public void Kit_sprites_are_sliceable_at_their_density_and_textures_encode_as_png()
    {
        var panel = SpriteKit.Panel("p", new Vector2(80, 60), 20, Color.White, Color.Gray);
        Assert.Equal(new Vector2(80, 60), panel.Size);
        // An 80 wide panel gets 160 pixels, two per unit. The border is in pixels too: one unit
        // more than the corner of 20, doubled, is 42.
        Assert.Equal(160, panel.Texture.Width);
        // The border has to lie beyond the rounded corner, or stretching the middle slice would
        // distort the curve.
        Assert.Equal(2f * 21f, panel.Border.Left);
        // Corners are transparent, the middle painted.
        Assert.Equal(0, panel.Texture.Pixels[3]);
        Assert.Equal(255, panel.Texture.GetPixel(80, 60).A * 255, 1);

        var png = PngWriter.Encode(panel.Texture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The image data inflates back to one filter byte and four bytes per pixel for every row.
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        // A PNG chunk stores its length as four big-endian bytes just before the type name, and
        // its data starts right after the name.
        int length = png[idat - 4] << 24 | png[idat - 3] << 16 | png[idat - 2] << 8 | png[idat - 1];
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // For 160 by 120 pixels this is 120 * (1 + 640) = 76920 bytes. Only the first IDAT chunk
        // is read, so the check also needs the encoder to put all image data into one.
        Assert.Equal(panel.Texture.Height * (1 + panel.Texture.Width * 4), raw.Length);
    }

    /// <summary>
    /// Returns the first match, or -1 if there is none or the data is shorter than the pattern. The
    /// loop bound keeps the slice inside the array.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Length; i++)
            if (data.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        return -1;
    }
}
