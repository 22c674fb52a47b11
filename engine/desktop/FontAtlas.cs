using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One face rasterised at one size into a texture (premultiplied, so it blends like every UI picture), with
/// each glyph's place in it, its offset from the pen and the line top, and its advance, all in atlas pixels.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph _fallback;

    public Texture2D Texture { get; }
    /// <summary>Pixels per em of this atlas.</summary>
    public float EmPixels { get; }

    private FontAtlas(Texture2D texture, float emPixels, Dictionary<int, Glyph> glyphs)
    {
        Texture = texture;
        EmPixels = emPixels;
        _glyphs = glyphs;
        _fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    public Glyph Get(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Rasterises a TrueType file so that a line (ascender to descender) is <paramref name="linePixels"/> tall.</summary>
    public static FontAtlas? FromFile(FontFile file, int linePixels, int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (byte* data = file.Data)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, file.Data.Length, linePixels, cps, codepoints.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, linePixels, 2, 0);
            var glyphs = new Dictionary<int, Glyph>(codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var rec = recs[i];
                float adv = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
                glyphs[info.Value] = new Glyph(rec, info.OffsetX, info.OffsetY, adv);
            }
            Raylib.MemFree(recs);
            var texture = UploadPremultiplied(atlas);
            return new FontAtlas(texture, linePixels / file.LineHeight, glyphs);
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>The built-in bitmap font, for machines without a TrueType file.</summary>
    public static FontAtlas BuiltIn()
    {
        Font f = Raylib.GetFontDefault();
        var glyphs = new Dictionary<int, Glyph>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var info = f.Glyphs[i];
            var rec = f.Recs[i];
            glyphs[info.Value] = new Glyph(rec, info.OffsetX, info.OffsetY, info.AdvanceX != 0 ? info.AdvanceX : rec.Width + 1);
        }
        var texture = UploadPremultiplied(Raylib.LoadImageFromTexture(f.Texture));
        return new FontAtlas(texture, f.BaseSize, glyphs);
    }

    /// <summary>Uploads the image with premultiplied white glyphs and releases it (format changes reallocate its pixels).</summary>
    private static Texture2D UploadPremultiplied(Image atlas)
    {
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)atlas.Data;
        int n = atlas.Width * atlas.Height;
        for (int i = 0; i < n; i++)
        {
            // White glyph coverage: premultiplied white is the coverage in every channel.
            byte a = p[i * 4 + 3];
            p[i * 4] = a;
            p[i * 4 + 1] = a;
            p[i * 4 + 2] = a;
        }
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Texture);
    }
}
