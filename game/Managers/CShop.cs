using Engine;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the shop service: the items and their selection, tab prices and random purchases.</summary>
public class CShop : Contract<CShop>
{
    /// <summary>Buy a random locked gun of the given page.</summary>
    [Input] public readonly Command<int> BuyRandomGun = new();
    /// <summary>Buy a random locked clothes item of the given page.</summary>
    [Input] public readonly Command<int> BuyRandomClothes = new();
    [Input] public readonly Command ResetGuns = new();
    /// <summary>Select an item that a window has just given the player.</summary>
    [Input] public readonly Command<ShopItem> SelectShopItem = new();
    [Input] public readonly Command UpdateMaxAvailableTab = new();
    [Output] public readonly Command<ShopItem> OnUnlockedGun = new();
    [Output] public readonly Command<ShopItem> OnUnlockedClothes = new();
    [Output] public readonly ReactiveCollection<ShopItem> Guns = new();
    [Output] public readonly ReactiveProperty<ShopItem?> SelectedGun = new();
    [Output] public readonly ReactiveCollection<ShopItem> Clothes = new();
    [Output] public readonly ReactiveProperty<ShopItem?> SelectedClothes = new();
    /// <summary>Price of the shop window's current tab.</summary>
    public readonly ReactiveProperty<float> ShopPrice = new();
    public readonly ReactiveProperty<float> MinShopPrice = new();
    public readonly ReactiveProperty<int> MinShopPriceTabNumber = new();
    /// <summary>The tab the shop opens on from the main menu.</summary>
    public readonly ReactiveProperty<int> MaxAvailableTabNumber = new();

    /// <summary>A new list of the locked guns, in collection order.</summary>
    public List<ShopItem> AvailableGuns => Guns.Where(static i => !i.IsUnlocked).ToList();

    /// <summary>A new list of the locked clothes items, in collection order.</summary>
    public List<ShopItem> AvailableClothes => Clothes.Where(static i => !i.IsUnlocked).ToList();

    /// <summary>Index of the selected gun in <see cref="Guns"/>; -1 when it is not there.</summary>
    public int SelectedGunIndex => SelectedGun.Value is { } g ? Guns.IndexOf(g) : -1;

    public int SelectedClothesIndex => SelectedClothes.Value is { } c ? Clothes.IndexOf(c) : -1;
}
