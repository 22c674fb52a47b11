using Engine;

namespace Glimmoth.Content.Materials;

/// <summary>
/// The water layers of the colour schemes: two pre-coloured, tileable ripple textures per scheme that the water
/// surface drifts against each other.
/// </summary>
public static class WaterTextures
{
    public const int Size = 256;

    /// <summary>Scheme name and its water's deep and light colours.</summary>
    public static readonly IReadOnlyList<(string Scheme, Color Deep, Color Light)> Schemes =
    [
        ("Candy", Color.FromHex("#1FB5C8"), Color.FromHex("#8FF0F0")), // turquoise
        ("Lime", Color.FromHex("#1A8C8C"), Color.FromHex("#6FD6C9")), // teal
        ("Grape", Color.FromHex("#4CC9A0"), Color.FromHex("#B8F5DD")), // mint
        ("Tangerine", Color.FromHex("#8C7BD9"), Color.FromHex("#D6CCFF")), // lavender
    ];

    /// <summary>Registers "Textures/Water/&lt;Scheme&gt;1" and "...2" for every scheme.</summary>
    public static void Register()
    {
        foreach (var (scheme, deep, light) in Schemes)
        {
            Assets.Register($"Textures/Water/{scheme}1", Make($"Water{scheme}1", deep, light, layer: 0));
            Assets.Register($"Textures/Water/{scheme}2", Make($"Water{scheme}2", deep, light, layer: 1));
        }
    }

    /// <summary>A tileable ripple pattern: whole-period sines, so opposite edges meet seamlessly.</summary>
    public static Texture Make(string name, Color deep, Color light, int layer)
    {
        var tex = new Texture(name, Size, Size) { Repeat = true, Smooth = true };
        const float tau = MathF.PI * 2f;
        int a = layer == 0 ? 2 : 3, b = layer == 0 ? 3 : 2;
        for (int y = 0; y < Size; y++)
        {
            float v = (float)y / Size;
            for (int x = 0; x < Size; x++)
            {
                float u = (float)x / Size;
                float wave = MathF.Sin(tau * (a * u + MathF.Sin(tau * b * v) * 0.15f))
                             + MathF.Sin(tau * (b * v + MathF.Sin(tau * a * u) * 0.2f))
                             + 0.5f * MathF.Sin(tau * (4 * u + 3 * v));
                // Narrow bright crests on a calm body of water.
                float crest = Maths.Clamp01((wave - 0.9f) / 1.6f);
                tex.SetPixel(x, y, Color.Lerp(deep, light, crest * crest * 0.9f + 0.1f * (wave + 2.5f) / 5f));
            }
        }
        return tex;
    }
}
