using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The prize window's template: the money counter at the top left; a panel titled "YOU WON!" with the prize in
/// turning rays and a deep glow, twinkling stars around it while the window is up, and the amount of a money
/// prize under it; the "GET IT!" button of an item, or the "CLAIM ×3" ad button with the multiplied amount; the
/// decline text below the panel.
/// </summary>
public static class PrizeTemplate
{
    public const string Path = "Windows/UIPrize";

    public const float MoneyIconSize = 300f, ItemIconSize = 500f, GlowSize = 470f;
    public static readonly Color GlowColor = Color.FromHex("#7B3FE0");

    private static readonly Vector2 TopLeft = new(0f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIPrize>("UIPrize", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out _);

        var panel = Panel(content, "Panel", new Vector2(0f, 40f), new Vector2(620f, 840f));
        Title(panel, "YOU WON!", "Purple", 400f);

        var preview = Rect(panel, "Preview", new Vector2(0f, 100f), new Vector2(ItemIconSize));
        Rays(preview, Vector2.Zero, 580f, Palette.Yellow.WithAlpha(0.85f));
        Icon(Rect(preview, "Glow", Vector2.Zero, new Vector2(GlowSize)), "Art/UI/Glow", GlowColor);
        window.GiftPreview = Image(Rect(preview, "GiftPreview", Vector2.Zero, new Vector2(MoneyIconSize)), "Art/Items/MoneyPile", Color.White,
            ImageKind.Simple, preserveAspect: true);
        window.PrizeFX = BuildSparkles(preview);
        window.GiftAmountText = Label(Rect(preview, "GiftAmountText", new Vector2(0f, -200f), new Vector2(360f, 100f)), "+0", 80f, Palette.Gold,
            outline: false);
        Outline(window.GiftAmountText.SceneObject, WinTemplate.RewardOutline, 3.5f);

        window.GetPrizeButton = PillButton(panel, "GetPrizeButton", Bottom, new Vector2(0f, 116f), new Vector2(430f, 144f), "Green", "GET IT!",
            62f, out _);

        var claim = AdButton(panel, "GetRewardedMoneyButton", Bottom, new Vector2(0f, 120f), new Vector2(490f, 160f), "Green", "CLAIM ×3", 54f,
            out _, labelY: 20f);
        window.RewardedMoneyText = OfferRow(claim, out _);
        window.GetRewardedMoneyButton = claim;

        window.NoThanksButton = TextButton(content, "NoThanksButton", Centre, new Vector2(0f, -460f), new Vector2(360f, 80f), "No, thanks", 44f,
            Color.White);

        window.MoneySprite = Sprite("Art/Items/MoneyPile");
        window.MoneyIconSize = MoneyIconSize;
        window.ItemIconSize = ItemIconSize;
        window.PopupFX = PopupFx(root, panel, preview, window.GetPrizeButton.Transform, claim.Transform);
        return root;
    }

    /// <summary>
    /// The multiplied offer under an ad button's label: a coin and the amount, left-aligned beside it; returns the
    /// amount's text and gives the coin (where multiplied coins can start).
    /// </summary>
    public static UiText OfferRow(UiButton button, out UiRect coin)
    {
        var offer = Rect(button.Transform, "Offer", new Vector2(40f, -36f), new Vector2(300f, 50f));
        coin = Rect(offer, "Coin", new Vector2(-58f, 0f), new Vector2(46f));
        Icon(coin, "Art/Items/Coin");
        return Label(Rect(offer, "Amount", new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(200f, 50f), new Vector2(0f, 0.5f)), "+0", 36f,
            Color.White, alignment: Alignment.Left);
    }

    // Gold stars that twinkle around the prize, each on its own beat.
    private static SceneObject BuildSparkles(Transform parent)
    {
        var fx = Rect(parent, "PrizeFX", Vector2.Zero, new Vector2(ItemIconSize));
        (Vector2 At, float Size, float Phase)[] stars =
        [
            (new Vector2(-210f, 170f), 70f, 0f), (new Vector2(200f, 200f), 54f, 0.35f), (new Vector2(235f, -40f), 62f, 0.7f),
            (new Vector2(-235f, -70f), 50f, 0.2f), (new Vector2(-120f, 235f), 40f, 0.55f), (new Vector2(215f, -215f), 44f, 0.9f),
        ];
        for (int i = 0; i < stars.Length; i++)
        {
            var (at, size, phase) = stars[i];
            var star = Rect(fx, "Star" + (i + 1), at, new Vector2(size));
            Icon(star, "Art/UI/Star");
            const float period = 1.2f;
            float p = phase * period;
            Idle(star.SceneObject, "Twinkle", period, ("localScale", [(0f, Twinkle(-p)), (period * 0.5f, Twinkle(period * 0.5f - p)), (period, Twinkle(-p))]));
        }
        fx.SceneObject.SetActive(false);
        return fx.SceneObject;
    }

    // A star's scale over its beat: between 0.6 and 1.1, a smooth pulse shifted by its phase.
    private static float Twinkle(float t) => 0.85f + 0.25f * MathF.Cos(t / 1.2f * MathF.Tau);
}
