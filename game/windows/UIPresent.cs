using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Configs;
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
/// The present window, after a level in which the player picked up a present: a rewarded ad opens the present,
/// which drops money, a locked clothes item or a locked gun by the configured chances; a money drop can be
/// multiplied by a second rewarded ad, and is paid in coins that fly to the money counter. Both ads pay only
/// when watched to their end. The window ends by starting the next level.
/// </summary>
public class UIPresent : UIWindowX
{
    /// <summary>The placement of both ad buttons.</summary>
    public const string Placement = "AD_GIFT";
    /// <summary>The analytics event of a dropped item taken, and of a multiplied money drop.</summary>
    public const string ItemEvent = "ad_gift_skin", MultipliedEvent = "ad_x5";
    /// <summary>Coins of a plain and of a multiplied payout.</summary>
    public const int PlainCoins = 5, MultipliedCoins = 10;

    private UiText moneyText = null!;
    private SceneObject pickedUpText = null!;
    private SceneObject earnedText = null!;
    private UiButton getGiftButton = null!;
    private UiButton getMultiplierButton = null!;
    private UiText multiplierText = null!;
    private UiButton nextLevelButton = null!;
    private UiImage giftPreview = null!;
    private UiText giftAmountText = null!;
    private UIWindowPopupFx popupFX = null!;
    private Sprite? moneySprite;
    private Sprite? giftBoxSprite;
    private RewardAnimator rewardAnimator = null!;
    private UiRect rewardTarget = null!;
    private UiRect rewardDefaultSpawnPoint = null!;
    private UiRect rewardMultipleSpawnPoint = null!;
    private float _questionIconSize = 300f;
    private float _itemIconSize = 500f;
    private UiImage maskImage = null!;
    [NonSerialized] private CUIPresent? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private readonly CompositeDisposable buttonsDisposables = new();
    [NonSerialized] private BestRewardType droppedType;
    [NonSerialized] private ShopItem? bestReward;
    [NonSerialized] private float bestRewardAmount;
    [NonSerialized] private float rewardStepAmount;
    // Coins of the running payout that have not arrived yet: a window hidden mid-flight pays them at once.
    [NonSerialized] private int coinsInFlight;
    [NonSerialized] private readonly Action onTargetHit;
    // This opening's present was opened (its drop is shown), and the player has chosen on the layout shown
    // (an ad asked for, or the drop taken).
    [NonSerialized] private bool dropped, chosen;
    // When the way on without the present shows (game time).
    [NonSerialized] private float noThanksDue;

    public UIPresent()
    {
        onTargetHit = AddRewardOnFXTargetHit;
    }

    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the heading while the present is closed.</summary>
    public SceneObject PickedUpText { get => pickedUpText; set => pickedUpText = value; }
    /// <summary>Designer data: the heading once it is opened.</summary>
    public SceneObject EarnedText { get => earnedText; set => earnedText = value; }
    /// <summary>Designer data: the ad button that opens the present; its object carries a canvas group.</summary>
    public UiButton GetGiftButton { get => getGiftButton; set => getGiftButton = value; }
    /// <summary>Designer data: the ad button that multiplies a money drop; its object carries a canvas group.</summary>
    public UiButton GetMultiplierButton { get => getMultiplierButton; set => getMultiplierButton = value; }
    /// <summary>Designer data: the multiplied amount offered.</summary>
    public UiText MultiplierText { get => multiplierText; set => multiplierText = value; }
    /// <summary>Designer data: goes on (before opening without the present, after it with the plain drop).</summary>
    public UiButton NextLevelButton { get => nextLevelButton; set => nextLevelButton = value; }
    /// <summary>Designer data: the present, then what it dropped.</summary>
    public UiImage GiftPreview { get => giftPreview; set => giftPreview = value; }
    /// <summary>Designer data: the dropped money.</summary>
    public UiText GiftAmountText { get => giftAmountText; set => giftAmountText = value; }
    public UIWindowPopupFx PopupFX { get => popupFX; set => popupFX = value; }
    public Sprite? MoneySprite { get => moneySprite; set => moneySprite = value; }
    public Sprite? GiftBoxSprite { get => giftBoxSprite; set => giftBoxSprite = value; }
    public RewardAnimator RewardAnimator { get => rewardAnimator; set => rewardAnimator = value; }
    /// <summary>Designer data: where the coins fly to.</summary>
    public UiRect RewardTarget { get => rewardTarget; set => rewardTarget = value; }
    /// <summary>Designer data: where the coins of a plain and of a multiplied payout appear.</summary>
    public UiRect RewardDefaultSpawnPoint { get => rewardDefaultSpawnPoint; set => rewardDefaultSpawnPoint = value; }
    public UiRect RewardMultipleSpawnPoint { get => rewardMultipleSpawnPoint; set => rewardMultipleSpawnPoint = value; }
    /// <summary>Designer data: side of the square preview of the box and of money, and of an item.</summary>
    public float QuestionIconSize { get => _questionIconSize; set => _questionIconSize = value; }
    public float ItemIconSize { get => _itemIconSize; set => _itemIconSize = value; }
    /// <summary>Designer data: the backing behind the preview, enabled only for clothes items.</summary>
    public UiImage MaskImage { get => maskImage; set => maskImage = value; }

    /// <summary>What the present dropped: None (money), Skin or Gun; the item, or none; the money.</summary>
    public BestRewardType DroppedType => droppedType;
    public ShopItem? BestReward => bestReward;
    public float BestRewardAmount => bestRewardAmount;

    public override Contract GetContract() => contract ??= this.Get<CUIPresent>();

    private CUIPresent Contract => (CUIPresent)GetContract();

    protected override void OnZoneLoaded() => BindWindowCommands(Contract);

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowStep(ShownAgain).Forget();
    }

    private async Task ShowStep(bool shownAgain)
    {
        configManager = await App.Common.WhenRegistered<CConfig>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        dataManager = await App.Common.WhenRegistered<CData>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();
        if (!shownAgain) dropped = chosen = false;
        // A present opened by an ad that ended under another window bound its drop's buttons while hidden.
        buttonsDisposables.Clear();

        // Shown again after a window over it closed, the window goes on with the layout it showed.
        if (dropped)
        {
            popupFX.StartFx();
            if (!chosen) BindDroppedButtons();
            // The next-level button takes the drop, but only from the time the opening set for it.
            OfferNoThanksAt(nextLevelButton.SceneObject, noThanksDue);
        }
        else
        {
            if (!chosen)
            {
                getGiftButton.Clicked.Subscribe(this, static (_, w) => w.OnGetGiftButtonClick()).AddTo(buttonsDisposables);
                nextLevelButton.Clicked.Subscribe(this, static (_, w) => w.NextLevel()).AddTo(buttonsDisposables);
            }
            giftPreview.Sprite = giftBoxSprite;
            SetPreviewSize(_questionIconSize, mask: true);
            popupFX.StartFx();
            maskImage.Enabled = false;
        }

        dataManager.Game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyFloored(m)).AddTo(ButtonBindings);

        if (!dropped) EnableGift(shownAgain);
    }

    protected override void OnHideBegin()
    {
        buttonsDisposables.Clear();
        base.OnHideBegin();
        popupFX.CancelFx();
        // Coins still flying when the window goes (the back key) are paid now: the player never loses them.
        if (coinsInFlight > 0 && dataManager != null)
        {
            dataManager.Game.Money.Value += coinsInFlight * rewardStepAmount;
            coinsInFlight = 0;
        }
        rewardAnimator.OnTargetHit -= onTargetHit;
    }

    /// <summary>
    /// The closed present: the ad button that opens it, and after the delay the button that goes on without it
    /// (shown again, at the time this opening set).
    /// </summary>
    public void EnableGift(bool shownAgain = false)
    {
        pickedUpText.SetActive(true);
        getGiftButton.SceneObject.SetActive(true);
        BindRewardedAvailability(getGiftButton, gameAds!, getGiftButton.GetComponent<UiGroup>(), buttonsDisposables);
        earnedText.SetActive(false);
        getMultiplierButton.SceneObject.SetActive(false);
        // Its last click made it inert; this showing offers it again.
        nextLevelButton.Interactable = true;
        nextLevelButton.SceneObject.SetActive(false);
        giftAmountText.SceneObject.SetActive(false);
        if (shownAgain) OfferNoThanksAt(nextLevelButton.SceneObject, noThanksDue);
        else noThanksDue = OfferNoThanks(nextLevelButton.SceneObject, configManager!.Core.NoThanksButtonDelay);
    }

    private void SetPreviewSize(float side, bool mask)
    {
        var size = new Vector2(side, side);
        giftPreview.Rect.SetSize(size);
        if (mask) maskImage.Rect.SetSize(size);
    }

    // ---------------- the present ----------------

    private void OnGetGiftButtonClick()
    {
        chosen = true;
        RequestRewarded(getGiftButton, Placement, buttonsDisposables, adManager!, gameAds!, GetGift);
    }

    /// <summary>An ad watched to its end opens the present; otherwise the present is lost and the game goes on.</summary>
    public void GetGift(bool isRewarded)
    {
        if (isRewarded) ShowDroppedLayout();
        else NextLevel();
    }

    public void ShowDroppedLayout()
    {
        DropPresent();
        dropped = true;
        chosen = false;
        BindDroppedButtons();
    }

    // The drop's buttons: the next-level button takes it, and a money drop offers its multiplier ad.
    private void BindDroppedButtons()
    {
        if (bestReward == null)
        {
            BindRewardedAvailability(getMultiplierButton, gameAds!, getMultiplierButton.GetComponent<UiGroup>(), buttonsDisposables);
            getMultiplierButton.Clicked.Subscribe(this, static (_, w) => w.OnGetMoreMoneyClick()).AddTo(buttonsDisposables);
        }
        nextLevelButton.Clicked.Subscribe(this, static (_, w) => w.GetStandartReward()).AddTo(buttonsDisposables);
    }

    /// <summary>Draws what the present holds and shows it.</summary>
    public void DropPresent()
    {
        earnedText.SetActive(true);
        pickedUpText.SetActive(false);
        getGiftButton.SceneObject.SetActive(false);

        var shop = shopManager!;
        var lockedClothes = shop.AvailableClothes;
        var lockedGuns = shop.AvailableGuns;
        droppedType = DrawDrop(configManager!.Shop.PresentDropChances, lockedClothes.Count > 0, lockedGuns.Count > 0, RollDrop,
            out var money);

        bestReward = null;
        var pool = droppedType switch
        {
            BestRewardType.Skin => lockedClothes,
            BestRewardType.Gun => lockedGuns,
            _ => null,
        };
        if (pool is { Count: > 0 }) bestReward = pool[Rand.Range(0, pool.Count)];
        if (bestReward != null)
        {
            if (droppedType == BestRewardType.Skin) maskImage.Enabled = true;
            giftPreview.Sprite = bestReward.Preview;
            SetPreviewSize(_itemIconSize, mask: true);
            giftAmountText.SceneObject.SetActive(false);
            return;
        }

        giftPreview.Sprite = moneySprite;
        SetPreviewSize(_questionIconSize, mask: false);
        giftAmountText.SceneObject.SetActive(true);
        int m = Rand.Range(money.MinMoneyGift, money.MaxMoneyGift);
        bestRewardAmount = m;
        giftAmountText.Text = WindowText.Count(m);
        multiplierText.Text = "+" + WindowText.Count(m * configManager.Shop.PresentMoneyWatchAdMultiplier);
        getMultiplierButton.SceneObject.SetActive(true);
    }

    /// <summary>The drop roll: a whole number from 0 to 100, both included.</summary>
    public static int RollDrop() => Rand.Range(0, 101);

    /// <summary>
    /// The drop for a roll of 0 to 100 (both included, drawn only when there is a choice): the kinds with nothing locked leave the table and half
    /// the chance they free goes to every remaining kind; with two kinds or more left the first kind whose
    /// running total reaches the roll drops. <paramref name="money"/> is the money kind's entry. The table
    /// itself is never changed.
    /// </summary>
    /// <remarks>
    /// A roll that no running total reaches (chances that add up to less than the roll) drops money. A table
    /// without a money entry drops no money (0).
    /// </remarks>
    public static BestRewardType DrawDrop(PresentDropChances chances, bool lockedClothes, bool lockedGuns, Func<int> roll,
        out PresentDropData money)
    {
        var table = chances.Select(p => new KeyValuePair<BestRewardType, PresentDropData>(p.Key, p.Value.Clone())).ToList();
        int freed = 0;
        if (!lockedClothes) freed = Take(table, BestRewardType.Skin);
        // As the drop table is read: the gun's chance replaces the one the clothes freed.
        if (!lockedGuns) freed = Take(table, BestRewardType.Gun);
        foreach (var entry in table) entry.Value.DropChance += freed / 2;

        var none = table.FirstOrDefault(static p => p.Key == BestRewardType.None).Value;
        if (none == null) QuorvelLog.LogWarning("[UIPresent] The present's drop table has no money entry: a money drop pays 0.");
        money = none ?? new PresentDropData(0, 0, 0);

        if (table.Count < 2) return BestRewardType.None;
        int r = roll();
        int total = 0;
        foreach (var entry in table)
        {
            total += entry.Value.DropChance;
            entry.Value.DropChance = total;
            if (total >= r) return entry.Key;
        }
        return BestRewardType.None;
    }

    private static int Take(List<KeyValuePair<BestRewardType, PresentDropData>> table, BestRewardType kind)
    {
        int i = table.FindIndex(p => p.Key == kind);
        if (i < 0) return 0;
        int chance = table[i].Value.DropChance;
        table.RemoveAt(i);
        return chance;
    }

    // ---------------- money ----------------

    private void OnGetMoreMoneyClick()
    {
        chosen = true;
        RequestRewarded(getMultiplierButton, Placement, buttonsDisposables, adManager!, gameAds!, GetMoreMoney);
    }

    /// <summary>An ad watched to its end pays the multiplied money; otherwise nothing is paid and the game goes on.</summary>
    public void GetMoreMoney(bool isRewarded)
    {
        if (isRewarded) TakeMoneyReward(true);
        else NextLevel();
    }

    /// <summary>The next-level button after the drop: takes the item, or the plain money.</summary>
    public void GetStandartReward()
    {
        // The first click ends every click of the window: a second one must not pay the drop again, and the
        // multiplier must not be bought on top of the plain payout.
        chosen = true;
        buttonsDisposables.Clear();
        nextLevelButton.Interactable = false;
        if (bestReward != null)
        {
            bestReward.IsUnlocked = true;
            shopManager!.SelectShopItem.Execute(bestReward);
            App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetPrize);
            EventAnalytics.ReportEvent(ItemEvent);
            NextLevel();
            return;
        }
        TakeMoneyReward(false);
    }

    /// <summary>Pays the dropped money, multiplied or plain, in coins that fly to the counter; the last one starts the next level.</summary>
    public void TakeMoneyReward(bool multipleReward)
    {
        float reward = bestRewardAmount;
        if (multipleReward) reward *= configManager!.Shop.PresentMoneyWatchAdMultiplier;
        int coins = multipleReward ? MultipliedCoins : PlainCoins;
        rewardStepAmount = reward / coins;
        QuorvelLog.LogFormat("[UIWin] Take reward: {0}, one step amount: {1}", reward, rewardStepAmount);
        if (multipleReward) EventAnalytics.ReportEvent(MultipliedEvent);

        if (Covered)
        {
            // The ad ended under another window: no counter to fly to, so the money is paid at once.
            dataManager!.Game.Money.Value += reward;
            NextLevel();
            return;
        }
        coinsInFlight = coins;
        rewardAnimator.OnComplete.Take(1).Subscribe(this, static (_, w) => w.NextLevel());
        rewardAnimator.OnTargetHit += onTargetHit;
        var from = multipleReward ? rewardMultipleSpawnPoint : rewardDefaultSpawnPoint;
        rewardAnimator.SpawnReward(coins, from.Position, rewardTarget);
    }

    private void AddRewardOnFXTargetHit()
    {
        if (coinsInFlight <= 0) return;
        coinsInFlight--;
        dataManager!.Game.Money.Value += rewardStepAmount;
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.MoneyCounter);
    }

    /// <summary>Closes the window and starts the next level (once on top again, when another window covers it).</summary>
    public void NextLevel() => WhenUncovered(() =>
    {
        // Already closed (the back key during the coins): the level flow still goes on, but the window manager
        // must not be told of a second close.
        if (State == VisibilityState.Opened) Contract.Close.Execute();
        gameplayManager!.NextLevel.Execute();
    });
}
