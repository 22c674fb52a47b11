using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using Zanthope.Common.Modules.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The present window's template: the money counter at the top left (where the coins fly to); a panel whose
/// title pill reads "PRESENT!" while the present is closed and "YOU GOT IT!" once it is opened; the present in
/// turning rays (then what it dropped: a gun, clothes on their tile, or a money pile with its amount under it);
/// the "OPEN IT!" ad button, then the "CLAIM ×5" ad button with the multiplied money; the "Continue" text below
/// the panel; and the coin layer over everything.
/// </summary>
public static class PresentTemplate
{
    public const string Path = "Windows/UIPresent";

    public const float QuestionIconSize = 300f, ItemIconSize = 500f, GlowSize = 470f;

    private static readonly Vector2 TopLeft = new(0f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIPresent>("UIPresent", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out var money);
        window.RewardTarget = (UiRect)money.Find("Icon")!;

        var panel = Panel(content, "Panel", new Vector2(0f, 20f), new Vector2(640f, 900f));
        // The title pill holds both headings; the window shows one at a time.
        var pill = Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, 8f), new Vector2(460f, TitleHeight));
        Image(pill, "Art/UI/ButtonPurple");
        window.PickedUpText = Heading(pill, "PickedUpText", "PRESENT!");
        window.EarnedText = Heading(pill, "EarnedText", "YOU GOT IT!");
        window.EarnedText.SetActive(false);

        var preview = Rect(panel, "Preview", new Vector2(0f, 110f), new Vector2(ItemIconSize));
        Rays(preview, Vector2.Zero, 560f, Palette.Yellow.WithAlpha(0.85f));
        Icon(Rect(preview, "Glow", Vector2.Zero, new Vector2(GlowSize)), "Art/UI/Glow", GiftTemplate.GlowColor);
        var tile = Image(Rect(preview, "Mask", Vector2.Zero, new Vector2(QuestionIconSize)), "Art/UI/Card", GiftTemplate.TileColor);
        tile.BorderScale = 2.4f;
        tile.Enabled = false;
        window.MaskImage = tile;
        var picture = Rect(preview, "GiftPreview", Vector2.Zero, new Vector2(QuestionIconSize));
        window.GiftPreview = Image(picture, "Art/Items/GiftBox", Color.White, ImageKind.Simple, preserveAspect: true);
        window.GiftAmountText = Label(Rect(preview, "GiftAmountText", new Vector2(0f, -200f), new Vector2(360f, 100f)), "0", 80f, Palette.Gold,
            outline: false);
        Outline(window.GiftAmountText.SceneObject, WinTemplate.RewardOutline, 3.5f);
        window.RewardDefaultSpawnPoint = picture;

        window.GetGiftButton = AdButton(panel, "GetGiftButton", Bottom, new Vector2(0f, 120f), new Vector2(470f, 150f), "Green", "OPEN IT!", 56f,
            out _);
        var claim = AdButton(panel, "GetMultiplierButton", Bottom, new Vector2(0f, 128f), new Vector2(490f, 160f), "Green", "CLAIM ×5", 54f,
            out _, labelY: 20f);
        window.MultiplierText = PrizeTemplate.OfferRow(claim, out var offerCoin);
        window.RewardMultipleSpawnPoint = offerCoin;
        window.GetMultiplierButton = claim;
        claim.SceneObject.SetActive(false);

        window.NextLevelButton = TextButton(content, "NextLevelButton", Centre, new Vector2(0f, -500f), new Vector2(360f, 80f), "Continue", 44f,
            Color.White);

        window.MoneySprite = Sprite("Art/Items/MoneyPile");
        window.GiftBoxSprite = Sprite("Art/Items/GiftBox");
        window.QuestionIconSize = QuestionIconSize;
        window.ItemIconSize = ItemIconSize;

        window.RewardAnimator = Coins(root.Transform);
        window.PopupFX = PopupFx(root, panel, preview, window.GetGiftButton.Transform, claim.Transform);
        return root;
    }

    private static SceneObject Heading(UiRect pill, string name, string text)
    {
        var label = Label(Rect(pill, name, new Vector2(0f, 6f), new Vector2(pill.SizeDelta.X - 56f, TitleHeight - 26f)), text, 54f, Color.White,
            outline: false);
        Outline(label.SceneObject, Color.FromHex("#2E2238").WithAlpha(0.45f), 2.5f);
        return label.SceneObject;
    }

    /// <summary>The coins' layer over the whole window, with the coin template waiting inactive inside it (as the level-complete window's).</summary>
    public static RewardAnimator Coins(Transform root)
    {
        var layer = Stretched(root, "Coins");
        var coin = Rect(layer, "CoinTemplate", Vector2.Zero, new Vector2(WinTemplate.CoinSize));
        Icon(coin, "Art/Items/Coin");
        coin.SceneObject.SetActive(false);

        var animator = layer.SceneObject.AddComponent<RewardAnimator>();
        animator.rewardPrefab = coin;
        animator.rewardParent = layer;
        animator.spawnRadius = WinTemplate.CoinSpread;
        animator.floatDistance = WinTemplate.CoinFloat;
        animator.spawnTime = WinTemplate.CoinSpawnTime;
        animator.startScale = 1.3f;
        animator.scaleStep = 0.05f;
        animator.finalScale = 0.6f;
        animator.scaleEasing = Engine.Tweening.Ease.InQuad;
        return animator;
    }
}
