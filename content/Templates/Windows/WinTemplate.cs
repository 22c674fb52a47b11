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
/// The level-complete window's template: the money counter at the top left (where the coins fly to); a panel
/// titled "LEVEL COMPLETE!" with three stars, a coin pile in turning rays and the counted-up reward under it;
/// the "CLAIM ×3" ad button with the multiplied reward; the decline text below the panel; and the coin layer
/// over everything.
/// </summary>
public static class WinTemplate
{
    public const string Path = "Windows/UIWin";

    /// <summary>The coins' flight, tuned for a screen canvas in pixels; spread over a second so the last coin arrives last.</summary>
    public const float CoinSize = 72f, CoinSpread = 70f, CoinFloat = 40f, CoinSpawnTime = 0.8f;

    /// <summary>The reward's outline: a deep gold-brown that keeps the gold number readable on the cream panel.</summary>
    public static readonly Color RewardOutline = Color.FromHex("#8A4B08");

    private static readonly Vector2 TopLeft = new(0f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIWin>("UIWin", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out var money);
        window.RewardTarget = (UiRect)money.Find("Icon")!;

        var panel = Panel(content, "Panel", new Vector2(0f, 10f), new Vector2(620f, 780f));
        Title(panel, "LEVEL COMPLETE!", "Orange", 570f, 46f);

        var stars = Rect(panel, "Stars", new Vector2(0f, 248f), new Vector2(420f, 150f));
        Icon(Rect(stars, "StarLeft", new Vector2(-128f, -14f), new Vector2(104f)), "Art/UI/Star");
        Icon(Rect(stars, "StarRight", new Vector2(128f, -14f), new Vector2(104f)), "Art/UI/Star");
        Icon(Rect(stars, "StarMiddle", new Vector2(0f, 10f), new Vector2(140f)), "Art/UI/Star");

        var reward = Rect(panel, "Reward", new Vector2(0f, 30f), new Vector2(520f, 280f));
        Rays(reward, new Vector2(0f, 30f), 330f, Palette.Yellow.WithAlpha(0.9f));
        var pile = Rect(reward, "CoinPile", new Vector2(0f, 34f), new Vector2(190f));
        Icon(pile, "Art/Items/MoneyPile");
        window.RewardDefaultSpawnPoint = pile;
        window.RewardText = Label(Rect(reward, "RewardText", new Vector2(0f, -96f), new Vector2(440f, 110f)), "+0", 84f, Palette.Gold, outline: false);
        Outline(window.RewardText.SceneObject, RewardOutline, 3.5f);

        var claim = AdButton(panel, "NextLevelButton", Bottom, new Vector2(0f, 128f), new Vector2(490f, 160f), "Green", "CLAIM ×3", 54f,
            out _, labelY: 20f);
        // The offer under the label: a coin and the multiplied reward, left-aligned beside it.
        var offer = Rect(claim.Transform, "Offer", new Vector2(40f, -36f), new Vector2(300f, 50f));
        var offerCoin = Rect(offer, "Coin", new Vector2(-58f, 0f), new Vector2(46f));
        Icon(offerCoin, "Art/Items/Coin");
        window.MultipleRewardText = Label(Rect(offer, "MultipleRewardText", new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(200f, 50f),
            new Vector2(0f, 0.5f)), "+0", 36f, Color.White, alignment: Alignment.Left);
        window.RewardMultipleSpawnPoint = offerCoin;
        window.NextLevelButton = claim;

        window.NoThanksButton = TextButton(content, "NoThanksButton", Centre, new Vector2(0f, -450f), new Vector2(360f, 80f),
            "No, thanks", 44f, Color.White);

        window.RewardAnimator = BuildCoins(root.Transform);
        window.PopupFX = PopupFx(root, panel, reward, claim.Transform);
        return root;
    }

    // The coins fly in a layer of their own over the whole window; their template waits, inactive, inside it.
    private static RewardAnimator BuildCoins(Transform root)
    {
        var layer = Stretched(root, "Coins");
        var coin = Rect(layer, "CoinTemplate", Vector2.Zero, new Vector2(CoinSize));
        Icon(coin, "Art/Items/Coin");
        coin.SceneObject.SetActive(false);

        var animator = layer.SceneObject.AddComponent<RewardAnimator>();
        animator.rewardPrefab = coin;
        animator.rewardParent = layer;
        animator.spawnRadius = CoinSpread;
        animator.floatDistance = CoinFloat;
        animator.spawnTime = CoinSpawnTime;
        animator.startScale = 1.3f;
        animator.scaleStep = 0.05f;
        animator.finalScale = 0.6f;
        animator.scaleEasing = Engine.Tweening.Ease.InQuad;
        return animator;
    }
}
