using Engine.UI;

namespace Engine.Desktop;

/// <summary>Text metrics taken from the loaded TrueType faces, so headless layout and drawn glyphs agree.</summary>
internal sealed class FontFileMetrics(FontAtlas regular, FontAtlas bold, float lineHeight, float ascent) : FontMetrics
{
    public override float Advance(int codepoint, bool isBold)
    {
        var atlas = isBold ? bold : regular;
        return atlas.Get(codepoint).Advance / atlas.EmPixels;
    }

    public override float LineHeight => lineHeight;
    public override float Ascent => ascent;
}
