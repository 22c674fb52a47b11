using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;
using R3;
using Sdk.Analytics;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The gift window after a won level: a bar advances one step per completed level and, every
/// <c>ShopConfig.giftLevelPeriod</c> levels, fills and offers a gift for a rewarded ad — a locked gun, a locked
/// clothes item or, when everything is unlocked, money. It then opens the present window when a present was
/// collected in the level, or starts the next level.
/// </summary>
public class UIGift : UIWindowX
{
    /// <summary>The placement of the gift ad.</summary>
    public const string Placement = "AD_GIFT";
    /// <summary>The analytics event of a gift taken (money gifts report it too).</summary>
    public const string GiftEvent = "ad_gift_skin";
    /// <summary>Seconds the bar takes to advance (real time).</summary>
    public const float BarTime = 1f;

    private UiText moneyText = null!;
    private UiImage giftProgressImage = null!;
    private UiText giftProgressText = null!;
    private UiImage giftPreview = null!;
    private UiText giftAmountText = null!;
    private UiButton nextLevelButton = null!;
    private UiButton getGiftButton = null!;
    private UiButton noThanksButton = null!;
    private SceneObject getGiftPanel = null!;
    private UIWindowPopupFx popupFX = null!;
    private Sprite? questionSprite;
    private Color questionColor = Color.FromHex("#FFFFFFB0");
    private Sprite? moneySprite;
    private float _questionIconSize = 300f;
    private float _itemIconSize = 500f;
    private UiImage maskImage = null!;
    [NonSerialized] private CUIGift? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private readonly CompositeDisposable buttonsDisposables = new();
    [NonSerialized] private BestRewardType bestRewardType;
    [NonSerialized] private ShopItem? bestReward;
    [NonSerialized] private float bestRewardAmount;
    // This opening has offered its gift, and the player has chosen (the gift's ad, or going on).
    [NonSerialized] private bool giftOffered, chosen;
    // When the gift's decline shows (game time).
    [NonSerialized] private float noThanksDue;

    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the gift bar (a horizontally filled image); its parent object is the bar's frame.</summary>
    public UiImage GiftProgressImage { get => giftProgressImage; set => giftProgressImage = value; }
    /// <summary>Designer data: the bar in per cent.</summary>
    public UiText GiftProgressText { get => giftProgressText; set => giftProgressText = value; }
    /// <summary>Designer data: what the gift is.</summary>
    public UiImage GiftPreview { get => giftPreview; set => giftPreview = value; }
    /// <summary>Designer data: the money of a money gift.</summary>
    public UiText GiftAmountText { get => giftAmountText; set => giftAmountText = value; }
    /// <summary>Designer data: go on without a gift.</summary>
    public UiButton NextLevelButton { get => nextLevelButton; set => nextLevelButton = value; }
    /// <summary>Designer data: the ad button that takes the gift.</summary>
    public UiButton GetGiftButton { get => getGiftButton; set => getGiftButton = value; }
    /// <summary>Designer data: declines the gift.</summary>
    public UiButton NoThanksButton { get => noThanksButton; set => noThanksButton = value; }
    /// <summary>Designer data: the panel offering the gift (holds the ad and decline buttons).</summary>
    public SceneObject GetGiftPanel { get => getGiftPanel; set => getGiftPanel = value; }
    public UIWindowPopupFx PopupFX { get => popupFX; set => popupFX = value; }
    /// <summary>Designer data: the preview before the gift is known, tinted <see cref="QuestionColor"/>.</summary>
    public Sprite? QuestionSprite { get => questionSprite; set => questionSprite = value; }
    public Color QuestionColor { get => questionColor; set => questionColor = value; }
    /// <summary>Designer data: the preview of a money gift.</summary>
    public Sprite? MoneySprite { get => moneySprite; set => moneySprite = value; }
    /// <summary>Designer data: side of the square preview of the question and money icons.</summary>
    public float QuestionIconSize { get => _questionIconSize; set => _questionIconSize = value; }
    /// <summary>Designer data: side of the square preview of an item.</summary>
    public float ItemIconSize { get => _itemIconSize; set => _itemIconSize = value; }
    /// <summary>Designer data: the backing behind the preview, enabled only for clothes items.</summary>
    public UiImage MaskImage { get => maskImage; set => maskImage = value; }

    /// <summary>The kind of the gift on offer, the item (none for money) and the money.</summary>
    public BestRewardType BestRewardType => bestRewardType;
    public ShopItem? BestReward => bestReward;
    public float BestRewardAmount => bestRewardAmount;

    public override Contract GetContract() => contract ??= this.Get<CUIGift>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUIGift)GetContract());

    /// <summary>The bar's frame: the parent of the bar's fill.</summary>
    private SceneObject BarFrame => giftProgressImage.Transform.Parent!.SceneObject;

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        bool shownAgain = ShownAgain;
        // Shown again after a window over it closed, the window keeps its bar and the gift it offers.
        if (!shownAgain)
        {
            giftOffered = chosen = false;
            maskImage.Enabled = false;
            giftPreview.Sprite = questionSprite;
            giftPreview.Color = questionColor;
            SetPreviewSize(_questionIconSize);
            giftAmountText.SceneObject.SetActive(false);
            getGiftPanel.SetActive(false);
            BarFrame.SetActive(true);
            nextLevelButton.SceneObject.SetActive(true);
            getGiftButton.Interactable = true;
        }
        popupFX.StartFx();
        ShowStep(shownAgain).Forget();
    }

    private async Task ShowStep(bool shownAgain)
    {
        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();

        BindRewardedAvailability(getGiftButton, gameAds);

        if (!chosen)
        {
            getGiftButton.Clicked.Subscribe(this, static (_, w) => w.OnGetGiftButtonClick()).AddTo(buttonsDisposables);
            nextLevelButton.Clicked.Subscribe(this, static (_, w) => w.NextLevel()).AddTo(buttonsDisposables);
            noThanksButton.Clicked.Subscribe(this, static (_, w) => w.NextLevel()).AddTo(buttonsDisposables);
        }

        dataManager.Game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyFloored(m)).AddTo(ButtonBindings);

        if (!shownAgain) AdvanceBar(dataManager.Game.Level.Value, configManager.Shop.GiftLevelPeriod);
        else if (giftOffered) OfferNoThanksAt(noThanksButton.SceneObject, noThanksDue);
        // Otherwise the bar's tween, which is not tied to the window, is still running and offers the gift at its end.
    }

    protected override void OnHideBegin()
    {
        buttonsDisposables.Clear();
        base.OnHideBegin();
        popupFX.CancelFx();
    }

    // ---------------- the bar ----------------

    /// <summary>
    /// Where the bar starts and ends after the level with index <paramref name="level"/> (the level flow moves
    /// the saved level on only when the next level loads), for a gift every <paramref name="period"/> levels.
    /// The bar that will be full ends at 1.
    /// </summary>
    public static (float Start, float End) BarSpan(int level, int period)
    {
        float end = (float)((level + 1) % period) / period;
        if (end <= 0f) end = 1f;
        float start = (float)(Math.Max(level, 0) % period) / period;
        return (start, end);
    }

    /// <summary>
    /// A share as a whole per cent, rounded down. A hair is added first, so that a share that is a whole per
    /// cent in decimal (0.35, 0.6) is not shown one lower for the float just below it.
    /// </summary>
    public static string PercentFloored(float share) =>
        Math.Floor(share * 100.0 + 1e-3).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    private void AdvanceBar(int level, int period)
    {
        var (start, end) = BarSpan(level, period);
        ShowBar(start);
        if (end >= 1f) nextLevelButton.SceneObject.SetActive(false);
        // Not tied to the window: hidden within that second, it still plays its sound and prepares the gift.
        Tweens.Value(start, end, BarTime, ShowBar).WithUnscaledTime().OnComplete(() =>
        {
            App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GiftProgress);
            if (end >= 1f) EnableGift();
        });
    }

    private void ShowBar(float share)
    {
        if (giftProgressImage.IsAlive()) giftProgressImage.FillAmount = share;
        if (giftProgressText.IsAlive()) giftProgressText.Text = PercentFloored(share);
    }

    // ---------------- the gift ----------------

    /// <summary>Offers the gift: a locked item when there is one, else money, behind the ad button.</summary>
    public void EnableGift()
    {
        if (!this.IsAlive()) return;
        nextLevelButton.SceneObject.SetActive(false);
        BarFrame.SetActive(false);
        getGiftPanel.SetActive(true);
        giftPreview.Color = Color.White;
        giftOffered = true;
        noThanksDue = OfferNoThanks(noThanksButton.SceneObject, configManager!.Core.NoThanksButtonDelay);

        var shop = shopManager!;
        var clothes = shop.Clothes.Where(static i => !i.IsUnlocked).ToList();
        var guns = shop.Guns.Where(static i => !i.IsUnlocked).ToList();
        bestRewardType = ChooseKind(clothes.Count > 0, guns.Count > 0, configManager.Shop.GunGiftChance, configManager.Shop.SkinGiftChance);

        if (bestRewardType == BestRewardType.None)
        {
            bestReward = null;
            giftPreview.Sprite = moneySprite;
            SetPreviewSize(_questionIconSize);
            giftAmountText.SceneObject.SetActive(true);
            bestRewardAmount = Rand.Range(configManager.Shop.MinMoneyGift, configManager.Shop.MaxMoneyGift);
            giftAmountText.Text = WindowText.MoneyFloored(bestRewardAmount);
            return;
        }

        var items = bestRewardType == BestRewardType.Gun ? guns : clothes;
        bestReward = items[Rand.Range(0, items.Count)];
        if (bestRewardType == BestRewardType.Skin) maskImage.Enabled = true;
        giftPreview.Sprite = bestReward.Preview;
        SetPreviewSize(_itemIconSize);
        giftAmountText.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The gift's kind: money when nothing is locked, the only kind that is locked, or a draw weighted by the
    /// two chances when both are.
    /// </summary>
    public static BestRewardType ChooseKind(bool lockedClothes, bool lockedGuns, float gunChance, float skinChance)
    {
        if (!lockedClothes && !lockedGuns) return BestRewardType.None;
        if (!lockedClothes) return BestRewardType.Gun;
        if (!lockedGuns) return BestRewardType.Skin;
        return Rand.Value * (gunChance + skinChance) <= gunChance ? BestRewardType.Gun : BestRewardType.Skin;
    }

    private void SetPreviewSize(float side)
    {
        var size = new Vector2(side, side);
        giftPreview.Rect.SetSize(size);
        maskImage.Rect.SetSize(size);
    }

    // ---------------- clicks ----------------

    private void OnGetGiftButtonClick()
    {
        chosen = true;
        RequestRewarded(getGiftButton, Placement, buttonsDisposables, adManager!, gameAds!, GetGift);
    }

    /// <summary>Gives the offered gift for an ad watched to its end; either way the game goes on.</summary>
    private void GetGift(bool isRewarded)
    {
        if (isRewarded)
        {
            if (bestReward != null)
            {
                bestReward.IsUnlocked = true;
                shopManager!.SelectShopItem.Execute(bestReward);
            }
            else
            {
                dataManager!.Game.Money.Value += MathF.Floor(bestRewardAmount);
            }
            App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetPrize);
            EventAnalytics.ReportEvent(GiftEvent);
        }
        NextLevel();
    }

    // The gift's ad may end while another window covers this one: the game goes on once this one is on top again.
    private void NextLevel()
    {
        chosen = true;
        WhenUncovered(GoOn);
    }

    private void GoOn()
    {
        ((CUIGift)GetContract()).Close.Execute();
        var gameplay = gameplayManager!;
        if (!gameplay.PresentCollected.Value)
        {
            gameplay.NextLevel.Execute();
            return;
        }
        if (UIManagerX.Windows.Resolve<CUIPresent>() is { } present)
        {
            present.Open.Execute();
            gameplay.PresentCollected.Value = false;
            return;
        }
        // Without a present window the present cannot be handed out; the game must still go on.
        QuorvelLog.LogWarning("[UIGift] A present was collected but there is no present window: going on to the next level.");
        gameplay.PresentCollected.Value = false;
        gameplay.NextLevel.Execute();
    }
}
