using Engine;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Data;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The shop service: turns the configured guns and clothes into shop items with their unlock state, selects
/// items, sells a random locked item of a shop page, and works out which tab the player can afford; all of it
/// published through <see cref="CShop"/>.
/// </summary>
public class MShop : Component
{
    /// <summary>Items on one page of a shop tab.</summary>
    public const int PageSize = ConfigRules.ShopPageSize;

    /// <summary>Weight of every item in the random purchase: all locked items are equally likely.</summary>
    public const int ItemWeight = 100;

    private CShop _contract = null!;
    private CData _data = null!;
    private CConfig _config = null!;
    private CSkins _skins = null!;
    private readonly CompositeDisposable _lifetimeDisposables = new();

    // Ends a start-up still waiting for its contracts when the service is disabled.
    [NonSerialized] private CancellationTokenSource? _startup;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        _contract = this.Get<CShop>();
        _lifetimeDisposables.Add(_contract.BuyRandomGun.Subscribe(BuyRandomGun));
        _lifetimeDisposables.Add(_contract.BuyRandomClothes.Subscribe(BuyRandomClothes));
        _lifetimeDisposables.Add(_contract.ResetGuns.Subscribe(_ => InitSkins()));
        _lifetimeDisposables.Add(_contract.UpdateMaxAvailableTab.Subscribe(_ => UpdateMaxAvailableTab(false)));

        _data = await App.Common.WhenRegistered<CData>(cancellation);
        _config = await App.Common.WhenRegistered<CConfig>(cancellation);

        InitSkins();
        ApplySavedUnlocks();
        SelectSavedItems();

        _skins = await App.Common.WhenRegistered<CSkins>(cancellation);

        _lifetimeDisposables.Add(_contract.SelectShopItem.Subscribe(SelectShopItem));
        // The current money arrives at once: the affordable tab is computed here with the current prices.
        _lifetimeDisposables.Add(_data.Game.Money.Subscribe(_ => UpdateMaxAvailableTab(false)));
        if (_contract.MinShopPrice.Value == 0f) UpdateMaxAvailableTab(true);

        // The handle is not kept: the shop's contract stays registered for the rest of the run.
        App.Common.Register(_contract);
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        _lifetimeDisposables.Clear();
    }

    /// <summary>Builds one item per configured gun and clothes item, with the configured unlock flags.</summary>
    private void InitSkins()
    {
        if (_config == null || _data == null) return;
        var shop = _config.Shop;
        var game = _data.Game;

        _contract.Guns.Clear();
        foreach (var gun in shop.Guns)
            _contract.Guns.Add(new ShopItem { Weight = ItemWeight, Preview = gun.PreviewIcon, IsUnlocked = gun.IsUnlocked });
        _contract.SelectedGun.Value = ItemAt(_contract.Guns, game.CurrentGun.Value);

        _contract.Clothes.Clear();
        foreach (var clothes in shop.Clothes)
        {
            _contract.Clothes.Add(new ShopItem
            {
                Weight = ItemWeight, Preview = clothes.PreviewIcon, PreviewWithBackground = clothes.PreviewWithBackgroundIcon,
                IsUnlocked = clothes.IsUnlocked,
            });
        }
        _contract.SelectedClothes.Value = ItemAt(_contract.Clothes, game.CurrentClothes.Value);
    }

    /// <summary>Copies the saved unlock flags; items beyond the saved lists keep their configured flag.</summary>
    private void ApplySavedUnlocks()
    {
        var game = _data.Game;
        Copy(game.GunsData, _contract.Guns);
        Copy(game.ClothesData, _contract.Clothes);

        static void Copy(ReactiveCollection<ItemData> saved, ReactiveCollection<ShopItem> items)
        {
            int n = Math.Min(items.Count, saved.Count);
            for (int i = 0; i < n; i++) items[i].IsUnlocked = saved[i].IsUnlocked;
        }
    }

    private void SelectSavedItems()
    {
        var game = _data.Game;
        _contract.SelectedGun.Value = ItemAt(_contract.Guns, game.CurrentGun.Value);
        _contract.SelectedClothes.Value = ItemAt(_contract.Clothes, game.CurrentClothes.Value);
    }

    // A saved index outside the list selects the starter item, as the skins service does.
    private static ShopItem? ItemAt(ReactiveCollection<ShopItem> items, int savedIndex)
    {
        if (items.Count == 0) return null;
        return items[savedIndex >= 0 && savedIndex < items.Count ? savedIndex : 0];
    }

    /// <summary>The random-purchase price of a tab (0 guns, 1 clothes, 2 talents) at the current unlock and talent state.</summary>
    public float GetTabPrice(int tab)
    {
        var shop = _config.Shop;
        switch (tab)
        {
            case 0:
                return shop.UnlockRandomGunStartPrice + shop.UnlockRandomGunPriceGrowth * (CountUnlocked(_contract.Guns) - 1);
            case 1:
                return shop.UnlockRandomClothesStartPrice + shop.UnlockRandomClothesPriceGrowth * (CountUnlocked(_contract.Clothes) - 1);
            case 2:
                int levels = 0;
                foreach (var level in _data.UpgradesList) levels += level.Value;
                return shop.UnlockRandomTalentStartPrice + shop.UnlockRandomTalentPriceGrowth * levels;
            default:
                return 0f;
        }
    }

    private static int CountUnlocked(ReactiveCollection<ShopItem> items)
    {
        int n = 0;
        foreach (var item in items)
            if (item.IsUnlocked) n++;
        return n;
    }

    /// <summary>
    /// Publishes the cheapest tab and the dearest tab the money covers (the cheapest when none is covered);
    /// a tie goes to the lower tab number. With <paramref name="startPrice"/> the three start prices are used.
    /// </summary>
    private void UpdateMaxAvailableTab(bool startPrice)
    {
        if (_config == null || _data == null) return;
        var shop = _config.Shop;
        float[] prices = startPrice
            ? [shop.UnlockRandomGunStartPrice, shop.UnlockRandomClothesStartPrice, shop.UnlockRandomTalentStartPrice]
            : [GetTabPrice(0), GetTabPrice(1), GetTabPrice(2)];

        float min = prices.Min();
        int minTab = Array.IndexOf(prices, min);
        _contract.MinShopPrice.Value = min;
        _contract.MinShopPriceTabNumber.Value = minTab;

        float money = _data.Game.Money.Value;
        var sorted = prices.OrderBy(static p => p).ToArray();
        int affordable = Array.FindLastIndex(sorted, p => p <= money);
        _contract.MaxAvailableTabNumber.Value = affordable >= 0 ? Array.IndexOf(prices, sorted[affordable]) : minTab;
    }

    private void BuyRandomGun(int page) =>
        BuyRandom(page, _contract.Guns, _contract.SelectedGun, _contract.OnUnlockedGun, _skins.SelectGun);

    private void BuyRandomClothes(int page) =>
        BuyRandom(page, _contract.Clothes, _contract.SelectedClothes, _contract.OnUnlockedClothes, _skins.SelectClothes);

    /// <summary>
    /// Charges the current tab's price and unlocks a random locked item of the page, which becomes the
    /// selected item. The shop window asks only for a page that lies inside the list and holds a locked item,
    /// and only while the money covers the price.
    /// </summary>
    private void BuyRandom(int page, ReactiveCollection<ShopItem> items, ReactiveProperty<ShopItem?> selected,
        Command<ShopItem> onUnlocked, Command<int> select)
    {
        if (items.All(static i => i.IsUnlocked)) return;
        var money = _data.Game.Money;
        float price = _contract.ShopPrice.Value;
        if (money.Value < price) return;
        // The money change recomputes the affordable tab before the item is unlocked.
        money.Value -= MathF.Floor(price);

        var pick = PageItems(items, page).Where(static i => !i.IsUnlocked).GetRandomWeight();
        if (pick == null) return;
        pick.IsUnlocked = true;
        onUnlocked.Execute(pick);
        selected.Value = pick;
        select.Execute(items.IndexOf(pick));
    }

    private static List<ShopItem> PageItems(ReactiveCollection<ShopItem> items, int page)
    {
        int first = page * PageSize;
        if (page < 0 || first + PageSize > items.Count)
            throw new ArgumentOutOfRangeException(nameof(page), page, $"page {page} does not lie inside the {items.Count} items");
        var list = new List<ShopItem>(PageSize);
        for (int i = first; i < first + PageSize; i++) list.Add(items[i]);
        return list;
    }

    /// <summary>
    /// Selects an item that a window has just given the player. The starter item at index 0 is never selected
    /// this way: no window gives it.
    /// </summary>
    private void SelectShopItem(ShopItem item)
    {
        int clothesIndex = _contract.Clothes.IndexOf(item);
        int gunIndex = _contract.Guns.IndexOf(item);
        if (clothesIndex > 0)
        {
            _contract.SelectedClothes.Value = item;
            _skins.SelectClothes.Execute(clothesIndex);
        }
        if (gunIndex > 0)
        {
            _contract.SelectedGun.Value = item;
            _skins.SelectGun.Execute(gunIndex);
        }
    }
}
