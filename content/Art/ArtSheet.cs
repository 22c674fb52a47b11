using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Art;

/// <summary>Lays pictures out on one sheet (cells on a checked backdrop), to look them over together.</summary>
public static class ArtSheet
{
    /// <summary>The named pictures in rows of <paramref name="columns"/> cells of <paramref name="cell"/> pixels, each fitted and centred.</summary>
    public static Texture Compose(IReadOnlyList<string> names, int columns = 8, int cell = 160)
    {
        int rows = (names.Count + columns - 1) / columns;
        var sheet = new Raster(columns * cell, Math.Max(1, rows) * cell);
        sheet.Clear(Color.FromHex("#2E3B66"));
        for (int i = 0; i < names.Count; i++)
        {
            int cx = i % columns * cell, cy = i / columns * cell;
            bool dark = (i + i / columns) % 2 == 0;
            sheet.Fill(Shape.Rectangle(cx, cy, cell, cell), dark ? Color.FromHex("#3A4A7A") : Color.FromHex("#46588C"));
            var tex = Art.Get(names[i]).Texture;
            var fitted = Fit(tex, cell - 16);
            sheet.Draw(fitted, cx + (cell - fitted.Width) / 2, cy + (cell - fitted.Height) / 2);
        }
        return sheet.ToTexture("Art sheet");
    }

    /// <summary>A texture scaled down (box-filtered) to fit a square of the given size.</summary>
    private static Raster Fit(Texture t, int size)
    {
        float k = MathF.Min(1f, MathF.Min((float)size / t.Width, (float)size / t.Height));
        int w = Math.Max(1, (int)(t.Width * k)), h = Math.Max(1, (int)(t.Height * k));
        var r = new Raster(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int x0 = (int)(x / k), x1 = Math.Max(x0 + 1, (int)((x + 1) / k)), y0 = (int)(y / k), y1 = Math.Max(y0 + 1, (int)((y + 1) / k));
            float pr = 0, pg = 0, pb = 0, pa = 0;
            int n = 0;
            for (int sy = y0; sy < Math.Min(y1, t.Height); sy++)
            for (int sx = x0; sx < Math.Min(x1, t.Width); sx++)
            {
                var c = t.GetPixel(sx, sy);
                pr += c.R * c.A; pg += c.G * c.A; pb += c.B * c.A; pa += c.A;
                n++;
            }
            if (n == 0 || pa <= 0) continue;
            r.Fill(Shape.Rectangle(x, y, 1, 1), new Color(pr / pa, pg / pa, pb / pa, pa / n), softness: 0.01f);
        }
        return r;
    }
}
