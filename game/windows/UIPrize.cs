using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The prize window of the fortune wheel: a won gun or clothes item is unlocked and equipped by its button; a
/// money prize is paid plain (the delayed decline) or multiplied after a rewarded ad watched to its end. The
/// prize is applied only by these buttons.
/// </summary>
public class UIPrize : UIWindowX
{
    /// <summary>The placement of the multiplier ad.</summary>
    public const string Placement = "AD_GET_X4";

    private UiText moneyText = null!;
    private UiImage giftPreview = null!;
    private UiText giftAmountText = null!;
    private UiText rewardedMoneyText = null!;
    private UiButton getPrizeButton = null!;
    private UiButton getRewardedMoneyButton = null!;
    private UiButton noThanksButton = null!;
    private UIWindowPopupFx popupFX = null!;
    private Sprite? moneySprite;
    private SceneObject prizeFX = null!;
    private float _moneyIconSize = 300f;
    private float _itemIconSize = 500f;
    [NonSerialized] private CUIPrize? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CSkins? skinsManager;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private readonly ReactiveProperty<float> rewardAmount = new(0f);
    [NonSerialized] private readonly CompositeDisposable buttonsDisposables = new();
    [NonSerialized] private PrizeInfo? prizeInfo;
    // The player chose how to take the prize in this opening: no button takes it again.
    [NonSerialized] private bool prizeChosen;
    // When the decline of a money prize shows in this opening (game time).
    [NonSerialized] private float noThanksDue;

    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the picture of the prize.</summary>
    public UiImage GiftPreview { get => giftPreview; set => giftPreview = value; }
    /// <summary>Designer data: the money of a money prize.</summary>
    public UiText GiftAmountText { get => giftAmountText; set => giftAmountText = value; }
    /// <summary>Designer data: the multiplied money offered for the ad.</summary>
    public UiText RewardedMoneyText { get => rewardedMoneyText; set => rewardedMoneyText = value; }
    /// <summary>Designer data: takes a gun or clothes prize.</summary>
    public UiButton GetPrizeButton { get => getPrizeButton; set => getPrizeButton = value; }
    /// <summary>Designer data: the ad button that multiplies a money prize; its object carries a canvas group.</summary>
    public UiButton GetRewardedMoneyButton { get => getRewardedMoneyButton; set => getRewardedMoneyButton = value; }
    /// <summary>Designer data: takes a money prize plain.</summary>
    public UiButton NoThanksButton { get => noThanksButton; set => noThanksButton = value; }
    public UIWindowPopupFx PopupFX { get => popupFX; set => popupFX = value; }
    /// <summary>Designer data: the picture of a money prize.</summary>
    public Sprite? MoneySprite { get => moneySprite; set => moneySprite = value; }
    /// <summary>Designer data: the sparkle shown while the window is up.</summary>
    public SceneObject PrizeFX { get => prizeFX; set => prizeFX = value; }
    /// <summary>Designer data: side of the square picture of money, and of an item.</summary>
    public float MoneyIconSize { get => _moneyIconSize; set => _moneyIconSize = value; }
    public float ItemIconSize { get => _itemIconSize; set => _itemIconSize = value; }

    /// <summary>Kept for the designers' bindings; the window itself does not use it.</summary>
    public ReadOnlyReactiveProperty<float> RewardAmount => rewardAmount;

    /// <summary>The prize shown.</summary>
    public PrizeInfo? Prize => prizeInfo;

    public override Contract GetContract() => contract ??= this.Get<CUIPrize>();

    private CUIPrize Contract => (CUIPrize)GetContract();

    protected override void OnZoneLoaded()
    {
        var c = Contract;
        c.OnOpen.Subscribe(this, static (p, w) => w.OnOpen(p).Forget()).AddTo(LifetimeDisposables);
        BindWindowCommands(c);
    }

    // ---------------- open ----------------

    /// <summary>Opens the window for a prize and offers its buttons.</summary>
    public async Task OnOpen(PrizeInfo prize)
    {
        prizeInfo = prize;
        prizeChosen = false;
        // The base's show step (the click sounds) runs inside the opening.
        giftAmountText.SceneObject.SetActive(false);
        getPrizeButton.Interactable = true;
        // The decline's last click made it inert too: without this, every later money prize could only be
        // taken through an ad.
        noThanksButton.Interactable = true;
        Open();
        popupFX.StartFx();

        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        skinsManager = await App.Common.WhenRegistered<CSkins>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();
        // A prize window closed while it waited keeps no bindings of that opening.
        if (!ReferenceEquals(prizeInfo, prize) || State != VisibilityState.Opened) return;
        Offer(prize, shownAgain: false);
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetPrize);
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        // Shown again after a window over it closed (an opening binds in OnOpen): the same prize is offered again.
        if (!ShownAgain || prizeInfo is not { } prize || dataManager == null) return;
        popupFX.StartFx();
        Offer(prize, shownAgain: true);
    }

    /// <summary>Binds the buttons (until the player has chosen) and lays the window out for the prize.</summary>
    private void Offer(PrizeInfo prize, bool shownAgain)
    {
        var config = configManager!;
        BindRewardedAvailability(getRewardedMoneyButton, gameAds!, getRewardedMoneyButton.GetComponent<UiGroup>());
        if (!prizeChosen)
        {
            getPrizeButton.Clicked.Subscribe(this, static (_, w) => w.OnGetPrizeButtonClick()).AddTo(buttonsDisposables);
            noThanksButton.Clicked.Subscribe(this, static (_, w) => w.OnNoThanksButtonClick()).AddTo(buttonsDisposables);
            getRewardedMoneyButton.Clicked.Subscribe(this, static (_, w) => w.OnGetRewardedMoneyButtonClick()).AddTo(buttonsDisposables);
        }
        dataManager!.Game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyRoundedToEven(m)).AddTo(ButtonBindings);

        if (prize.Type is FortuneWheelPrizeType.Gun or FortuneWheelPrizeType.Skin)
        {
            giftPreview.Sprite = prize.Item?.Preview;
            giftPreview.Rect.SetSize(new Vector2(_itemIconSize, _itemIconSize));
            giftAmountText.SceneObject.SetActive(false);
            getRewardedMoneyButton.SceneObject.SetActive(false);
            noThanksButton.SceneObject.SetActive(false);
            getPrizeButton.SceneObject.SetActive(true);
        }
        else
        {
            giftAmountText.SceneObject.SetActive(true);
            getRewardedMoneyButton.SceneObject.SetActive(true);
            getPrizeButton.SceneObject.SetActive(false);
            giftPreview.Sprite = moneySprite;
            giftPreview.Rect.SetSize(new Vector2(_moneyIconSize, _moneyIconSize));
            giftAmountText.Text = "+" + WindowText.Count(prize.Amount);
            rewardedMoneyText.Text = "+" + WindowText.MoneyExact(config.Shop.RewardedAdsMultiplier * prize.Amount);
            if (shownAgain) OfferNoThanksAt(noThanksButton.SceneObject, noThanksDue);
            else noThanksDue = OfferNoThanks(noThanksButton.SceneObject, config.Core.NoThanksButtonDelay);
        }

        prizeFX.SetActive(true);
    }

    protected override void OnHideBegin()
    {
        buttonsDisposables.Clear();
        base.OnHideBegin();
        popupFX.CancelFx();
        prizeFX.SetActive(false);
    }

    // ---------------- buttons ----------------

    private void OnGetPrizeButtonClick()
    {
        prizeChosen = true;
        buttonsDisposables.Clear();
        getPrizeButton.Interactable = false;
        if (prizeInfo is { Type: FortuneWheelPrizeType.Gun or FortuneWheelPrizeType.Skin, Item: { } item })
        {
            item.IsUnlocked = true;
            shopManager!.SelectShopItem.Execute(item);
        }
        Contract.Close.Execute();
    }

    private void OnNoThanksButtonClick()
    {
        prizeChosen = true;
        buttonsDisposables.Clear();
        noThanksButton.Interactable = false;
        TakeMoney(false);
    }

    private void OnGetRewardedMoneyButtonClick()
    {
        prizeChosen = true;
        RequestRewarded(getRewardedMoneyButton, Placement, buttonsDisposables, adManager!, gameAds!, TakeMoney);
    }

    /// <summary>Pays the money prize, multiplied when the ad was watched to its end, and closes (once on top, when covered).</summary>
    public void TakeMoney(bool multipleReward)
    {
        float amount = prizeInfo?.Amount ?? 0;
        if (multipleReward) amount *= configManager!.Shop.RewardedAdsMultiplier;
        dataManager!.Game.Money.Value += amount;
        WhenUncovered(Contract.Close.Execute);
    }
}
