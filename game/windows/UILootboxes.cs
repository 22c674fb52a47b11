using System.Globalization;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Analytics;
using Sdk.Localization;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The chest room, opened after a level when the player holds more than two chest keys. Each click on a closed
/// chest spends a key and opens it: it holds money, or this visit's best reward (a locked gun or clothes item
/// drawn when the room opens and shown on a panel), which the sixth chest opened holds at the latest. When the
/// keys run out while chests are still closed, a rewarded ad offers more keys (given whatever the ad's result)
/// and a decline shows after a delay; when every chest is open, a back button shows. Leaving runs the level
/// flow's rate-us check. The chests are 3D models drawn by the UI3D camera, which the room switches on while it
/// is shown.
/// </summary>
/// <remarks>
/// The room does not run the game window base's show step, so its buttons play no click sound. When the last
/// closed chest is opened while keys are still held (more keys than the chests take, from a double pickup or the
/// developer panel), the back button shows as well and the keys stay saved for the next visit: the out-of-keys
/// rule alone would leave such a visit without a way out.
/// </remarks>
public class UILootboxes : UIWindowX
{
    /// <summary>The localisation key of the ad button's text, a format whose {0} is the keys the ad gives.</summary>
    public const string AD_KEY = "key_get_more_keys";
    /// <summary>The placement of the key ad.</summary>
    public const string Placement = "AD_LOOTBOX";
    /// <summary>The analytics event of a chest opened for an ad.</summary>
    public const string RewardedEvent = "ad_lootbox";
    /// <summary>The opened-chest count at which the best reward, when still in play, is given for certain.</summary>
    public const int BestRewardLatestChest = 6;
    /// <summary>Seconds between two attention animations.</summary>
    public const float AttentionPeriod = 1f;

    private UiText moneyText = null!;
    private UIWindowPopupFx? popupFX;
    private UiButton backButton = null!;
    private UiImage bestRewardIcon = null!;
    private SceneObject bestRewardIPanel = null!;
    private List<UILootboxItem> lootboxes = new();
    private Sprite? moneySprite;
    private UiButton adButton = null!;
    private UiText adButtonText = null!;
    private UiButton noThanksButton = null!;
    private SceneObject keysLayout = null!;
    private SceneObject[] disabledKeys = [];
    private SceneObject[] enabledKeys = [];
    [NonSerialized] private CUILootboxes? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private CGameAds? gameAdsManager;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private BestRewardType bestRewardType;
    [NonSerialized] private ShopItem? bestReward;
    [NonSerialized] private bool bestRewardOpened;
    [NonSerialized] private int openedLootboxNumber;
    [NonSerialized] private bool adButtonEnabled;
    [NonSerialized] private UILootboxItem? randomAnimLootbox;
    [NonSerialized] private readonly CompositeDisposable openDisposables = new();
    // When the no-thanks button of the key ad shows (game time).
    [NonSerialized] private float noThanksDue;

    /// <summary>Designer data: the player's money.</summary>
    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the entrance effect; may be absent.</summary>
    public UIWindowPopupFx? PopupFX { get => popupFX; set => popupFX = value; }
    /// <summary>Designer data: leaves the room; shown once every chest is open.</summary>
    public UiButton BackButton { get => backButton; set => backButton = value; }
    /// <summary>Designer data: the best reward's preview.</summary>
    public UiImage BestRewardIcon { get => bestRewardIcon; set => bestRewardIcon = value; }
    /// <summary>Designer data: the best-reward panel.</summary>
    public SceneObject BestRewardIPanel { get => bestRewardIPanel; set => bestRewardIPanel = value; }
    /// <summary>Designer data: the chests, in template order.</summary>
    public List<UILootboxItem> Lootboxes { get => lootboxes; set => lootboxes = value; }
    /// <summary>Designer data: the icon of a chest that held money.</summary>
    public Sprite? MoneySprite { get => moneySprite; set => moneySprite = value; }
    /// <summary>Designer data: the rewarded ad for more keys.</summary>
    public UiButton AdButton { get => adButton; set => adButton = value; }
    /// <summary>Designer data: the ad button's label.</summary>
    public UiText AdButtonText { get => adButtonText; set => adButtonText = value; }
    /// <summary>Designer data: declines the ad and leaves.</summary>
    public UiButton NoThanksButton { get => noThanksButton; set => noThanksButton = value; }
    /// <summary>Designer data: the row of key icons.</summary>
    public SceneObject KeysLayout { get => keysLayout; set => keysLayout = value; }
    /// <summary>Designer data: one icon per key place, shown while the place is empty.</summary>
    public SceneObject[] DisabledKeys { get => disabledKeys; set => disabledKeys = value; }
    /// <summary>Designer data: one icon per key place, shown while its key is held (at least as many as <see cref="DisabledKeys"/>).</summary>
    public SceneObject[] EnabledKeys { get => enabledKeys; set => enabledKeys = value; }

    /// <summary>This visit's best reward: its kind, the item (none for None), and whether it has been given.</summary>
    public BestRewardType BestRewardType => bestRewardType;
    public ShopItem? BestReward => bestReward;
    public bool BestRewardOpened => bestRewardOpened;
    /// <summary>Chests opened during this showing.</summary>
    public int OpenedLootboxNumber => openedLootboxNumber;
    /// <summary>The key ad is on offer.</summary>
    public bool AdButtonEnabled => adButtonEnabled;
    /// <summary>The chest that last played the attention animation.</summary>
    public UILootboxItem? RandomAnimLootbox => randomAnimLootbox;

    public override Contract GetContract() => contract ??= this.Get<CUILootboxes>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUILootboxes)GetContract());

    // ---------------- show and hide ----------------

    protected override void OnShowBegin() => ShowStep(ShownAgain).Forget();

    /// <summary>
    /// An opening starts a visit: the chests closed, the ad offer withdrawn and a best reward drawn. Shown again
    /// after a window over it closed, the room goes on with its visit (the chests it opened stay open, and the
    /// best reward is not drawn a second time); only its bindings are made again.
    /// </summary>
    private async Task ShowStep(bool shownAgain)
    {
        if (popupFX.IsAlive()) popupFX!.StartFx();

        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        gameAdsManager = await App.Common.WhenRegistered<CGameAds>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();

        gameplayManager.UI3DCameraEnabled.Value = true;

        adButtonText.Text = string.Format(CultureInfo.InvariantCulture, LocalizationTable.Get(App.LocPrefix + AD_KEY), configManager.Core.AdsAdditionalKeys);
        if (!shownAgain)
        {
            adButton.SceneObject.SetActive(false);
            noThanksButton.SceneObject.SetActive(false);
            keysLayout.SetActive(true);
            backButton.SceneObject.SetActive(false);
        }

        backButton.Clicked.Subscribe(this, static (_, w) => w.CloseRoom()).AddTo(ButtonBindings);

        dataManager.Game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyFloored(m)).AddTo(ButtonBindings);

        adButton.Clicked.Subscribe(this, static (_, w) => w.OnAdButtonClick()).AddTo(ButtonBindings);
        BindRewardedAvailability(adButton, gameAdsManager);

        noThanksButton.Clicked.Subscribe(this, static (_, w) => w.CloseRoom()).AddTo(ButtonBindings);

        if (!shownAgain)
        {
            openedLootboxNumber = 0;
            adButtonEnabled = false;
        }
        else if (adButtonEnabled) ShowNoThanksLater();

        dataManager.Game.Lootboxes.Subscribe(this, static (n, w) => w.OnKeysChanged(n)).AddTo(ButtonBindings);
        dataManager.Game.Lootboxes.Subscribe(this, static (n, w) => w.UpdateKeys(n)).AddTo(ButtonBindings);

        foreach (var chest in lootboxes)
            if (shownAgain) ShowChestAgain(chest);
            else ResetChest(chest);

        Observable.Interval(TimeSpan.FromSeconds(AttentionPeriod))
            .Subscribe(this, static (_, w) => w.PlayAttention()).AddTo(ButtonBindings);

        if (!shownAgain) DrawBestReward();
    }

    // A chest as the visit left it: closed, opening, or showing what it held; the hide step hid its chest model.
    private void ShowChestAgain(UILootboxItem chest)
    {
        bool revealed = chest.MoneyIcon.SceneObject.ActiveSelf || chest.ItemIcon.SceneObject.ActiveSelf;
        chest.Lootbox.SetActive(!revealed);
        chest.OpenButton.Clicked.Subscribe((room: this, chest), static (_, s) => s.room.OnChestClick(s.chest)).AddTo(openDisposables);
    }

    private void ResetChest(UILootboxItem chest)
    {
        chest.Lootbox.SetActive(true);
        chest.Particles.SetActive(false);
        chest.Chest.SetActive(true);
        chest.MoneyIcon.SceneObject.SetActive(false);
        chest.ItemIcon.SceneObject.SetActive(false);
        chest.Text.SceneObject.SetActive(false);
        chest.RewardedButton.SceneObject.SetActive(false);
        chest.OpenButton.SceneObject.SetActive(true);
        chest.OpenButton.Enabled = true;
        chest.RewardedButton.Enabled = true;
        chest.IsOpened = false;
        var animator = chest.Animator;
        animator.SetTrigger(UILootboxItem.DefaultTrigger);
        // From a random point, so the chests idle out of step.
        animator.Play(UILootboxItem.IdleState, -1, Rand.Value);
        chest.OpenButton.Clicked.Subscribe((room: this, chest), static (_, s) => s.room.OnChestClick(s.chest)).AddTo(openDisposables);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        openDisposables.Clear();
        if (popupFX.IsAlive()) popupFX!.CancelFx();
        if (gameplayManager != null) gameplayManager.UI3DCameraEnabled.Value = false;
        foreach (var chest in lootboxes)
            if (chest.IsAlive()) chest.Lootbox.SetActive(false);
    }

    // ---------------- the best reward ----------------

    /// <summary>Draws this visit's best reward among the locked items and shows it on the panel (hidden when nothing is locked).</summary>
    private void DrawBestReward()
    {
        bestRewardType = BestRewardType.None;
        bestReward = null;
        bestRewardOpened = false;

        var clothes = shopManager!.Clothes.Where(static i => !i.IsUnlocked).ToList();
        var guns = shopManager.Guns.Where(static i => !i.IsUnlocked).ToList();
        var shop = configManager!.Shop;
        bestRewardType = ChooseBestReward(clothes.Count > 0, guns.Count > 0, shop.GunRewardChance, shop.SkinRewardChance);
        if (bestRewardType != BestRewardType.None)
            bestReward = (bestRewardType == BestRewardType.Gun ? guns : clothes).RandomElement();

        if (bestReward != null)
        {
            bestRewardIcon.Sprite = bestReward.Preview;
            bestRewardIPanel.SetActive(true);
        }
        else bestRewardIPanel.SetActive(false);
    }

    /// <summary>
    /// The best reward's kind: none when nothing is locked, the only kind that is locked, or, with both locked, a
    /// gun when a draw in [0, gun + skin] falls at or below the gun chance.
    /// </summary>
    public static BestRewardType ChooseBestReward(bool lockedClothes, bool lockedGuns, float gunChance, float skinChance)
    {
        if (!lockedClothes && !lockedGuns) return BestRewardType.None;
        if (!lockedClothes) return BestRewardType.Gun;
        if (!lockedGuns) return BestRewardType.Skin;
        return gunChance >= Rand.Value * (gunChance + skinChance) ? BestRewardType.Gun : BestRewardType.Skin;
    }

    // ---------------- chests ----------------

    private void OnChestClick(UILootboxItem chest)
    {
        var keys = dataManager!.Game.Lootboxes;
        if (keys.Value <= 0) return;
        chest.OpenButton.Enabled = false;
        chest.RewardedButton.Enabled = false;
        OpenLootbox(chest, false);
        keys.Value -= 1;
        // With keys still held and no chest left to open, the key-out rule never shows the way out: show it here.
        if (keys.Value >= 1 && NoChestClosed()) ShowBackButton();
    }

    /// <summary>Opens a chest: counts it, plays the sound and decides whether it holds money or the best reward.</summary>
    public void OpenLootbox(UILootboxItem lootbox, bool isRewarded)
    {
        openedLootboxNumber++;
        if (isRewarded) EventAnalytics.ReportEvent(RewardedEvent);
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.OpenLootbox);

        if (bestRewardOpened || bestReward == null)
        {
            GiveMoneyReward(lootbox).Forget();
            return;
        }
        if (openedLootboxNumber >= BestRewardLatestChest)
        {
            GiveBestReward(lootbox).Forget();
            return;
        }
        // The key count before this click lowers it.
        bool withKeys = dataManager!.Game.Lootboxes.Value > 0;
        var shop = configManager!.Shop;
        float m = withKeys ? shop.MoneyRewardChance : shop.MoneyAdRewardChance;
        float c = bestRewardType switch
        {
            BestRewardType.Skin => withKeys ? shop.SkinRewardChance : shop.SkinAdRewardChance,
            BestRewardType.Gun => withKeys ? shop.GunRewardChance : shop.GunAdRewardChance,
            _ => 0f,
        };
        float r = Rand.Value * (m + c);
        if (r > m) GiveBestReward(lootbox).Forget();
        else GiveMoneyReward(lootbox).Forget();
    }

    /// <summary>Gives the best reward from a chest: unlocked and selected at once, shown in the chest after the opening.</summary>
    public async Task GiveBestReward(UILootboxItem lootbox)
    {
        var item = bestReward;
        if (item == null)
        {
            await GiveMoneyReward(lootbox);
            return;
        }
        bestRewardOpened = true;
        lootbox.IsOpened = true;
        item.IsUnlocked = true;
        shopManager!.SelectShopItem.Execute(item);
        lootbox.ItemIcon.Sprite = item.PreviewWithBackground ?? item.Preview;
        lootbox.Animator.SetTrigger(UILootboxItem.OpenTrigger);

        await TimeSpan.FromSeconds(configManager!.Shop.LootboxOpenDelayTime);

        if (!lootbox.IsAlive()) return;
        lootbox.Lootbox.SetActive(false);
        lootbox.MoneyIcon.SceneObject.SetActive(false);
        lootbox.ItemIcon.SceneObject.SetActive(true);
        lootbox.Text.SceneObject.SetActive(false);
    }

    /// <summary>Gives money from a chest after the opening: a random amount, paid rounded to the nearest whole number.</summary>
    public async Task GiveMoneyReward(UILootboxItem lootbox)
    {
        lootbox.IsOpened = true;
        lootbox.MoneyIcon.Sprite = moneySprite;
        lootbox.Animator.SetTrigger(UILootboxItem.OpenTrigger);

        var shop = configManager!.Shop;
        await TimeSpan.FromSeconds(shop.LootboxOpenDelayTime);

        float amount = Rand.Range(shop.MinMoneyReward, shop.MaxMoneyReward);
        float paid = ChestMoney(amount);
        dataManager!.Game.Money.Value += paid;

        if (!lootbox.IsAlive()) return;
        lootbox.Text.Text = "+" + paid.ToString("f0", CultureInfo.InvariantCulture);
        lootbox.Lootbox.SetActive(false);
        lootbox.MoneyIcon.SceneObject.SetActive(true);
        lootbox.ItemIcon.SceneObject.SetActive(false);
        lootbox.Text.SceneObject.SetActive(true);
    }

    /// <summary>A chest's drawn money as it is paid and shown: the nearest whole number, halves to the even neighbour.</summary>
    public static float ChestMoney(float amount) => MathF.Round(amount, MidpointRounding.ToEven);

    private bool NoChestClosed()
    {
        foreach (var chest in lootboxes)
            if (!chest.IsOpened) return false;
        return true;
    }

    // ---------------- keys ----------------

    /// <summary>Shows one held-key icon for each key, an empty place for the rest; more keys than places show every held-key icon.</summary>
    public void UpdateKeys(int collectedKeysCount)
    {
        for (int i = 0; i < disabledKeys.Length; i++)
        {
            disabledKeys[i].SetActive(i >= collectedKeysCount);
            if (i < enabledKeys.Length) enabledKeys[i].SetActive(i < collectedKeysCount);
        }
    }

    /// <summary>Out of keys: the way out when every chest is open, else the key ad (once per running-out).</summary>
    private void OnKeysChanged(int count)
    {
        if (count >= 1) return;
        keysLayout.SetActive(false);
        if (NoChestClosed())
        {
            ShowBackButton();
            return;
        }
        if (adButtonEnabled) return;
        adButtonEnabled = true;
        adButton.SceneObject.SetActive(true);
        noThanksDue = Clock.Time + configManager!.Core.NoThanksButtonDelay;
        ShowNoThanksLater();
    }

    private void ShowBackButton()
    {
        backButton.SceneObject.SetActive(true);
        adButton.SceneObject.SetActive(false);
        noThanksButton.SceneObject.SetActive(false);
    }

    // The no-thanks button at its time, while the key ad is still offered; the timer ends with the showing.
    private void ShowNoThanksLater()
    {
        float wait = Math.Max(0f, noThanksDue - Clock.Time);
        Observable.Timer(TimeSpan.FromSeconds(wait)).Subscribe(this, static (_, w) =>
        {
            if (w.adButton.IsAlive() && w.adButton.SceneObject.ActiveSelf) w.noThanksButton.SceneObject.SetActive(true);
        }).AddTo(ButtonBindings);
    }

    /// <summary>
    /// The key ad: the keys come whatever the ad's result (a video closed early or one that could not be shown
    /// gives them too). The button stays as it is while the ad plays.
    /// </summary>
    private void OnAdButtonClick()
    {
        adManager!.CurrentAdPlacement.Value = Placement;
        gameAdsManager!.OnRewardedClosed.Take(1).Subscribe(this, static (_, w) => w.OnKeyAdClosed());
        gameAdsManager.ShowRewarded.Execute();
    }

    private void OnKeyAdClosed()
    {
        dataManager!.Game.Lootboxes.Value = configManager!.Core.AdsAdditionalKeys;
        if (!this.IsAlive()) return;
        adButton.SceneObject.SetActive(false);
        adButtonEnabled = false;
        noThanksButton.SceneObject.SetActive(false);
        keysLayout.SetActive(true);
    }

    // ---------------- attention and leaving ----------------

    /// <summary>Makes a closed chest hop: a random one, not the last one when another is left.</summary>
    private void PlayAttention()
    {
        var closed = lootboxes.Where(static l => !l.IsOpened).ToList();
        if (closed.Count == 0) return;
        if (closed.Count >= 2 && randomAnimLootbox != null) closed.Remove(randomAnimLootbox);
        var chest = closed.RandomElement()!;
        randomAnimLootbox = chest;
        chest.Animator.SetTrigger(UILootboxItem.ScaleTrigger);
    }

    private void CloseRoom()
    {
        ((CUILootboxes)GetContract()).Close.Execute();
        gameplayManager!.RateUsCheck.Execute();
    }
}
