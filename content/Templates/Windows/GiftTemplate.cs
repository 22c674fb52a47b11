using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The gift window's template: the money counter at the top left; a panel titled "GIFT" with the preview in
/// turning rays (a question mark until the gift is known, on a rounded tile for clothes), the money amount of a
/// money gift, the gift bar with its per cent and a gift box at its end, and the next-level button; the gift
/// offer (the ad button and the decline text) replaces the bar and the next-level button when the bar is full.
/// </summary>
public static class GiftTemplate
{
    public const string Path = "Windows/UIGift";

    public static readonly Color QuestionColor = Color.FromHex("#FFFFFFB0");
    public const float QuestionIconSize = 300f, ItemIconSize = 500f, GlowSize = 470f;
    public static readonly Color GlowColor = Color.FromHex("#7B3FE0");

    /// <summary>The bar's fill colour and the tile behind a clothes item.</summary>
    public static readonly Color BarColor = Palette.Orange;
    public static readonly Color TileColor = Color.FromHex("#FFE3C4");

    private static readonly Vector2 TopLeft = new(0f, 1f), Centre = new(0.5f, 0.5f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIGift>("UIGift", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out _);

        var panel = Panel(content, "Panel", new Vector2(0f, 20f), new Vector2(640f, 900f));
        Title(panel, "GIFT", "Orange", 360f);

        // The preview: rays, the tile (shown for clothes only), the picture, and the money amount under it.
        var preview = Rect(panel, "Preview", new Vector2(0f, 110f), new Vector2(ItemIconSize));
        Rays(preview, Vector2.Zero, 560f, Palette.Yellow.WithAlpha(0.85f));
        // A deep glow behind the picture, so the pale question mark and the items stand out from the cream.
        Icon(Rect(preview, "Glow", Vector2.Zero, new Vector2(GlowSize)), "Art/UI/Glow", GlowColor);
        var tile = Image(Rect(preview, "Mask", Vector2.Zero, new Vector2(QuestionIconSize)), "Art/UI/Card", TileColor);
        tile.BorderScale = 2.4f;
        window.MaskImage = tile;
        var picture = Image(Rect(preview, "GiftPreview", Vector2.Zero, new Vector2(QuestionIconSize)), "Art/Items/Question", QuestionColor,
            ImageKind.Simple, preserveAspect: true);
        window.GiftPreview = picture;
        window.GiftAmountText = Label(Rect(preview, "GiftAmountText", new Vector2(0f, -200f), new Vector2(360f, 100f)), "0", 80f, Palette.Gold,
            outline: false);
        Outline(window.GiftAmountText.SceneObject, WinTemplate.RewardOutline, 3.5f);

        // The bar: its frame holds the fill, the per cent and the gift box at its end.
        var frame = Rect(panel, "GiftBar", new Vector2(0f, -236f), new Vector2(470f, 64f));
        Image(frame, "Art/UI/BarTrack").BorderScale = 1.4f;
        var fill = Image(Stretched(frame, "Fill"), "Art/UI/BarFill", BarColor);
        fill.BorderScale = 1.4f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        window.GiftProgressImage = fill;
        window.GiftProgressText = Label(Rect(frame, "GiftProgressText", new Vector2(0f, 2f), new Vector2(200f, 56f)), "0%", 40f, Color.White);
        Icon(Rect(frame, "GiftBox", new Vector2(262f, 6f), new Vector2(110f)), "Art/Items/GiftBox");

        window.NextLevelButton = PillButton(panel, "NextLevelButton", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 130f),
            "Green", "NEXT", 58f, out _);

        // The offer, shown when the bar is full: the ad button on the panel, the decline text below it.
        var offer = Rect(content, "GetGiftPanel", Centre, new Vector2(0f, -320f), new Vector2(640f, 360f));
        window.GetGiftButton = AdButton(offer, "GetGiftButton", Centre, new Vector2(0f, 20f), new Vector2(470f, 140f), "Green", "GET IT!", 56f, out _);
        window.NoThanksButton = TextButton(offer, "NoThanksButton", Centre, new Vector2(0f, -170f), new Vector2(360f, 80f), "No, thanks", 44f,
            Color.White);
        window.GetGiftPanel = offer.SceneObject;
        offer.SceneObject.SetActive(false);

        window.QuestionSprite = Sprite("Art/Items/Question");
        window.QuestionColor = QuestionColor;
        window.MoneySprite = Sprite("Art/Items/MoneyPile");
        window.QuestionIconSize = QuestionIconSize;
        window.ItemIconSize = ItemIconSize;

        window.PopupFX = PopupFx(root, panel, preview, window.NextLevelButton.Transform);
        return root;
    }
}
