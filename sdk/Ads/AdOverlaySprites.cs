using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>The overlay's pictures, drawn once per process on first use (they are plain data, shared by every overlay).</summary>
internal static class AdOverlaySprites
{
    private static readonly Lazy<Sprite> s_badge = new(() => SpriteKit.Panel("AdBadge", new Vector2(92, 44), 22, Color.FromHex("#FFD23D"), Color.FromHex("#F2B705")));
    // The card's gradient runs over its whole height, so it cannot be 9-sliced; one pixel per unit keeps it cheap.
    private static readonly Lazy<Sprite> s_card = new(() =>
    {
        var r = new Raster(600, 780);
        r.Fill(Shape.RoundedRect(0.5f, 0.5f, 599f, 779f, 36f), Paint.Vertical(0, Color.FromHex("#FF6FB1"), 780, Color.FromHex("#6A5CFF")));
        return r.ToSprite("AdCard", 1f, default);
    });
    private static readonly Lazy<Sprite> s_splat = new(() => SpriteKit.Disc("AdSplat", 160, Color.White));
    private static readonly Lazy<Sprite> s_barBack = new(() => SpriteKit.Panel("AdBarBack", new Vector2(60, 22), 11, Color.FromHex("#2C2E44"), Color.FromHex("#24263A")));
    private static readonly Lazy<Sprite> s_barFill = new(() => SpriteKit.Panel("AdBarFill", new Vector2(560, 22), 11, Color.FromHex("#FFE27A"), Color.FromHex("#FFC21A")));
    private static readonly Lazy<Sprite> s_close = new(() => SpriteKit.RoundButton("AdClose", 84, Color.FromHex("#F4F4F8")));
    private static readonly Lazy<Sprite> s_banner = new(() => SpriteKit.Panel("AdBannerStrip", new Vector2(120, 100), 10, Color.FromHex("#3A3F66"), Color.FromHex("#23264A"), Color.FromHex("#FFD23D"), 2));

    public static Sprite Badge => s_badge.Value;
    public static Sprite Card => s_card.Value;
    public static Sprite Splat => s_splat.Value;
    public static Sprite BarBack => s_barBack.Value;
    /// <summary>Full width: the bar fills by cutting the picture, which a 9-slice cannot do.</summary>
    public static Sprite BarFill => s_barFill.Value;
    public static Sprite Close => s_close.Value;
    public static Sprite Banner => s_banner.Value;
}
