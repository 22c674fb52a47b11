/*
 * Checks the shop service, MShop, together with the configuration, saved data and skins it works
 * on. A purchase takes the price from ShopPrice, charges the money, unlocks a random locked item
 * on the requested page and selects it; the selection then reaches the skins contract and the
 * index in the game record. Other tests cover tab prices, the tab the shop points at, saved
 * unlocks and disabling. Records must be stored before AddSpine adds the data service that loads
 * them, and prices are changed in the JSON before the configuration is built.
 */
using System.Text.Json.Nodes;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using R3;
using Xunit;
using static Game.Tests.Services.ServiceWorld;

namespace Game.Tests.Services;

public class ShopServiceTests
{
    private static void Prices(Dictionary<string, JsonObject> json, float gun, float gunGrowth, float clothes, float clothesGrowth, float talent, float talentGrowth)
    {
        var shop = json["ShopConfig/ShopConfig.json"];
        shop["unlockRandomGunStartPrice"] = gun;
        shop["unlockRandomGunPriceGrowth"] = gunGrowth;
        shop["unlockRandomClothesStartPrice"] = clothes;
        shop["unlockRandomClothesPriceGrowth"] = clothesGrowth;
        shop["unlockRandomTalentStartPrice"] = talent;
        shop["unlockRandomTalentPriceGrowth"] = talentGrowth;
    }

    /// <summary>
    /// ToList takes a snapshot. A lazy query would read the flags only when compared, and a
    /// "before" list would then show the state after the purchase.
    /// </summary>
    private static List<bool> Unlocked(IEnumerable<ShopItem> items) => items.Select(i => i.IsUnlocked).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_n_th_random_purchase_of_a_tab_costs_its_start_price_plus_n_minus_1_growths(int tab)
    {
        using var world = new ServiceWorld();
        // Different prices per tab, and a fractional growth, so a mixed-up tab or an unrounded charge shows.
        AddSpine(json => Prices(json, 500f, 100f, 400f, 50.5f, 600f, 25f));
        Add<MSkins>();
        var service = Add<MShop>();
        var shop = Require<CShop>();
        var skins = Require<CSkins>();
        var game = Records.Game;
        // Tab 0 is guns, 1 is clothes and 2 is talents. For talents the item list and event chosen
        // below are mere placeholders, as the loop moves on before using them.
        var (start, growth) = tab switch { 0 => (500f, 100f), 1 => (400f, 50.5f), _ => (600f, 25f) };
        var items = tab == 0 ? shop.Guns : shop.Clothes;
        var unlockedEvents = new List<ShopItem>();
        (tab == 0 ? shop.OnUnlockedGun : shop.OnUnlockedClothes).Subscribe(unlockedEvents.Add);

        for (int n = 1; n <= 8; n++)
        {
            float price = start + growth * (n - 1);
            // Read before the nth purchase, so n - 1 growths are in it. For clothes the first
            // three prices are 400, 450.5 and 501; the starter, unlocked from the beginning, adds
            // nothing.
            Assert.Equal(price, service.GetTabPrice(tab));
            if (tab == 2)
            {
                // Talents are bought by the shop window itself; each raised level adds a growth.
                Records.UpgradesList[(n - 1) % Records.UpgradesList.Count].Value++;
                continue;
            }
            shop.ShopPrice.Value = price; // as the shop window sets it for its tab
            // The money is refilled every round and stays well above the dearest price reached
            // here, 1200 for the eighth gun, so no purchase fails for lack of it.
            game.Money.Value = 10_000f;
            (tab == 0 ? shop.BuyRandomGun : shop.BuyRandomClothes).Execute(0);

            // The charge is rounded down: the second clothes item is priced at 450.5 but takes
            // 450, leaving 9550.
            Assert.Equal(10_000f - MathF.Floor(price), game.Money.Value);
            // The extra one is the starter, which is unlocked without being bought.
            Assert.Equal(n + 1, items.Count(i => i.IsUnlocked));
            // Read straight after Execute, so the unlock event has to arrive within the command,
            // before it returns.
            var bought = unlockedEvents[^1];
            int index = items.IndexOf(bought);
            Assert.True(bought.IsUnlocked);
            if (tab == 0)
            {
                // The purchase has to show up in three places: the shop's selection, the skin in
                // use and the index in the record. If one lagged behind, the shop and the game
                // would disagree on the current item.
                Assert.Same(bought, shop.SelectedGun.Value);
                Assert.Same(Configuration.Shop.Guns[index], skins.CurrentGun.Value);
                Assert.Equal(index, game.CurrentGun.Value);
            }
            else
            {
                Assert.Same(bought, shop.SelectedClothes.Value);
                Assert.Same(Configuration.Shop.Clothes[index], skins.CurrentClothes.Value);
                Assert.Equal(index, game.CurrentClothes.Value);
            }
        }
        Assert.Equal(start + growth * 8, service.GetTabPrice(tab));
        // Eight different items in eight purchases: the random choice is made among locked items
        // only. With nine items and one starter, the eighth purchase takes the last one.
        if (tab != 2) Assert.Equal(8, unlockedEvents.Distinct().Count());
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData(true, 10_000f)] // every gun of the only page unlocked
    [InlineData(false, 499.9f)] // the money falls short of the price
    public void A_purchase_with_nothing_locked_or_too_little_money_takes_no_money_and_unlocks_nothing(bool allUnlocked, float money)
    {
        using var world = new ServiceWorld();
        Store(g =>
        {
            if (!allUnlocked) return;
            // Nine saved flags cover all nine guns, so this case has plenty of money but nothing
            // left to unlock.
            for (int i = 0; i < 9; i++) g.GunsData.Add(new ItemData { IsUnlocked = true });
        });
        AddSpine();
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();
        Assert.Equal(9, shop.Guns.Count); // the content's guns fill one page
        var before = Unlocked(shop.Guns);
        var selected = shop.SelectedGun.Value;
        int events = 0;
        shop.OnUnlockedGun.Subscribe(_ => events++);

        // ShopPrice is what the purchase is measured against. With 499.9 the money is 0.1 short of
        // 500, so the refusal shows that the money is not rounded up.
        shop.ShopPrice.Value = 500f;
        Records.Game.Money.Value = money;
        shop.BuyRandomGun.Execute(0);

        Assert.Equal(money, Records.Game.Money.Value);
        Assert.Equal(before, Unlocked(shop.Guns));
        Assert.Equal(0, events);
        Assert.Same(selected, shop.SelectedGun.Value);
    }

    [Fact]
    public void A_purchase_unlocks_items_of_the_page_asked_for_only()
    {
        using var world = new ServiceWorld();
        // Two pages of guns: the content's nine, twice.
        AddSpine(json =>
        {
            var guns = json["ShopConfig/ShopConfig.json"]["guns"]!.AsArray();
            // ToList is needed because the loop adds to the array it reads from, and DeepClone
            // because a JSON node can have only one parent.
            foreach (var gun in guns.ToList()) guns.Add(gun!.DeepClone());
        });
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();
        Assert.Equal(18, shop.Guns.Count);
        // Set once for all eight purchases: the service charges this value as it stands and does
        // not work out a higher price after each unlock.
        shop.ShopPrice.Value = 500f;
        // The copy of the starter on page 1 is unlocked too: eight locked items there.
        for (int i = 0; i < 8; i++)
        {
            // Exactly the price, so every round also checks that equal money is enough and leaves
            // 0.
            Records.Game.Money.Value = 500f;
            shop.BuyRandomGun.Execute(1);
            Assert.Equal(0f, Records.Game.Money.Value);
        }
        // A page holds nine items, so page 1 is indices 9 to 17. Its eight locked guns are now all
        // unlocked, while page 0 still has only its starter.
        Assert.Equal(Enumerable.Repeat(true, 9), Unlocked(shop.Guns.Skip(9)));
        Assert.Equal([true, .. Enumerable.Repeat(false, 8)], Unlocked(shop.Guns.Take(9)));
        // The record keeps the index in the whole list, not the position on the page.
        Assert.InRange(Records.Game.CurrentGun.Value, 9, 17);
    }

    [Theory]
    [InlineData(500f, 400f, 600f, 450f, 400f, 1, 1)]
    [InlineData(500f, 400f, 600f, 350f, 400f, 1, 1)] // nothing affordable: the cheapest tab
    [InlineData(500f, 400f, 600f, 550f, 400f, 1, 0)]
    [InlineData(500f, 400f, 600f, 600f, 400f, 1, 2)]
    [InlineData(500f, 500f, 600f, 550f, 500f, 0, 0)] // the same affordable price: the lower tab
    [InlineData(600f, 500f, 500f, 550f, 500f, 1, 1)]
    public void The_shop_points_at_the_dearest_tab_the_money_covers_and_at_the_cheapest_tab(
        float gun, float clothes, float talent, float money, float minPrice, int minTab, int maxTab)
    {
        using var world = new ServiceWorld();
        AddSpine(json => Prices(json, gun, 100f, clothes, 100f, talent, 100f));
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();

        // Every change of the money recomputes it, with the current prices.
        Records.Game.Money.Value = money;

        // The cheapest tab does not depend on the money: with 350 nothing is affordable, yet 400
        // and tab 1 are still reported. Of equal prices the lower tab wins, as with 500, 500 and
        // 600, which gives tab 0.
        Assert.Equal(minPrice, shop.MinShopPrice.Value);
        Assert.Equal(minTab, shop.MinShopPriceTabNumber.Value);
        // A price equal to the money counts as covered: with 600, talents at 600 win over guns at
        // 500. When nothing is affordable this falls back to the cheapest tab.
        Assert.Equal(maxTab, shop.MaxAvailableTabNumber.Value);
    }

    [Fact]
    public void Raised_prices_move_the_affordable_tab_when_asked_and_when_the_money_changes()
    {
        using var world = new ServiceWorld();
        AddSpine(json => Prices(json, 500f, 100f, 500f, 100f, 500f, 100f));
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();
        Records.Game.Money.Value = 550f;
        // All three tabs cost 500 here, so both the cheapest and the dearest affordable one are
        // decided by the lower number, tab 0.
        Assert.Equal((500f, 0, 0), (shop.MinShopPrice.Value, shop.MinShopPriceTabNumber.Value, shop.MaxAvailableTabNumber.Value));

        // A gun unlocked elsewhere (a prize) makes guns dearer; the main menu asks for a recount.
        shop.Guns[3].IsUnlocked = true;
        shop.UpdateMaxAvailableTab.Execute();
        // Guns now cost 600, more than the 550 in hand. Clothes and talents tie at 500, so tab 1
        // takes both places.
        Assert.Equal((500f, 1, 1), (shop.MinShopPrice.Value, shop.MinShopPriceTabNumber.Value, shop.MaxAvailableTabNumber.Value));

        shop.Clothes[5].IsUnlocked = true;
        Records.UpgradesList[0].Value = 1;
        // One unlocked clothes item and one talent level have brought every tab to 600. The change
        // of money alone triggers the recount, and the tie goes back to tab 0.
        Records.Game.Money.Value = 600f;
        Assert.Equal((600f, 0, 0), (shop.MinShopPrice.Value, shop.MinShopPriceTabNumber.Value, shop.MaxAvailableTabNumber.Value));
    }

    [Fact]
    public void Saved_unlocks_apply_as_far_as_both_lists_go_and_the_saved_items_are_selected()
    {
        using var world = new ServiceWorld();
        Store(g =>
        {
            // Shorter than the guns, longer than the clothes.
            g.GunsData.Add(new ItemData { IsUnlocked = true });
            g.GunsData.Add(new ItemData { IsUnlocked = true });
            // Unlocks 0, 3, 6 and 9 of twelve saved entries. The shop has nine clothes, so entry 9
            // and those after it have no item to apply to and are passed over.
            for (int i = 0; i < 12; i++) g.ClothesData.Add(new ItemData { IsUnlocked = i % 3 == 0 });
            g.CurrentGun.Value = 1;
            g.CurrentClothes.Value = 3;
        });
        AddSpine();
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();
        var skins = Require<CSkins>();
        var config = Configuration.Shop;

        // Only two guns were saved; the other seven keep the state the configuration gives them.
        Assert.Equal([true, true, .. Enumerable.Repeat(false, 7)], Unlocked(shop.Guns));
        Assert.Equal([true, false, false, true, false, false, true, false, false], Unlocked(shop.Clothes));
        Assert.All(shop.Guns.Concat(shop.Clothes), i => Assert.Equal(100, i.Weight));
        Assert.Equal(config.Guns.Select(g => g.PreviewIcon), shop.Guns.Select(i => i.Preview));
        Assert.Equal(config.Clothes.Select(c => c.PreviewWithBackgroundIcon), shop.Clothes.Select(i => i.PreviewWithBackground));
        Assert.Equal(1, shop.SelectedGunIndex);
        Assert.Equal(3, shop.SelectedClothesIndex);
        Assert.Same(config.Guns[1], skins.CurrentGun.Value);
        Assert.Same(config.Clothes[3], skins.CurrentClothes.Value);

        // Rebuilding from the configuration drops the saved flags.
        shop.ResetGuns.Execute();
        Assert.Equal(config.Guns.Select(g => g.IsUnlocked), Unlocked(shop.Guns));
        // ResetGuns rebuilds the clothes as well, so the saved unlocks of both lists are gone
        // after the one command.
        Assert.Equal(config.Clothes.Select(c => c.IsUnlocked), Unlocked(shop.Clothes));
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(99, -1)]
    [InlineData(0, 12)]
    public void A_saved_index_outside_the_lists_selects_the_starter_and_both_services_still_start(int savedGun, int savedClothes)
    {
        using var world = new ServiceWorld();
        Store(g =>
        {
            g.CurrentGun.Value = savedGun;
            g.CurrentClothes.Value = savedClothes;
        });
        // The shop first: it reads the saved indices before the skins service has mended them.
        Add<MShop>();
        Add<MSkins>();
        // Both services have been waiting until now; adding the configuration and the data is what
        // lets them start.
        AddSpine();

        var shop = Require<CShop>();
        var skins = Require<CSkins>();
        var config = Configuration.Shop;
        // The expected index is the saved one if it lies within 0 to 8, otherwise 0. So 9, the
        // first index past the end, gives 0 just as 99 does, and the valid partner in the same
        // record is kept.
        int gun = savedGun is >= 0 and < 9 ? savedGun : 0;
        int clothes = savedClothes is >= 0 and < 9 ? savedClothes : 0;
        Assert.Same(config.Guns[gun], skins.CurrentGun.Value);
        Assert.Same(config.Clothes[clothes], skins.CurrentClothes.Value);
        Assert.Equal(gun, shop.SelectedGunIndex);
        Assert.Equal(clothes, shop.SelectedClothesIndex);
        // The record now names what is played, and is saved so.
        Assert.Equal((gun, clothes), (Records.Game.CurrentGun.Value, Records.Game.CurrentClothes.Value));
        Assert.True(world.Log.Contains("[MSkins] Saved "));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void An_item_given_by_a_window_is_selected_unless_it_is_the_starter()
    {
        using var world = new ServiceWorld();
        Store(g => g.CurrentGun.Value = 2);
        AddSpine();
        Add<MSkins>();
        Add<MShop>();
        var shop = Require<CShop>();
        var skins = Require<CSkins>();
        var config = Configuration.Shop;

        shop.SelectShopItem.Execute(shop.Clothes[3]);
        Assert.Equal(3, shop.SelectedClothesIndex);
        Assert.Same(config.Clothes[3], skins.CurrentClothes.Value);
        Assert.Equal(3, Records.Game.CurrentClothes.Value);
        // The service works out from the item itself which kind it is, since the command carries
        // no tab.
        Assert.Equal(2, shop.SelectedGunIndex); // a clothes item leaves the gun as it is

        shop.SelectShopItem.Execute(shop.Guns[0]);
        // The starter is ignored, so the saved gun 2 stays selected both in the shop and in the
        // record.
        Assert.Equal(2, shop.SelectedGunIndex);
        Assert.Equal(2, Records.Game.CurrentGun.Value);

        shop.SelectShopItem.Execute(shop.Guns[6]);
        Assert.Equal(6, shop.SelectedGunIndex);
        Assert.Same(config.Guns[6], skins.CurrentGun.Value);
        Assert.Equal(6, Records.Game.CurrentGun.Value);
    }

    [Fact]
    public void Disabling_withdraws_the_skins_contract_and_leaves_the_shop_s_registered()
    {
        using var world = new ServiceWorld();
        AddSpine();
        var skins = Add<MSkins>();
        var shop = Add<MShop>();
        // Taken before the service is disabled, because afterwards the contract can no longer be
        // resolved, and the last step still needs it to send a selection.
        var contract = Require<CSkins>();

        skins.Enabled = false;
        shop.Enabled = false;

        Assert.Null(App.Common.Resolve<CSkins>());
        Assert.NotNull(App.Common.Resolve<CShop>());
        // A disabled skins service no longer follows selections.
        contract.SelectGun.Execute(4);
        // A fresh record starts at index 0, so a 4 here would mean that the disabled service had
        // still handled the command.
        Assert.Equal(0, Records.Game.CurrentGun.Value);
    }
}
