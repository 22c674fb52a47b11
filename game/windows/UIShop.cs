using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;
using Quorvel.Utils.GuiEffect;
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
/// The shop: three tabs (0 guns, 1 clothes, 2 talents) whose items show as cells on pages of nine in a snap
/// pager. The lottery button buys a random locked item of the current page (or raises a random talent of it)
/// for the tab's price after a highlight that hops from cell to cell; the get-money button pays the configured
/// money in five flying coins for a rewarded ad watched to its end. Clicking an unlocked item equips it;
/// clicking a talent shows its tooltip. The shop opens only through <see cref="CUIShop.OpenTab"/>.
/// </summary>
public class UIShop : UIWindowX
{
    /// <summary>The placement of the money ad.</summary>
    public const string Placement = "AD_SHOP";
    /// <summary>The analytics event of a watched money ad.</summary>
    public const string MoneyAdEvent = "ad_shop";
    /// <summary>The analytics events of equipping a gun and a clothes item, with the item's index.</summary>
    public const string GunChosenEvent = "weapon_choose", ClothesChosenEvent = "skin_choose", ItemIndexParameter = "itemIndex";
    /// <summary>Cells on one page.</summary>
    public const int PageSize = 9;
    /// <summary>Coins of the money ad's payout.</summary>
    public const int MoneyCoins = 5;
    /// <summary>How far below its cell a talent tooltip appears.</summary>
    public const float TooltipDrop = 100f;
    /// <summary>How long the unlock effect stays on a newly bought cell, seconds.</summary>
    public const float UnlockFxSeconds = 1f;

    private UiText _moneyText = null!;
    private UIWindowPopupFx _popupFX = null!;
    private UiButton _backButton = null!;
    private UiImage _tabBackImage = null!;
    private UiButton _lotteryButton = null!;
    private UiText _lotteryPriceText = null!;
    private UiGroup _bottomGroup = null!;
    private Sprite? _lockedSprite;
    private UiRect paginationContent = null!;
    private Template shopItemsGridPrefab = null!;
    private Template shopItemPrefab = null!;
    private Template shopPageTogglePrefab = null!;
    private Template shopScrollSnapPrefab = null!;
    private Template talentItemPrefab = null!;
    private UiButton getMoneyButton = null!;
    private UiText getMoneyText = null!;
    private RewardAnimator rewardAnimator = null!;
    private Animator? lotteryButtonAnimator;
    private Animator? getMoneyButtonAnimator;
    private UiButton _gunsButton = null!, _clothesButton = null!, talentsButton = null!;
    private SceneObject _gunsButtonStroke = null!, _clothesButtonStroke = null!, talentsButtonStroke = null!;
    private Color _gunsTabColor, _clothesTabColor, talentsTabColor;
    private Color _gunsNormalBackColor, _clothesNormalBackColor, talentsNormalBackColor;
    private Color _gunsSelectedBackColor, _clothesSelectedBackColor;
    private Color _gunsIconColor, _clothesIconColor, talentsIconColor;
    private Curve? _winAnimationSpeedCurve;
    private Template? _unlockFXPrefab;
    private int _randomCount;

    [NonSerialized] private CUIShop? _contract;
    [NonSerialized] private CConfig? _config;
    [NonSerialized] private CData? _data;
    [NonSerialized] private CShop? _shop;
    [NonSerialized] private CSkins? _skins;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private int _currentTabIndex;
    [NonSerialized] private readonly List<GridLayout> shopItemGrids;
    [NonSerialized] private readonly List<UIShopItem> uiShopItems;
    [NonSerialized] private readonly List<UITalentItem> uiTalentItems;
    [NonSerialized] private readonly List<UiToggle> pageToggles;
    [NonSerialized] private SnapPager? scrollSnap;
    [NonSerialized] private UiRect? scrollSnapContent;
    [NonSerialized] private ScrollView? scrollRect;
    [NonSerialized] private ReactiveCollection<ShopItem>? shopItems;
    [NonSerialized] private float rewardStepAmount;
    [NonSerialized] private readonly CompositeDisposable _tabDisposables;
    // Coins of the money ad still on their way: a back press during the flight pays them at once.
    [NonSerialized] private int _coinsInFlight;
    [NonSerialized] private bool _missingEffectLogged;
    [NonSerialized] private readonly Action onTargetHit;

    public UIShop()
    {
        _randomCount = 30;
        shopItemGrids = new List<GridLayout>();
        uiShopItems = new List<UIShopItem>();
        uiTalentItems = new List<UITalentItem>();
        pageToggles = new List<UiToggle>();
        _tabDisposables = new CompositeDisposable();
        onTargetHit = AddRewardOnFXTargetHit;
    }

    // ---------------- designer data ----------------

    public UiText MoneyText { get => _moneyText; set => _moneyText = value; }
    public UIWindowPopupFx PopupFX { get => _popupFX; set => _popupFX = value; }
    public UiButton BackButton { get => _backButton; set => _backButton = value; }
    /// <summary>Designer data: the page area's background, coloured per tab; the pager is created under it.</summary>
    public UiImage TabBackImage { get => _tabBackImage; set => _tabBackImage = value; }
    public UiButton LotteryButton { get => _lotteryButton; set => _lotteryButton = value; }
    public UiText LotteryPriceText { get => _lotteryPriceText; set => _lotteryPriceText = value; }
    /// <summary>Designer data: holds the lottery and get-money buttons.</summary>
    public UiGroup BottomGroup { get => _bottomGroup; set => _bottomGroup = value; }
    public Sprite? LockedSprite { get => _lockedSprite; set => _lockedSprite = value; }
    /// <summary>Designer data: holds the page toggles.</summary>
    public UiRect PaginationContent { get => paginationContent; set => paginationContent = value; }
    /// <summary>Designer data: one page, a grid layout at its root.</summary>
    public Template ShopItemsGridPrefab { get => shopItemsGridPrefab; set => shopItemsGridPrefab = value; }
    /// <summary>Designer data: an item cell, a <see cref="UIShopItem"/> at its root.</summary>
    public Template ShopItemPrefab { get => shopItemPrefab; set => shopItemPrefab = value; }
    /// <summary>Designer data: a page indicator, a toggle at its root.</summary>
    public Template ShopPageTogglePrefab { get => shopPageTogglePrefab; set => shopPageTogglePrefab = value; }
    /// <summary>Designer data: a tab's pager, a scroll view with a snap pager at its root.</summary>
    public Template ShopScrollSnapPrefab { get => shopScrollSnapPrefab; set => shopScrollSnapPrefab = value; }
    /// <summary>Designer data: a talent cell, a <see cref="UITalentItem"/> at its root.</summary>
    public Template TalentItemPrefab { get => talentItemPrefab; set => talentItemPrefab = value; }
    /// <summary>Designer data: the money ad's button; its object carries a canvas group.</summary>
    public UiButton GetMoneyButton { get => getMoneyButton; set => getMoneyButton = value; }
    public UiText GetMoneyText { get => getMoneyText; set => getMoneyText = value; }
    public RewardAnimator RewardAnimator { get => rewardAnimator; set => rewardAnimator = value; }
    /// <summary>Designer data: runs while the price is affordable.</summary>
    public Animator? LotteryButtonAnimator { get => lotteryButtonAnimator; set => lotteryButtonAnimator = value; }
    /// <summary>Designer data: runs while the price is not affordable.</summary>
    public Animator? GetMoneyButtonAnimator { get => getMoneyButtonAnimator; set => getMoneyButtonAnimator = value; }
    public UiButton GunsButton { get => _gunsButton; set => _gunsButton = value; }
    public UiButton ClothesButton { get => _clothesButton; set => _clothesButton = value; }
    public UiButton TalentsButton { get => talentsButton; set => talentsButton = value; }
    public SceneObject GunsButtonStroke { get => _gunsButtonStroke; set => _gunsButtonStroke = value; }
    public SceneObject ClothesButtonStroke { get => _clothesButtonStroke; set => _clothesButtonStroke = value; }
    public SceneObject TalentsButtonStroke { get => talentsButtonStroke; set => talentsButtonStroke = value; }
    public Color GunsTabColor { get => _gunsTabColor; set => _gunsTabColor = value; }
    public Color ClothesTabColor { get => _clothesTabColor; set => _clothesTabColor = value; }
    public Color TalentsTabColor { get => talentsTabColor; set => talentsTabColor = value; }
    public Color GunsNormalBackColor { get => _gunsNormalBackColor; set => _gunsNormalBackColor = value; }
    public Color ClothesNormalBackColor { get => _clothesNormalBackColor; set => _clothesNormalBackColor = value; }
    public Color TalentsNormalBackColor { get => talentsNormalBackColor; set => talentsNormalBackColor = value; }
    public Color GunsSelectedBackColor { get => _gunsSelectedBackColor; set => _gunsSelectedBackColor = value; }
    public Color ClothesSelectedBackColor { get => _clothesSelectedBackColor; set => _clothesSelectedBackColor = value; }
    public Color GunsIconColor { get => _gunsIconColor; set => _gunsIconColor = value; }
    public Color ClothesIconColor { get => _clothesIconColor; set => _clothesIconColor = value; }
    /// <summary>Designer data: kept with the other tint colours; talents have no locked picture, so nothing reads it.</summary>
    public Color TalentsIconColor { get => talentsIconColor; set => talentsIconColor = value; }
    /// <summary>Designer data: the highlight's step delay (times 5, in seconds) over the share of the steps done.</summary>
    public Curve? WinAnimationSpeedCurve { get => _winAnimationSpeedCurve; set => _winAnimationSpeedCurve = value; }
    /// <summary>Designer data: the effect put on a newly bought cell for a second; optional.</summary>
    public Template? UnlockFXPrefab { get => _unlockFXPrefab; set => _unlockFXPrefab = value; }
    /// <summary>Designer data: steps of the highlight.</summary>
    public int RandomCount { get => _randomCount; set => _randomCount = value; }

    // ---------------- run-time state (read by tests) ----------------

    public int CurrentTabIndex => _currentTabIndex;
    public IReadOnlyList<GridLayout> ShopItemGrids => shopItemGrids;
    public IReadOnlyList<UIShopItem> UiShopItems => uiShopItems;
    public IReadOnlyList<UITalentItem> UiTalentItems => uiTalentItems;
    public IReadOnlyList<UiToggle> PageToggles => pageToggles;
    public SnapPager? ScrollSnap => scrollSnap;
    public UiRect? ScrollSnapContent => scrollSnapContent;
    public ScrollView? ScrollRect => scrollRect;
    public ReactiveCollection<ShopItem>? ShopItems => shopItems;
    public float RewardStepAmount => rewardStepAmount;

    public override Contract GetContract() => _contract ??= this.Get<CUIShop>();

    // ---------------- zone, show and hide ----------------

    protected override void OnZoneLoaded()
    {
        var contract = (CUIShop)GetContract();
        // The shop opens only through OpenTab: first the window opens, then it builds the tab.
        contract.OpenTab.Subscribe(this, static (_, w) => w.Open()).AddTo(LifetimeDisposables);
        contract.OpenTab.Subscribe(this, static (tab, w) => w.OpenTab(tab).Forget()).AddTo(LifetimeDisposables);
        contract.Hide.Subscribe(this, static (_, w) => w.Hide()).AddTo(LifetimeDisposables);
        contract.Close.Subscribe(this, static (_, w) => w.Close()).AddTo(LifetimeDisposables);
        SetBottomGroupShown(false);
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        // Shown again by the window manager when a window opened over the shop closes: the hide step has
        // taken the pager and the bindings, so the tab it showed is built again.
        if (State != VisibilityState.Opening && _data != null) OpenTab(_currentTabIndex).Forget();
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        if (scrollSnap.IsAlive()) scrollSnap.SceneObject.SetActive(false);
        _popupFX.CancelFx();
        rewardAnimator.OnTargetHit -= onTargetHit;
        SetBottomGroupShown(false);
        PayCoinsInFlight();
    }

    /// <summary>Opens a tab (0 guns, 1 clothes, 2 talents): the first opening of a showing binds the window as well.</summary>
    public async Task OpenTab(int tabId)
    {
        _data ??= await App.Common.WhenRegistered<CData>();
        _config ??= await App.Common.WhenRegistered<CConfig>();
        _shop ??= await App.Common.WhenRegistered<CShop>();
        _skins ??= await App.Common.WhenRegistered<CSkins>();
        gameAds ??= await App.Common.WhenRegistered<CGameAds>();
        adManager ??= await ModuleRegistry.All.WhenRegistered<CAds>();

        getMoneyText.Text = Plain(_config.Shop.GetMoneyAmount);
        getMoneyButton.Enabled = true;
        SetBottomGroupShown(true);

        if (ButtonBindings.Count == 0) BindWindow();

        _tabDisposables.Clear();
        _gunsButtonStroke.SetActive(tabId == 0);
        _clothesButtonStroke.SetActive(tabId == 1);
        talentsButtonStroke.SetActive(tabId == 2);
        _currentTabIndex = tabId;

        switch (tabId)
        {
            case 0:
                _tabBackImage.Color = _gunsTabColor;
                BindShopTab();
                break;
            case 1:
                _tabBackImage.Color = _clothesTabColor;
                BindShopTab();
                break;
            case 2:
                _tabBackImage.Color = talentsTabColor;
                BindTalentsTab();
                break;
        }

        UpdatePrice();
        _data.Game.Money.Subscribe(this, static (money, w) => w.ShowAffordability(money)).AddTo(_tabDisposables);
    }

    // The window-wide bindings of one showing, all in the shown lifetime.
    private void BindWindow()
    {
        var shown = ButtonBindings;
        _popupFX.StartFx();
        var ui = ModuleRegistry.All.Resolve<CUI>();
        if (ui == null) QuorvelLog.LogWarning("[UIShop] No window manager contract: the back button does nothing");
        _backButton.Clicked.Subscribe(ui, static (_, c) => c?.Back.Execute()).AddTo(shown);
        _gunsButton.Clicked.Subscribe(this, static (_, w) => w.OpenTab(0).Forget()).AddTo(shown);
        _clothesButton.Clicked.Subscribe(this, static (_, w) => w.OpenTab(1).Forget()).AddTo(shown);
        talentsButton.Clicked.Subscribe(this, static (_, w) => w.OpenTab(2).Forget()).AddTo(shown);
        _data!.Game.Money.Subscribe(this, static (m, w) => w._moneyText.Text = WindowText.MoneyFloored(m)).AddTo(shown);
        BindRewardedAvailability(getMoneyButton, gameAds!, getMoneyButton.GetComponent<UiGroup>());
        // The lottery button dims with the get-money button while no ad is ready; whether it can be pressed
        // still follows the money alone.
        if (_lotteryButton.GetComponent<UiGroup>() is { } lotteryLook) BindRewardedLook(lotteryLook, gameAds!);
        getMoneyButton.Clicked.Subscribe(this, static (_, w) => w.OnGetMoneyClick()).AddTo(shown);
        rewardStepAmount = _config!.Shop.GetMoneyAmount / MoneyCoins;
        rewardAnimator.OnComplete.Subscribe(this, static (_, w) => w.getMoneyButton.Enabled = true).AddTo(shown);
        rewardAnimator.OnTargetHit -= onTargetHit;
        rewardAnimator.OnTargetHit += onTargetHit;
    }

    // The lottery button follows the money against the current tab's price.
    private void ShowAffordability(float money)
    {
        bool affordable = money >= _shop!.ShopPrice.Value;
        _lotteryButton.Interactable = affordable;
        SetLotteryDesaturated(!affordable);
        if (lotteryButtonAnimator != null) lotteryButtonAnimator.Enabled = affordable;
        if (getMoneyButtonAnimator != null) getMoneyButtonAnimator.Enabled = !affordable;
    }

    // ---------------- building a tab ----------------

    /// <summary>Builds an item tab (guns or clothes): one cell per item of every whole page, and a toggle per page.</summary>
    public void BindShopTab()
    {
        ResetPager();
        shopItems = _currentTabIndex == 0 ? _shop!.Guns : _shop!.Clothes;
        var items = shopItems;
        BuildPages(items.Count, (grid, k) =>
        {
            var cell = SceneObject.Instantiate<UIShopItem>(shopItemPrefab, grid);
            cell.shopItem = items[k];
            int index = k;
            cell.button.Clicked.Subscribe(this, (_, w) => w.OnItemButtonClick(index)).AddTo(_tabDisposables);
            uiShopItems.Add(cell);
        });
        _lotteryButton.Clicked.Subscribe(this, static (_, w) => w.BuyRandomItem().Forget()).AddTo(_tabDisposables);
        UpdateItemsState();
        UpdateAvailableItems();
        SetPaginationColor();
    }

    /// <summary>Builds the talents tab: one cell per talent of every whole page, each following its talent's level.</summary>
    public void BindTalentsTab()
    {
        ResetPager();
        var levels = _data!.UpgradesList;
        BuildPages(levels.Count, (grid, k) =>
        {
            var cell = SceneObject.Instantiate<UITalentItem>(talentItemPrefab, grid);
            cell.Upgrade = levels[k];
            uiTalentItems.Add(cell);
            int index = k;
            UpdateTalentItem(index, true);
            // Both live as long as the cell.
            cell.Upgrade.Skip(1).Subscribe(this, (_, w) => w.UpdateTalentItem(index, false)).AddTo(cell.SceneObject);
            cell.Button.Clicked.Subscribe(this, (_, w) => w.OnTalentButtonClick(index)).AddTo(cell.SceneObject);
        });
        _lotteryButton.Clicked.Subscribe(this, static (_, w) => w.BuyRandomUpgrade().Forget()).AddTo(_tabDisposables);
        UpdateAvailableTalentItems();
        SetPaginationColor();
    }

    // Takes the previous tab's pager, cells and page toggles away and creates a new pager under the page area.
    private void ResetPager()
    {
        if (scrollSnap.IsAlive())
        {
            // Hidden now, gone at the end of the frame.
            scrollSnap.SceneObject.SetActive(false);
            SceneObject.Destroy(scrollSnap.SceneObject);
        }
        uiShopItems.Clear();
        uiTalentItems.Clear();
        shopItemGrids.Clear();
        foreach (var toggle in pageToggles)
        {
            if (!toggle.IsAlive()) continue;
            // Out of the pagination at once, so it lays out again for the new toggles.
            toggle.Transform.SetParent(Transform);
            toggle.SceneObject.SetActive(false);
            SceneObject.Destroy(toggle.SceneObject);
        }
        pageToggles.Clear();

        var pager = SceneObject.Instantiate(shopScrollSnapPrefab, _tabBackImage.Transform);
        scrollSnap = pager.GetComponent<SnapPager>();
        scrollRect = pager.GetComponent<ScrollView>();
        scrollSnapContent = scrollRect?.Content;
        if (scrollSnap == null || scrollRect == null || scrollSnapContent == null)
            throw new InvalidOperationException("[UIShop] The pager template needs a scroll view with its content and a snap pager.");
        scrollSnap.PaginationContainer = paginationContent;
    }

    // Only whole pages are built: items past the last whole page get no cell.
    private void BuildPages(int count, Action<Transform, int> addCell)
    {
        int pages = count / PageSize;
        for (int p = 0; p < pages; p++)
        {
            var grid = SceneObject.Instantiate<GridLayout>(shopItemsGridPrefab, scrollSnapContent);
            shopItemGrids.Add(grid);
            for (int k = PageSize * p; k < PageSize * p + PageSize; k++) addCell(grid.Transform, k);
            pageToggles.Add(SceneObject.Instantiate<UiToggle>(shopPageTogglePrefab, paginationContent));
        }
        scrollSnap!.Init();
        paginationContent.SceneObject.SetActive(pageToggles.Count > 1);
    }

    // ---------------- showing the state ----------------

    /// <summary>Refreshes every item cell: picture or padlock, tint, background and selection border.</summary>
    public void UpdateItemsState()
    {
        bool clothes = _currentTabIndex != 0;
        var items = clothes ? _shop!.Clothes : _shop!.Guns;
        var selected = clothes ? _shop.SelectedClothes.Value : _shop.SelectedGun.Value;
        for (int k = 0; k < uiShopItems.Count && k < items.Count; k++)
        {
            var cell = uiShopItems[k];
            var item = items[k];
            cell.shopItem = item;
            cell.icon.Sprite = item.IsUnlocked ? item.PreviewWithBackground ?? item.Preview : _lockedSprite;
            cell.icon.SetNativeSize();
            cell.icon.Color = item.IsUnlocked ? Color.White : clothes ? _clothesIconColor : _gunsIconColor;
            bool isSelected = ReferenceEquals(item, selected);
            cell.background.Color = isSelected
                ? clothes ? _clothesSelectedBackColor : _gunsSelectedBackColor
                : clothes ? _clothesNormalBackColor : _gunsNormalBackColor;
            cell.border.Color = isSelected ? Color.White : Color.Clear;
        }
    }

    /// <summary>The bottom group shows while the current item tab has a locked item.</summary>
    public void UpdateAvailableItems()
    {
        var items = _currentTabIndex == 1 ? _shop!.Clothes : _shop!.Guns;
        SetBottomGroupShown(items.Any(static i => !i.IsUnlocked));
    }

    /// <summary>The bottom group shows while some talent is below the highest level.</summary>
    public void UpdateAvailableTalentItems()
    {
        int max = _config!.Upgrades.MaxUpgradeValue;
        SetBottomGroupShown(_data!.UpgradesList.Any(l => l.Value < max));
    }

    /// <summary>Every page toggle takes the current tab's normal back colour.</summary>
    public void SetPaginationColor()
    {
        var colour = _currentTabIndex switch
        {
            0 => _gunsNormalBackColor,
            1 => _clothesNormalBackColor,
            _ => talentsNormalBackColor,
        };
        foreach (var toggle in pageToggles)
            if (toggle.IsAlive() && toggle.GetComponent<UiImage>() is { } image) image.Color = colour;
    }

    /// <summary>Refreshes a talent cell; a talent that has just reached level 1 also shows its tooltip.</summary>
    public void UpdateTalentItem(int id, bool isInit)
    {
        if (id < 0 || id >= uiTalentItems.Count || !uiTalentItems[id].IsAlive()) return;
        var cell = uiTalentItems[id];
        var upgrades = _config!.Upgrades;
        var c = upgrades.UpgradeItems[id];
        int v = _data!.UpgradesList[id].Value;
        float f = _data.UpgradesCoefList[id];
        float m = upgrades.FakeMultipliers[id];

        string description = LocalizationTable.Get(App.LocPrefix + c.DescriptionText);
        cell.ValueText.Text = m != 0f
            ? "+" + (f * v * m).ToString("f0", CultureInfo.InvariantCulture) + " " + c.ValueText
            : "+" + (f * v).ToString("0.#", CultureInfo.InvariantCulture) + " " + c.ValueText;
        cell.Icon.Sprite = c.Preview;

        if (v == 0)
        {
            cell.QuestionIcon.SceneObject.SetActive(true);
            cell.Icon.SceneObject.SetActive(false);
            cell.MoneyIcon.SceneObject.SetActive(false);
            cell.ValueText.SceneObject.SetActive(false);
            cell.MaxText.SceneObject.SetActive(false);
            return;
        }
        cell.QuestionIcon.SceneObject.SetActive(false);
        cell.Icon.SceneObject.SetActive(true);
        cell.ValueText.SceneObject.SetActive(true);
        cell.MoneyIcon.SceneObject.SetActive(c.ShowMoneyIcon);
        cell.MaxText.SceneObject.SetActive(v >= upgrades.MaxUpgradeValue);
        if (v == 1 && !isInit) ShowTooltip(cell, c.NameText, "+" + Plain(f) + " " + description);
    }

    private void ShowTooltip(UITalentItem cell, string header, string description)
    {
        var template = _config!.Core.TalentTooltipPrefab;
        if (template == null)
        {
            QuorvelLog.LogWarning("[UIShop] The core configuration holds no talent tooltip");
            return;
        }
        var obj = SceneObject.Instantiate(template, cell.RectTransform);
        if (obj.Transform is UiRect rect) rect.AnchoredPosition -= new Vector2(0f, TooltipDrop);
        else obj.Transform.LocalPosition -= new Vector3(0f, TooltipDrop, 0f);
        var tooltip = obj.GetComponent<TalentTooltip>();
        if (tooltip == null)
        {
            QuorvelLog.LogWarning("[UIShop] The talent tooltip template has no TalentTooltip");
            return;
        }
        tooltip.Init(header, description, _config.Shop.TalentTooltipShowTime);
    }

    // ---------------- clicks ----------------

    /// <summary>Equips an unlocked item of the current tab; a locked one does nothing.</summary>
    public void OnItemButtonClick(int itemIndex)
    {
        var shop = _shop!;
        bool clothes = _currentTabIndex == 1;
        var items = clothes ? shop.Clothes : shop.Guns;
        if (itemIndex < 0 || itemIndex >= items.Count) return;
        var item = items[itemIndex];
        if (!item.IsUnlocked) return;
        var parameters = new Dictionary<string, object> { [ItemIndexParameter] = itemIndex };
        if (clothes)
        {
            shop.SelectedClothes.Value = item;
            _skins!.SelectClothes.Execute(shop.SelectedClothesIndex);
            EventAnalytics.ReportEvent(ClothesChosenEvent, parameters);
        }
        else
        {
            shop.SelectedGun.Value = item;
            _skins!.SelectGun.Execute(shop.SelectedGunIndex);
            EventAnalytics.ReportEvent(GunChosenEvent, parameters);
        }
        UpdateItemsState();
    }

    /// <summary>Shows a talent's tooltip with its present effect; a talent not yet raised shows none.</summary>
    public void OnTalentButtonClick(int id)
    {
        if (id < 0 || id >= uiTalentItems.Count) return;
        int v = _data!.UpgradesList[id].Value;
        if (v == 0) return;
        var c = _config!.Upgrades.UpgradeItems[id];
        float f = _data.UpgradesCoefList[id];
        string description = LocalizationTable.Get(App.LocPrefix + c.DescriptionText);
        ShowTooltip(uiTalentItems[id], c.NameText, "+" + Plain(f * v) + " " + description);
    }

    // ---------------- random purchases ----------------

    /// <summary>Buys a random locked item of the current page, after the highlight when there is a choice.</summary>
    public async Task BuyRandomItem()
    {
        if (scrollSnap == null || _shop == null) return;
        int tab = _currentTabIndex;
        int page = scrollSnap.CurrentPage;
        var candidates = new List<UIShopItem>();
        for (int k = PageSize * page; k < PageSize * page + PageSize && k < uiShopItems.Count; k++)
            if (uiShopItems[k].shopItem is { IsUnlocked: false }) candidates.Add(uiShopItems[k]);
        if (candidates.Count == 0 || _data!.Game.Money.Value < _shop.ShopPrice.Value) return;

        if (candidates.Count >= 2)
        {
            LockWindow(true);
            await RunToEnd(ItemRandomizer(candidates));
            LockWindow(false);
        }

        var items = tab == 0 ? _shop.Guns : _shop.Clothes;
        if (tab == 0) _shop.BuyRandomGun.Execute(page);
        else _shop.BuyRandomClothes.Execute(page);

        var selected = tab == 0 ? _shop.SelectedGun.Value : _shop.SelectedClothes.Value;
        int index = selected == null ? -1 : items.IndexOf(selected);
        if (_currentTabIndex == tab && index >= 0 && index < uiShopItems.Count) PutUnlockFx(uiShopItems[index].Transform);
        UpdateAvailableItems();
        UpdateItemsState();
        UpdatePrice();
    }

    /// <summary>Charges the talent price at once, then raises a random talent of the current page below the highest level.</summary>
    public async Task BuyRandomUpgrade()
    {
        if (scrollSnap == null || _shop == null) return;
        int page = scrollSnap.CurrentPage;
        int max = _config!.Upgrades.MaxUpgradeValue;
        var levels = _data!.UpgradesList;
        var candidates = new List<int>();
        for (int k = PageSize * page; k < PageSize * page + PageSize && k < levels.Count; k++)
            if (levels[k].Value < max) candidates.Add(k);
        var money = _data.Game.Money;
        if (candidates.Count == 0 || money.Value < _shop.ShopPrice.Value) return;

        // The price is taken before the highlight.
        money.Value -= MathF.Floor(_shop.ShopPrice.Value);

        if (candidates.Count >= 2)
        {
            LockWindow(true);
            await RunToEnd(TalentItemRandomizer(candidates.Where(k => k < uiTalentItems.Count).Select(k => uiTalentItems[k]).ToList()));
            LockWindow(false);
        }

        int pick = candidates.RandomElement();
        if (_currentTabIndex == 2 && pick < uiTalentItems.Count) PutUnlockFx(uiTalentItems[pick].Transform);
        levels[pick].Value += 1;
        UpdateAvailableTalentItems();
        UpdatePrice();
    }

    private void PutUnlockFx(Transform cell)
    {
        if (_unlockFXPrefab == null || !cell.IsAlive()) return;
        var fx = SceneObject.Instantiate(_unlockFXPrefab, cell);
        SceneObject.Destroy(fx, UnlockFxSeconds);
    }

    // While the highlight runs nothing else of the window can be used, so a second purchase cannot start.
    private void LockWindow(bool locked)
    {
        _bottomGroup.Interactable = !locked;
        _backButton.Interactable = !locked;
        _gunsButton.Interactable = !locked;
        _clothesButton.Interactable = !locked;
        talentsButton.Interactable = !locked;
        if (scrollSnap.IsAlive()) scrollSnap.PagingEnabled = !locked;
        if (scrollRect.IsAlive()) scrollRect.Horizontal = !locked;
    }

    private async Task RunToEnd(IEnumerator steps)
    {
        var routine = StartRoutine(steps);
        if (routine == null) return;
        await Wait.Until(() => !routine.IsRunning);
    }

    /// <summary>The highlight over item cells: it hops between the candidates, a sound at each hop, then clears.</summary>
    public IEnumerator ItemRandomizer(List<UIShopItem> candidates) =>
        Randomizer(candidates.Select(c => c.border).ToList());

    /// <summary>The highlight over talent cells.</summary>
    public IEnumerator TalentItemRandomizer(List<UITalentItem> candidates) =>
        Randomizer(candidates.Select(c => c.Border).ToList());

    private IEnumerator Randomizer(List<UiImage> borders)
    {
        if (borders.Count == 0) yield break;
        int n = 0;
        int pick = Rand.Range(0, borders.Count);
        Highlight(borders, pick);
        while (n < _randomCount)
        {
            float delay = (_winAnimationSpeedCurve?.Evaluate((float)n / _randomCount) ?? 1f) / 5f;
            yield return new WaitRealSeconds(delay);
            if (borders.Count > 1)
            {
                // Any candidate but the previous one, each as likely.
                int next = Rand.Range(0, borders.Count - 1);
                pick = next >= pick ? next + 1 : next;
            }
            Highlight(borders, pick);
            n++;
            (soundManager ?? App.Common.Resolve<CSound>())?.PlaySound.Execute(SoundType.ShopRandom);
        }
        Highlight(borders, -1);
    }

    private static void Highlight(List<UiImage> borders, int lit)
    {
        for (int i = 0; i < borders.Count; i++)
            if (borders[i].IsAlive()) borders[i].Color = i == lit ? Color.White : Color.Clear;
    }

    // ---------------- prices ----------------

    /// <summary>Recomputes the three tab prices, publishes the cheapest and the current one, and shows the current one.</summary>
    public void UpdatePrice()
    {
        var shop = _shop!;
        float[] prices = [GetTabPrice(0), GetTabPrice(1), GetTabPrice(2)];
        float min = prices.Min();
        shop.MinShopPrice.Value = min;
        shop.MinShopPriceTabNumber.Value = Array.IndexOf(prices, min);
        shop.ShopPrice.Value = GetTabPrice(_currentTabIndex);
        bool affordable = shop.ShopPrice.Value <= _data!.Game.Money.Value;
        _lotteryButton.Interactable = affordable;
        SetLotteryDesaturated(!affordable);
        _lotteryPriceText.Text = shop.ShopPrice.Value.ToString("f0", CultureInfo.InvariantCulture);
    }

    /// <summary>The random-purchase price of a tab at the present unlocks and talent levels; 0 for another number.</summary>
    public float GetTabPrice(int tabIndex)
    {
        var config = _config!.Shop;
        switch (tabIndex)
        {
            case 0:
                return config.UnlockRandomGunStartPrice + config.UnlockRandomGunPriceGrowth * (_shop!.Guns.Count(static i => i.IsUnlocked) - 1);
            case 1:
                return config.UnlockRandomClothesStartPrice + config.UnlockRandomClothesPriceGrowth * (_shop!.Clothes.Count(static i => i.IsUnlocked) - 1);
            case 2:
                int levels = 0;
                foreach (var level in _data!.UpgradesList) levels += level.Value;
                return config.UnlockRandomTalentStartPrice + config.UnlockRandomTalentPriceGrowth * levels;
            default:
                return 0f;
        }
    }

    private void SetLotteryDesaturated(bool desaturated)
    {
        var effect = GuiEffect.Instance;
        if (effect == null)
        {
            if (!_missingEffectLogged) QuorvelLog.LogWarning("[UIShop] The scene holds no GuiEffect: the lottery button keeps its colours");
            _missingEffectLogged = true;
            return;
        }
        GuiEffect.DesaturateEnable(desaturated, _lotteryButton.SceneObject, effect, true);
    }

    // ---------------- money ad ----------------

    private void OnGetMoneyClick()
    {
        getMoneyButton.Enabled = false;
        adManager!.CurrentAdPlacement.Value = Placement;
        gameAds!.OnRewardedClosed.Take(1).Subscribe(this, static (watched, w) => w.GetMoney(watched));
        gameAds.ShowRewarded.Execute();
    }

    /// <summary>Pays the money ad: nothing unless it was watched to its end, else five coins that each add a fifth.</summary>
    public void GetMoney(bool rewarded)
    {
        if (!rewarded)
        {
            getMoneyButton.Enabled = true;
            return;
        }
        EventAnalytics.ReportEvent(MoneyAdEvent);
        if (State != VisibilityState.Opened)
        {
            // No counter to fly to: the money is paid at once.
            _data!.Game.Money.Value += rewardStepAmount * MoneyCoins;
            getMoneyButton.Enabled = true;
            return;
        }
        _coinsInFlight += MoneyCoins;
        rewardAnimator.SpawnReward();
    }

    /// <summary>One coin arrived at the counter: a fifth of the ad's money.</summary>
    public void AddRewardOnFXTargetHit()
    {
        // Coins already paid by a back press during their flight pay nothing more when they land.
        if (_coinsInFlight <= 0) return;
        _coinsInFlight--;
        _data!.Game.Money.Value += rewardStepAmount;
        (soundManager ?? App.Common.Resolve<CSound>())?.PlaySound.Execute(SoundType.MoneyCounter);
    }

    private void PayCoinsInFlight()
    {
        if (_coinsInFlight <= 0 || _data == null) return;
        _data.Game.Money.Value += rewardStepAmount * _coinsInFlight;
        _coinsInFlight = 0;
    }

    // ---------------- helpers ----------------

    // Hidden, the group is not drawn and takes no touches; its buttons stay active, so they keep their click sound.
    private void SetBottomGroupShown(bool shown)
    {
        if (!_bottomGroup.IsAlive()) return;
        _bottomGroup.Alpha = shown ? 1f : 0f;
        _bottomGroup.BlocksTouches = shown;
    }

    // "{0}" of a float: seven significant digits, so a product such as 0.3 × 3 reads "0.9".
    private static string Plain(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
