using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The UI font in the window: DejaVu Sans (regular and bold) found through fontconfig, rasterised on demand
/// at the pixel sizes texts are shown at (so text stays crisp at every scale), with Latin, Cyrillic and the
/// symbols the game prints. Without a TrueType file the built-in bitmap font stands in, scaled.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly FontFile? _regular, _bold;
    private readonly Dictionary<(bool Bold, int Size), FontAtlas?> _atlases = new();
    private FontAtlas? _builtIn;

    /// <summary>The characters every atlas holds.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public FontCache()
    {
        _regular = FontFile.Find("DejaVu Sans:style=Book", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        _bold = FontFile.Find("DejaVu Sans:style=Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? _regular;
        if (_regular == null) Log.Warning("[Fonts] No TrueType font found; the built-in bitmap font stands in.");
    }

    public bool HasTrueType => _regular != null;

    /// <summary>Metrics of the loaded faces for laying text out (their advances in ems).</summary>
    public FontMetrics CreateMetrics()
    {
        if (_regular == null) return new BuiltInMetrics(BuiltIn());
        var regular = Atlas(false, 64)!;
        var bold = Atlas(true, 64) ?? regular;
        return new FontFileMetrics(regular, bold, _regular.LineHeight, _regular.Ascent);
    }

    /// <summary>The atlas for a face at about <paramref name="emPixels"/> pixels per em (sizes are bucketed).</summary>
    public FontAtlas Atlas(bool bold, float emPixels)
    {
        if (_regular == null) return BuiltIn();
        var file = bold ? _bold! : _regular;
        int line = Bucket(emPixels * file.LineHeight);
        var key = (bold, line);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = FontAtlas.FromFile(file, line, Codepoints);
            if (atlas == null) Log.Warning($"[Fonts] Could not rasterise {file.Path} at {line} px.");
            _atlases[key] = atlas;
        }
        return atlas ?? BuiltIn();
    }

    private FontAtlas BuiltIn() => _builtIn ??= FontAtlas.BuiltIn();

    /// <summary>Whole pixels up to 48, then steps of 4, up to 256: a few atlases serve every size.</summary>
    private static int Bucket(float linePixels)
    {
        int px = (int)MathF.Round(linePixels);
        if (px > 48) px = (px + 2) / 4 * 4;
        return Math.Clamp(px, 6, 256);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c); // Cyrillic
        list.AddRange([0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2116,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715, 0x221E]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a?.Dispose();
        _atlases.Clear();
        _builtIn?.Dispose();
        _builtIn = null;
    }

    /// <summary>Advances of the built-in font, which has no separate bold face.</summary>
    private sealed class BuiltInMetrics(FontAtlas atlas) : FontMetrics
    {
        public override float Advance(int codepoint, bool bold) => atlas.Get(codepoint).Advance / atlas.EmPixels;
        public override float LineHeight => 1f;
        public override float Ascent => 0.8f;
    }
}
