/*
 * Fixes the colours that the drawing classes share, parsed from hex strings, apart from White,
 * when the class is initialised. Icon.Outline falls back to Outline, so changing that one
 * recolours every silhouette drawn without a colour of its own. Paints is addressed by position:
 * the RainbowSplitter gun picks entries 0 to 4 and 6, so reordering it changes that gun. Readonly
 * protects the array reference but not its elements, so a write to one would reach all readers.
 */
using Engine;

namespace Glimmoth.Content.Art;

/// <summary>The game's UI colours: warm creams for panels, saturated candy colours for buttons and icons, one ink for outlines.</summary>
public static class Palette
{
    /// <summary>
    /// Fills details inside a shape, such as keyholes and the skull's eyes; silhouettes use Outline
    /// instead.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#3B2A1E");
    public static readonly Color Outline = Color.FromHex("#2E2238");
    public static readonly Color Cream = Color.FromHex("#FFF7EA");
    public static readonly Color CreamDark = Color.FromHex("#F3E2C7");
    public static readonly Color Sand = Color.FromHex("#E3D2B6");
    public static readonly Color Night = Color.FromHex("#2B3A67");
    public static readonly Color NightDark = Color.FromHex("#1E2748");

    public static readonly Color Green = Color.FromHex("#45C25B");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Blue = Color.FromHex("#3E8DF0");
    public static readonly Color Red = Color.FromHex("#F0494D");
    public static readonly Color Purple = Color.FromHex("#9B5CF0");
    public static readonly Color Pink = Color.FromHex("#FF6FB1");
    public static readonly Color Teal = Color.FromHex("#23C4B5");
    /// <summary>
    /// Paints holds the same value as a separate literal, so changing one leaves the other as it
    /// is.
    /// </summary>
    public static readonly Color Yellow = Color.FromHex("#FFD23D");
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color GoldDark = Color.FromHex("#D88A08");
    public static readonly Color Grey = Color.FromHex("#9AA0AD");
    public static readonly Color GreyDark = Color.FromHex("#5E6472");
    public static readonly Color Wood = Color.FromHex("#B86B34");
    public static readonly Color WoodDark = Color.FromHex("#7E4420");
    public static readonly Color Metal = Color.FromHex("#C9D1DC");
    public static readonly Color MetalDark = Color.FromHex("#7D8796");
    public static readonly Color Skin = Color.FromHex("#FFD0A6");
    public static readonly Color White = Color.White;

    /// <summary>The paint colours of the game's splashes, in rainbow order.</summary>
    public static readonly Color[] Paints =
    [
        Color.FromHex("#FF4D6D"), Color.FromHex("#FF9F1C"), Color.FromHex("#FFD23D"), Color.FromHex("#4CD964"),
        Color.FromHex("#2EC4F0"), Color.FromHex("#5B6CFF"), Color.FromHex("#B44CFF"), Color.FromHex("#FF5EC4"),
    ];
}
