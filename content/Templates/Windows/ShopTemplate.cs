using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using Quorvel.Utils.GuiEffect;
using Zanthope.Common.Modules.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The shop window's template: the money counter and the back button at the top, a "SHOP" ribbon, the three
/// tab buttons (guns, skins, talents) with the current tab's white stroke, the page area coloured per tab
/// under which the pager of 3×3 cells is built with its page dots, and at the bottom the lottery button with
/// its price and the get-money ad button, each pulsing while it is the one to press. The cells, the page,
/// the page dot, the pager and the unlock burst are templates of their own that the window instantiates.
/// </summary>
public static class ShopTemplate
{
    public const string Path = "Windows/UIShop";

    /// <summary>Tab backgrounds (guns, clothes, talents), cell backgrounds, selected cells and the tint of a locked item's padlock.</summary>
    public static readonly Color GunsTab = Color.FromHex("#FF7A59"), ClothesTab = Color.FromHex("#5CC8FF"), TalentsTab = Color.FromHex("#9B5BFF");
    public static readonly Color GunsCell = Color.FromHex("#FFE3DA"), ClothesCell = Color.FromHex("#DDF3FF"), TalentsCell = Color.FromHex("#EDE2FF");
    public static readonly Color GunsSelected = GunsTab, ClothesSelected = ClothesTab;
    public static readonly Color LockedIcon = Color.FromHex("#00000080");

    /// <summary>Ink of the talent cells' texts, a deep violet that reads on their lilac.</summary>
    public static readonly Color TalentInk = Color.FromHex("#4B2A86");

    /// <summary>A page: 3×3 cells of 200 units with 20-unit gaps, under a margin at the top.</summary>
    public const float CellSize = 200f, CellGap = 20f, PageTopMargin = 24f;

    /// <summary>The page area: the pager fills it; it leaves room below the cells for the page dots and the talent tooltips.</summary>
    public static readonly Vector2 TabBackSize = new(710f, 740f);
    public const float TabBackTop = 380f;

    /// <summary>Height of the bottom group's middle above the bottom of the screen.</summary>
    public const float BottomGroupY = 105f;

    /// <summary>A page dot.</summary>
    public const float ToggleSize = 24f;

    /// <summary>The coins of the money ad, as the level-complete window flies them.</summary>
    public const float CoinSize = 72f, CoinSpread = 70f, CoinFloat = 40f, CoinSpawnTime = 0.8f;

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var shop = Root<UIShop>("UIShop", out var root);
        // The scene's desaturation instance, which greys the lottery button while its price is out of reach.
        new SceneObject("GuiEffect", root.Transform).AddComponent<GuiEffect>();
        Backdrop(root.Transform, Color.FromHex("#141A33").WithAlpha(0.82f));
        var content = SafePanel(root.Transform);

        shop.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out var money);
        shop.BackButton = RoundButton(content, "BackButton", TopRight, new Vector2(-80f, -80f), 104f, "Blue", "Art/Glyphs/Back");

        var ribbon = Rect(content, "Ribbon", Top, new Vector2(0f, -180f), new Vector2(420f, 100f));
        Image(ribbon, "Art/UI/Banner");
        Label(Rect(ribbon, "Title", new Vector2(0f, 9f), new Vector2(300f, 66f)), "SHOP", 52f, Color.White);

        var tabs = Rect(content, "Tabs", Top, new Vector2(0f, -300f), new Vector2(710f, 120f));
        (shop.GunsButton, shop.GunsButtonStroke) = Tab(tabs, "GunsButton", -238f, GunsTab, Art.Art.Gun(0), "GUNS");
        (shop.ClothesButton, shop.ClothesButtonStroke) = Tab(tabs, "ClothesButton", 0f, ClothesTab, Art.Art.Outfit(0), "SKINS");
        (shop.TalentsButton, shop.TalentsButtonStroke) = Tab(tabs, "TalentsButton", 238f, TalentsTab, Art.Art.Talent(1), "TALENTS");

        var tabBack = Rect(content, "TabBack", Top, new Vector2(0f, -TabBackTop - TabBackSize.Y / 2f), TabBackSize);
        shop.TabBackImage = Image(tabBack, "Art/UI/Card", GunsTab);
        shop.TabBackImage.BorderScale = 1.6f;
        // The page dots sit under the cells, inside the page area.
        var dots = Rect(tabBack, "Pagination", Bottom, new Vector2(0f, 44f), new Vector2(400f, ToggleSize + 8f));
        var row = dots.SceneObject.AddComponent<RowLayout>();
        row.Spacing = 18f;
        row.ChildAlignment = Alignment.Center;
        shop.PaginationContent = dots;

        var bottom = Rect(content, "BottomGroup", Bottom, new Vector2(0f, BottomGroupY), new Vector2(710f, 150f));
        shop.BottomGroup = bottom.SceneObject.AddComponent<UiGroup>();
        BuildLottery(bottom, shop);
        BuildGetMoney(bottom, shop);

        shop.LockedSprite = Sprite("Art/Items/Padlock");
        shop.ShopItemsGridPrefab = new Template("", BuildPage());
        shop.ShopItemPrefab = new Template("", BuildItemCell());
        shop.TalentItemPrefab = new Template("", BuildTalentCell());
        shop.ShopPageTogglePrefab = new Template("", BuildToggle());
        shop.ShopScrollSnapPrefab = new Template("", BuildPager());
        shop.UnlockFXPrefab = new Template("", BuildUnlockFx());

        shop.GunsTabColor = GunsTab;
        shop.ClothesTabColor = ClothesTab;
        shop.TalentsTabColor = TalentsTab;
        shop.GunsNormalBackColor = GunsCell;
        shop.ClothesNormalBackColor = ClothesCell;
        shop.TalentsNormalBackColor = TalentsCell;
        shop.GunsSelectedBackColor = GunsSelected;
        shop.ClothesSelectedBackColor = ClothesSelected;
        shop.GunsIconColor = LockedIcon;
        shop.ClothesIconColor = LockedIcon;
        shop.TalentsIconColor = LockedIcon;
        // From a brisk 0.02 s to 0.2 s per step: about 3 s in all for 30 steps.
        shop.WinAnimationSpeedCurve = Curve.Linear(0f, 0.1f, 1f, 1f);
        shop.RandomCount = 30;

        shop.RewardAnimator = BuildCoins(content, (UiRect)money.Find("Icon")!);
        shop.PopupFX = PopupFx(root, ribbon, tabs, tabBack, bottom);
        return root;
    }

    // A tab button: a card in the tab's colour with its picture and name; its stroke is a white frame around it.
    private static (UiButton Button, SceneObject Stroke) Tab(UiRect tabs, string name, float x, Color colour, string icon, string label)
    {
        var size = new Vector2(218f, 112f);
        var rect = Rect(tabs, name, new Vector2(x, 0f), size);
        var stroke = Rect(rect, "Stroke", Vector2.Zero, size + new Vector2(22f, 22f));
        Image(stroke, "Art/UI/Frame", Color.White).BorderScale = 1f;
        var back = Image(Rect(rect, "Back", Vector2.Zero, size), "Art/UI/Card", colour);
        back.BorderScale = 1.2f;
        back.RaycastTarget = true;
        var button = rect.SceneObject.AddComponent<UiButton>();
        Icon(Rect(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(42f, 4f), new Vector2(66f)), icon);
        Label(Rect(rect, "Label", new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(134f, 50f), new Vector2(0f, 0.5f)), label, 24f, Color.White,
            alignment: Alignment.Left);
        return (button, stroke.SceneObject);
    }

    // The lottery button: "RANDOM" over a coin and the current tab's price; it pulses while the price is affordable.
    private static void BuildLottery(UiRect bottom, UIShop shop)
    {
        var pulse = Rect(bottom, "LotteryPulse", new Vector2(-180f, 0f), new Vector2(330f, 136f));
        var button = PillButton(pulse, "LotteryButton", new Vector2(0.5f), Vector2.Zero, new Vector2(330f, 136f), "Green", "RANDOM", 30f, out var caption);
        button.SceneObject.AddComponent<UiGroup>();
        caption.Rect.AnchoredPosition = new Vector2(0f, 30f);
        caption.Rect.SizeDelta = new Vector2(260f, 40f);
        var price = Rect(button.Transform, "Price", new Vector2(0f, -18f), new Vector2(260f, 60f));
        Icon(Rect(price, "Coin", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(54f)), "Art/Items/Coin");
        shop.LotteryPriceText = Label(Rect(price, "LotteryPriceText", new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(180f, 60f), new Vector2(0f, 0.5f)),
            "500", 46f, Color.White, alignment: Alignment.Left);
        shop.LotteryButton = button;
        shop.LotteryButtonAnimator = Pulse(pulse.SceneObject, "LotteryPulse");
    }

    // The get-money ad button: the video glyph, "FREE" over a coin and the ad's amount; it pulses while the lottery is out of reach.
    private static void BuildGetMoney(UiRect bottom, UIShop shop)
    {
        var pulse = Rect(bottom, "GetMoneyPulse", new Vector2(180f, 0f), new Vector2(330f, 136f));
        var button = PillButton(pulse, "GetMoneyButton", new Vector2(0.5f), Vector2.Zero, new Vector2(330f, 136f), "Blue", "FREE", 30f, out var caption);
        button.SceneObject.AddComponent<UiGroup>();
        caption.Rect.AnchoredPosition = new Vector2(34f, 30f);
        caption.Rect.SizeDelta = new Vector2(200f, 40f);
        Icon(Rect(button.Transform, "AdBadge", new Vector2(0f, 0.5f), new Vector2(62f, 6f), new Vector2(80f)), "Art/Glyphs/Video");
        var amount = Rect(button.Transform, "Amount", new Vector2(34f, -18f), new Vector2(200f, 60f));
        Icon(Rect(amount, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(54f)), "Art/Items/Coin");
        shop.GetMoneyText = Label(Rect(amount, "GetMoneyText", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(134f, 60f), new Vector2(0f, 0.5f)),
            "200", 46f, Color.White, alignment: Alignment.Left);
        shop.GetMoneyButton = button;
        shop.GetMoneyButtonAnimator = Pulse(pulse.SceneObject, "GetMoneyPulse");
    }

    private static Animator Pulse(SceneObject obj, string name) =>
        Idle(obj, name, 1.2f, ("localScale", [(0f, 1f), (0.6f, 1.06f), (1.2f, 1f)]));

    // The coins fly in a layer over the content; they burst from the get-money button and land on the money counter's coin.
    private static RewardAnimator BuildCoins(UiRect content, UiRect target)
    {
        var layer = Stretched(content, "Coins");
        var origin = Rect(layer, "CoinOrigin", Bottom, new Vector2(180f, BottomGroupY), new Vector2(10f));
        var coin = Rect(origin, "CoinTemplate", Vector2.Zero, new Vector2(CoinSize));
        Icon(coin, "Art/Items/Coin");
        coin.SceneObject.SetActive(false);

        var animator = layer.SceneObject.AddComponent<RewardAnimator>();
        animator.rewardNumber = Quorvel.Glimmoth.UI.UIShop.MoneyCoins;
        animator.rewardPrefab = coin;
        animator.rewardParent = origin;
        animator.target = target;
        animator.spawnRadius = CoinSpread;
        animator.floatDistance = CoinFloat;
        animator.spawnTime = CoinSpawnTime;
        animator.startScale = 1.3f;
        animator.scaleStep = 0.05f;
        animator.finalScale = 0.6f;
        animator.scaleEasing = Engine.Tweening.Ease.InQuad;
        return animator;
    }

    // ---------------- the templates the window instantiates ----------------

    // One page: nine cells in three rows, from the top.
    private static SceneObject BuildPage()
    {
        var page = SceneObject.Create("ShopPage", null, static o => new UiRect(o), dormantRoot: true);
        var grid = page.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellSize);
        grid.Spacing = new Vector2(CellGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = Alignment.Top;
        grid.Padding = new Padding(0f, 0f, PageTopMargin, 0f);
        return page;
    }

    private static SceneObject CellRoot(string name, out UiRect rect)
    {
        var root = SceneObject.Create(name, null, static o => new UiRect(o), dormantRoot: true);
        rect = (UiRect)root.Transform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CellSize));
        return root;
    }

    // The selection frame stands a little outside the card, so it reads white on the tab's colour between the cells.
    private static UiImage CellFrame(UiRect cell)
    {
        var border = Image(Rect(cell, "Border", Vector2.Zero, new Vector2(CellSize + 18f)), "Art/UI/Frame", Color.Clear);
        border.BorderScale = 1.1f;
        return border;
    }

    private static UiImage CellCard(UiRect cell, Color colour)
    {
        var back = Image(Rect(cell, "Background", Vector2.Zero, new Vector2(CellSize)), "Art/UI/Card", colour);
        back.BorderScale = 1.3f;
        back.RaycastTarget = true;
        return back;
    }

    private static SceneObject BuildItemCell()
    {
        var root = CellRoot("ShopItem", out var rect);
        var item = root.AddComponent<UIShopItem>();
        item.background = CellCard(rect, GunsCell);
        item.border = CellFrame(rect);
        // The picture takes its sprite's own size when it is set; its anchor stays at the cell's centre.
        item.icon = Icon(Rect(rect, "Icon", Vector2.Zero, new Vector2(128f)), "Art/Items/Padlock");
        item.button = root.AddComponent<UiButton>();
        return root;
    }

    private static SceneObject BuildTalentCell()
    {
        var root = CellRoot("TalentItem", out var rect);
        var item = root.AddComponent<UITalentItem>();
        CellCard(rect, TalentsCell);
        item.Border = CellFrame(rect);
        item.Icon = Icon(Rect(rect, "Icon", new Vector2(0f, 20f), new Vector2(118f)), Art.Art.Talent(0));
        item.QuestionIcon = Icon(Rect(rect, "QuestionIcon", new Vector2(0f, 4f), new Vector2(120f)), "Art/Items/Question", TalentsTab);
        item.MoneyIcon = Icon(Rect(rect, "MoneyIcon", new Vector2(-66f, -66f), new Vector2(38f)), "Art/Items/Coin");
        item.ValueText = Label(Rect(rect, "ValueText", new Vector2(6f, -66f), new Vector2(150f, 44f)), "+0", 30f, TalentInk, outline: false);
        item.MaxText = Label(Rect(rect, "MaxText", new Vector2(54f, 74f), new Vector2(84f, 40f)), "MAX", 28f, Palette.Red, outline: false);
        Outline(item.MaxText.SceneObject, Color.White, 3f);
        item.Button = root.AddComponent<UiButton>();
        item.RectTransform = rect;
        item.MoneyIcon.SceneObject.SetActive(false);
        item.MaxText.SceneObject.SetActive(false);
        return root;
    }

    // A page dot: the tab's light colour, with a dark centre on the current page.
    private static SceneObject BuildToggle()
    {
        var root = SceneObject.Create("PageToggle", null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ToggleSize));
        Image(rect, "Art/UI/Dot", GunsCell, ImageKind.Simple);
        var mark = Image(Rect(rect, "Checkmark", Vector2.Zero, new Vector2(ToggleSize * 0.55f)), "Art/UI/Dot", Palette.NightDark, ImageKind.Simple);
        var toggle = root.AddComponent<UiToggle>();
        toggle.Checkmark = mark;
        toggle.Interactable = false;
        return root;
    }

    // A tab's pager: a horizontal scroll view over the whole page area that snaps to pages, clipped to it.
    private static SceneObject BuildPager()
    {
        var root = SceneObject.Create("ShopPager", null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        rect.Stretch(6f, 6f, 6f, 6f);
        // A clear image takes the drags that turn the pages.
        var hit = root.AddComponent<UiImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        root.AddComponent<UiMask>().ShowGraphic = false;
        var content = (UiRect)SceneObject.Create("Content", rect, static o => new UiRect(o)).Transform;
        content.Stretch();
        var scroll = root.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Inertia = false;
        root.AddComponent<SnapPager>();
        return root;
    }

    // A burst of turning rays over a newly bought cell.
    private static SceneObject BuildUnlockFx()
    {
        var root = SceneObject.Create("UnlockFX", null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CellSize));
        Icon(Rect(rect, "Glow", Vector2.Zero, new Vector2(CellSize)), "Art/UI/Glow", Palette.Yellow.WithAlpha(0.8f));
        var rays = Rect(rect, "Rays", Vector2.Zero, new Vector2(CellSize));
        Icon(rays, "Art/UI/Rays", Color.White.WithAlpha(0.85f));
        Idle(rays.SceneObject, "UnlockRays", 2f, ("localEulerAngles.z", [(0f, 0f), (2f, -360f)]));
        return root;
    }
}
