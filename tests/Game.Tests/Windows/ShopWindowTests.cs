/*
 * Drives the shop window through a headless run and checks what the player sees against the money,
 * unlocks, prices and events behind it. Each test starts its own ShopWorld, sets money and unlock
 * flags through its static accessors, usually before the window opens, then opens a tab, taps
 * buttons and advances time with Run. The world has to be started first, because the shop service
 * and the data are read from it. Purchases on a page with several locked items take about three
 * seconds of highlight, so those tests run four seconds before reading the result. The last class
 * reaches the same window through the main menu.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Sdk.Analytics;
using Sdk.Recording;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class ShopWindowTests
{
    /// <summary>
    /// Gives guns for any tab but 1, so it has no meaning for the talents tab. The list is new but
    /// its items are the service's own objects, so setting IsUnlocked on one changes the shop.
    /// </summary>
    private static List<ShopItem> Items(int tab) => tab == 1 ? ShopWorld.ShopService.Clothes.ToList() : ShopWorld.ShopService.Guns.ToList();

    /// <summary>The named events with their "itemIndex" parameter (-1 when they carry none).</summary>
    private static List<(string Name, int Index)> Events() => SdkRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("sdk").GetString() == EventAnalytics.SdkName && e.GetProperty("kind").GetString() == "event")
        .Select(e => (e.GetProperty("name").GetString()!,
            e.TryGetProperty("parameters", out var p) && p.TryGetProperty(UIShop.ItemIndexParameter, out var i) ? i.GetInt32() : -1))
        .ToList();

    /// <summary>
    /// True only when all five controls are off together; a false answer means at least one of them
    /// is usable again, not that all are.
    /// </summary>
    private static bool Locked(UIShop shop) =>
        !shop.BackButton.Interactable && !shop.GunsButton.Interactable && !shop.BottomGroup.Interactable && !shop.ScrollSnap!.PagingEnabled
        && !shop.ScrollRect!.Horizontal;

    /// <summary>
    /// A group counts as shown when it is both opaque and catching touches. The 0.99 leaves room
    /// for rounding at the end of a fade.
    /// </summary>
    private static bool Shown(UiGroup group) => group.Alpha > 0.99f && group.BlocksTouches;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Opening_a_tab_opens_the_shop_on_it_with_one_page_of_nine_cells(int tab)
    {
        using var w = ShopWorld.Start();
        // The fraction tells cutting from rounding: 1250.9 has to read "1250" below, where
        // rounding would give "1251".
        ShopWorld.Money = 1250.9f;
        PopupWorld.Window<CUIShop>().Open.Execute();
        Assert.Equal(VisibilityState.Closed, w.Shop.State); // the shop opens only through OpenTab

        var shop = w.Open(tab);
        Assert.Same(shop, PopupWorld.Top);
        Assert.True(PopupWorld.Shows(shop));
        Assert.Equal(tab, shop.CurrentTabIndex);
        Assert.Single(shop.ShopItemGrids);
        // Talents have a cell list of their own, so on tab 2 the item list stays empty and the
        // talent list holds the nine cells, and the other way round on tabs 0 and 1.
        Assert.Equal(tab == 2 ? 0 : 9, shop.UiShopItems.Count);
        Assert.Equal(tab == 2 ? 9 : 0, shop.UiTalentItems.Count);
        if (tab < 2) Assert.Equal(Items(tab), shop.UiShopItems.Select(c => c.shopItem));
        // Exactly one stroke is active, the one of the open tab.
        Assert.Equal(new[] { tab == 0, tab == 1, tab == 2 }, new[] { shop.GunsButtonStroke, shop.ClothesButtonStroke, shop.TalentsButtonStroke }.Select(s => s.ActiveSelf));
        Assert.Equal(new[] { ShopTemplate.GunsTab, ShopTemplate.ClothesTab, ShopTemplate.TalentsTab }[tab], shop.TabBackImage.Color);
        // A single page needs no page dots, so the pagination object is off.
        Assert.False(shop.PaginationContent.SceneObject.ActiveSelf);
        Assert.True(Shown(shop.BottomGroup));
        Assert.Equal("1250", shop.MoneyText.Text);
        Assert.Equal("200", shop.GetMoneyText.Text);
        Assert.Equal("500", shop.LotteryPriceText.Text);
        Assert.Equal(500f, ShopWorld.ShopService.ShopPrice.Value);
    }

    [Fact]
    public void The_tab_buttons_build_each_tab_afresh_and_a_purchase_after_switching_buys_once()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 2000f;
        var shop = w.Open(0);
        // Kept before any switch, since each tab build replaces the pager and this one must be
        // gone by the end.
        var firstPager = shop.ScrollSnap!;

        w.Tap(shop.ClothesButton);
        Assert.Equal(1, shop.CurrentTabIndex);
        Assert.Equal(Items(1), shop.UiShopItems.Select(c => c.shopItem));
        Assert.Same(ShopWorld.ShopService.Clothes, shop.ShopItems);
        w.Tap(shop.TalentsButton);
        Assert.Empty(shop.UiShopItems);
        Assert.Equal(9, shop.UiTalentItems.Count);
        w.Tap(shop.GunsButton);
        // A few frames pass before the check that the old pager is no longer alive.
        w.Run(0.1f);
        Assert.False(firstPager.IsAlive());
        // Three switches must leave one live pager under the tab background, not one per build.
        Assert.Single(shop.TabBackImage.Transform.Children, c => c.SceneObject.GetComponent<SnapPager>().IsAlive());

        w.Tap(shop.LotteryButton);
        w.Run(4f);
        // The gun unlocked from the start plus the one just bought. A buy handler left over from
        // an earlier tab would show here, in the clothes count, in the 500 charged or in the
        // number of highlight sounds.
        Assert.Equal(2, ShopWorld.ShopService.Guns.Count(g => g.IsUnlocked));
        Assert.Equal(1, ShopWorld.ShopService.Clothes.Count(g => g.IsUnlocked));
        Assert.Equal(1500f, ShopWorld.Money);
        Assert.Equal(UIShopTestsCounts.HighlightSteps, w.Count(SoundType.ShopRandom));
    }

    [Fact]
    public void Twenty_guns_show_two_whole_pages_and_the_last_two_have_no_cell()
    {
        // Nine cells fill a page, so 20 guns make two whole pages of 18 cells, and the guns at
        // index 18 and 19 are left over.
        using var w = ShopWorld.Start(ShopWorld.Guns(20));
        ShopWorld.Money = 600f;
        var shop = w.Open(0);
        Assert.Equal(20, ShopWorld.ShopService.Guns.Count);
        Assert.Equal(2, shop.ShopItemGrids.Count);
        Assert.Equal(18, shop.UiShopItems.Count);
        Assert.DoesNotContain(shop.UiShopItems, c => ReferenceEquals(c.shopItem, ShopWorld.ShopService.Guns[18]) || ReferenceEquals(c.shopItem, ShopWorld.ShopService.Guns[19]));
        Assert.True(shop.PaginationContent.SceneObject.ActiveSelf);
        Assert.Equal(2, shop.PageToggles.Count);
        Assert.All(shop.PageToggles, t => Assert.Equal(ShopTemplate.GunsCell, t.GetComponent<UiImage>()!.Color));
        Assert.True(shop.PageToggles[0].IsOn);

        // A purchase on the second page buys from it.
        shop.ScrollSnap!.GoToPage(1, instant: true);
        // Moving the pager also moves the lit page toggle, without a tap on it.
        Assert.True(shop.PageToggles[1].IsOn);
        w.Tap(shop.LotteryButton);
        w.Run(4f);
        int bought = ShopWorld.ShopService.SelectedGunIndex;
        // The second page holds indices 9 to 17, so the draw is limited to the page in view and
        // not to the whole list.
        Assert.InRange(bought, 9, 17);
        Assert.True(ShopWorld.ShopService.Guns[bought].IsUnlocked);
        Assert.Equal(100f, ShopWorld.Money);
    }

    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(0, 3, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 6, false)]
    public void Clicking_an_unlocked_item_equips_it_and_reports_it_a_locked_one_does_nothing(int tab, int index, bool unlocked)
    {
        using var w = ShopWorld.Start();
        var items = Items(tab);
        // Set before the window opens, so that the cells are built with this state.
        items[index].IsUnlocked = unlocked;
        var shop = w.Open(tab);
        var game = ShopWorld.Data.Game;

        w.Tap(shop.UiShopItems[index].button);

        var skins = App.Common.Resolve<CSkins>()!;
        int equipped = tab == 0 ? game.CurrentGun.Value : game.CurrentClothes.Value;
        string name = tab == 0 ? UIShop.GunChosenEvent : UIShop.ClothesChosenEvent;
        if (!unlocked)
        {
            // The gun and the clothes at index 0 are the equipped ones at the start, so a refused
            // click leaves 0 here and the white border on cell 0.
            Assert.Equal(0, equipped);
            Assert.DoesNotContain(Events(), e => e.Name is UIShop.GunChosenEvent or UIShop.ClothesChosenEvent);
            Assert.Equal(Color.White, shop.UiShopItems[0].border.Color);
            Assert.Equal(ShopTemplate.LockedIcon, shop.UiShopItems[index].icon.Color);
            Assert.Same(shop.LockedSprite, shop.UiShopItems[index].icon.Sprite);
            return;
        }
        Assert.Equal(index, equipped);
        Assert.Same(items[index], tab == 0 ? ShopWorld.ShopService.SelectedGun.Value : ShopWorld.ShopService.SelectedClothes.Value);
        if (tab == 0) Assert.Same(PopupWorld.Config.Shop.Guns[index], skins.CurrentGun.Value);
        else Assert.Same(PopupWorld.Config.Shop.Clothes[index], skins.CurrentClothes.Value);
        // The event carries the index of the clicked item, and its name depends on the tab.
        Assert.Contains((name, index), Events());
        // Walks all nine cells, so a border or background left on the previously equipped cell 0
        // fails as well as one missing on the new cell.
        for (int k = 0; k < 9; k++)
        {
            var cell = shop.UiShopItems[k];
            Assert.Equal(k == index ? Color.White : Color.Clear, cell.border.Color);
            var normal = tab == 0 ? ShopTemplate.GunsCell : ShopTemplate.ClothesCell;
            var selected = tab == 0 ? ShopTemplate.GunsSelected : ShopTemplate.ClothesSelected;
            Assert.Equal(k == index ? selected : normal, cell.background.Color);
        }
        // An unlocked clothes item shows its picture on its tile; a gun, its plain picture, at the sprite's size.
        var icon = shop.UiShopItems[index].icon;
        Assert.Same(tab == 1 ? items[index].PreviewWithBackground : items[index].Preview, icon.Sprite);
        Assert.Equal(icon.Sprite!.Size, icon.Rect.Size);
        Assert.Equal(Color.White, icon.Color);
    }

    [Fact]
    public void The_lottery_locks_the_window_hops_between_the_locked_cells_then_the_shop_sells_one_of_them()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 1000f;
        var shop = w.Open(0);
        // Fixed as a list before the purchase, so the bought cell is still in it afterwards. Nine
        // guns less the one unlocked at the start leave eight.
        var locked = shop.UiShopItems.Where(c => c.shopItem!.IsUnlocked == false).ToList();
        Assert.Equal(8, locked.Count);

        // Holds, for each frame, the position of the lit cell within the locked list, or -1 when
        // none is lit.
        var lit = new List<int>();
        w.Tap(shop.LotteryButton);
        Assert.True(Locked(shop));
        Assert.Equal(1000f, ShopWorld.Money); // the shop service charges after the highlight
        // Ninety frames cover the first 3 s. The loop samples before each step, so it also sees
        // the frame right after the tap.
        for (int frame = 0; frame < 90; frame++)
        {
            lit.Add(locked.FindIndex(c => c.border.Color == Color.White));
            // The highlight may have gaps with nothing lit, but two cells are never lit at once.
            Assert.True(locked.Count(c => c.border.Color == Color.White) <= 1);
            w.Host.Step();
        }
        Assert.True(Locked(shop), "about 3 s of highlight: still running after 3 s");
        // The extra second takes the run past the end of the highlight and the purchase that
        // follows it.
        w.Run(1f);
        Assert.False(Locked(shop));
        Assert.Equal(UIShopTestsCounts.HighlightSteps, w.Count(SoundType.ShopRandom));
        // Each hop goes to another cell.
        var hops = lit.Zip(lit.Skip(1)).Count(p => p.First != p.Second && p.First >= 0 && p.Second >= 0);
        // A change counts only when both neighbouring frames have a lit cell, so a dark frame
        // between two cells hides a hop. The bound of 25 leaves room for that below the 30 steps.
        Assert.True(hops >= 25, $"{hops} hops seen in the first 3 s");

        var bought = ShopWorld.ShopService.SelectedGun.Value!;
        Assert.True(bought.IsUnlocked);
        Assert.Contains(locked, c => ReferenceEquals(c.shopItem, bought));
        Assert.Equal(2, ShopWorld.ShopService.Guns.Count(g => g.IsUnlocked));
        // The bought gun is also equipped at once, without a click on its cell.
        Assert.Equal(ShopWorld.ShopService.Guns.IndexOf(bought), ShopWorld.Data.Game.CurrentGun.Value);
        Assert.Equal(500f, ShopWorld.Money);
        // The price grows by 100 with each unlock past the first: two guns unlocked give 500 + 100
        // × 1 = 600.
        Assert.Equal("600", shop.LotteryPriceText.Text);
        var cell = shop.UiShopItems.Single(c => ReferenceEquals(c.shopItem, bought));
        Assert.Equal(Color.White, cell.border.Color);
        Assert.All(shop.UiShopItems.Where(c => c != cell), c => Assert.Equal(Color.Clear, c.border.Color));
        Assert.Same(bought.Preview, cell.icon.Sprite);
        // The unlock burst stays on the new cell for a second.
        Assert.NotNull(cell.Transform.Find("UnlockFX(Clone)"));
        // Longer than the second the burst lasts, so its object must be gone from the cell.
        w.Run(1.2f);
        Assert.Null(cell.Transform.Find("UnlockFX(Clone)"));
    }

    [Fact]
    public void A_page_with_a_single_locked_item_sells_it_at_once_without_the_highlight()
    {
        using var w = ShopWorld.Start();
        var guns = ShopWorld.ShopService.Guns;
        // Leaves only index 7 locked. Eight unlocked guns make the price 500 + 100 × 7 = 1200, and
        // 1300 leaves 100 after the purchase.
        for (int i = 0; i < guns.Count; i++) guns[i].IsUnlocked = i != 7;
        ShopWorld.Money = 1300f;
        var shop = w.Open(0);
        Assert.Equal("1200", shop.LotteryPriceText.Text);

        w.Tap(shop.LotteryButton);
        // No Run comes between the tap and this check: with one candidate there is nothing to
        // choose between, so the purchase does not wait for a highlight.
        Assert.True(guns[7].IsUnlocked);
        Assert.Same(guns[7], ShopWorld.ShopService.SelectedGun.Value);
        Assert.Equal(100f, ShopWorld.Money);
        Assert.Equal(0, w.Count(SoundType.ShopRandom));
        Assert.False(Locked(shop));
        // Every gun is now unlocked: the bottom group goes.
        Assert.False(Shown(shop.BottomGroup));
    }

    [Fact]
    public void Out_of_reach_the_lottery_is_greyed_and_inert_and_the_ad_button_pulses_instead()
    {
        using var w = ShopWorld.Start();
        // One below the starting price of 500, to test the edge from both sides together with the
        // 500 set later.
        ShopWorld.Money = 499f;
        var shop = w.Open(0);
        var image = shop.LotteryButton.GetComponent<UiImage>()!;
        var price = shop.LotteryPriceText;
        Assert.False(shop.LotteryButton.Interactable);
        Assert.True(image.Desaturation > 0.5f, "the lottery button is desaturated");
        Assert.Equal(0.25f, price.Color.R, 3); // its white text at a quarter
        Assert.False(shop.LotteryButtonAnimator!.Enabled);
        Assert.True(shop.GetMoneyButtonAnimator!.Enabled);
        // Calls the purchase directly, past the disabled button. The task is already complete and
        // nothing is charged or unlocked, so the method itself also refuses when money is short.
        Assert.True(shop.BuyRandomItem().IsCompletedSuccessfully);
        Assert.Equal(1, ShopWorld.ShopService.Guns.Count(g => g.IsUnlocked));
        Assert.Equal(499f, ShopWorld.Money);

        // Changed while the window is open and checked without a frame in between: the button, its
        // colours and both animators follow the money value itself. Exactly the price is enough.
        ShopWorld.Money = 500f;
        Assert.True(shop.LotteryButton.Interactable);
        Assert.Equal(0f, image.Desaturation);
        Assert.Equal(Color.White, price.Color);
        Assert.True(shop.LotteryButtonAnimator.Enabled);
        Assert.False(shop.GetMoneyButtonAnimator.Enabled);
    }

    [Fact]
    public void The_bottom_group_shows_only_while_the_tab_has_something_left_to_buy()
    {
        using var w = ShopWorld.Start();
        foreach (var g in ShopWorld.ShopService.Guns) g.IsUnlocked = true;
        // A talent at this level has nothing left to buy, as an unlocked gun has not.
        int max = PopupWorld.Config.Upgrades.MaxUpgradeValue;
        foreach (var t in ShopWorld.Data.UpgradesList) t.Value = max;
        var shop = w.Open(0);
        Assert.False(Shown(shop.BottomGroup));
        w.Tap(shop.ClothesButton);
        Assert.True(Shown(shop.BottomGroup));
        w.Tap(shop.TalentsButton);
        Assert.False(Shown(shop.BottomGroup));
        // One level short on a single talent is enough to make the tab worth buying from again.
        ShopWorld.Data.UpgradesList[4].Value = max - 1;
        // Opening the tab that is already open builds it again, which is what picks up the changed
        // level.
        Assert.True(shop.OpenTab(2).IsCompletedSuccessfully);
        Assert.True(Shown(shop.BottomGroup));
    }

    /// <summary>
    /// Row three, for example: 3 guns give 700, 1 clothes item 500, and talent levels 4 + 4 give
    /// 1300. Tab 2 therefore shows 1300, while the lowest price, 500, is published with tab 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 500f, 500f, 0)]
    [InlineData(2, 1, 0, 1, 500f, 500f, 1)] // guns 600, clothes 500, talents 500: the lower tab wins the tie
    [InlineData(3, 1, 4, 2, 1300f, 500f, 1)]
    [InlineData(3, 4, 0, 1, 800f, 500f, 2)]
    public void Prices_follow_the_unlocks_and_the_talent_levels_and_the_cheapest_tab_is_published(int guns, int clothes, int levelsA, int tab,
        float shown, float min, int minTab)
    {
        using var w = ShopWorld.Start();
        for (int i = 0; i < 9; i++) ShopWorld.ShopService.Guns[i].IsUnlocked = i < guns;
        for (int i = 0; i < 9; i++) ShopWorld.ShopService.Clothes[i].IsUnlocked = i < clothes;
        // Talent levels summing to 2 × levelsA, spread over two talents.
        ShopWorld.Data.UpgradesList[0].Value = levelsA;
        // Using two talents shows that the price follows the sum of the levels and not the level
        // of one talent.
        ShopWorld.Data.UpgradesList[5].Value = levelsA;
        ShopWorld.Money = 10_000f;
        var shop = w.Open(tab);
        float[] expected = [500f + 100f * (guns - 1), 500f + 100f * (clothes - 1), 500f + 100f * 2 * levelsA];
        for (int t = 0; t < 3; t++) Assert.Equal(expected[t], shop.GetTabPrice(t));
        // A tab number past the last one has the price 0.
        Assert.Equal(0f, shop.GetTabPrice(3));
        Assert.Equal(shown, ShopWorld.ShopService.ShopPrice.Value);
        Assert.Equal(shown.ToString("0", System.Globalization.CultureInfo.InvariantCulture), shop.LotteryPriceText.Text);
        Assert.Equal(min, ShopWorld.ShopService.MinShopPrice.Value);
        Assert.Equal(minTab, ShopWorld.ShopService.MinShopPriceTabNumber.Value);
    }

    [Fact]
    public void The_back_button_closes_the_shop_and_a_second_showing_binds_everything_once_again()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 3000f;
        // Opened first so that a window lies beneath the shop, which Back must bring to the top
        // again.
        PopupWorld.Window<CUIRateUs>().Open.Execute();
        var shop = w.Open(1);
        w.Tap(shop.BackButton);
        Assert.Equal(VisibilityState.Closed, shop.State);
        Assert.Same(w.World.Get<UIRateUs>(), PopupWorld.Top);
        Assert.False(shop.ScrollSnap!.SceneObject.ActiveSelf);
        Assert.False(Shown(shop.BottomGroup));

        shop = w.Open(0);
        Assert.True(PopupWorld.Shows(shop));
        w.Tap(shop.TalentsButton);
        w.Tap(shop.GunsButton);
        w.Tap(shop.LotteryButton);
        w.Run(4f);
        // The same window object is shown twice, so handlers bound on both showings would charge
        // 1000 or unlock two guns here. One charge of 500 leaves 2500.
        Assert.Equal(2500f, ShopWorld.Money);
        Assert.Equal(2, ShopWorld.ShopService.Guns.Count(g => g.IsUnlocked));
        w.Tap(shop.BackButton);
        Assert.Same(w.World.Get<UIRateUs>(), PopupWorld.Top);
    }

    /// <summary>
    /// Tab 0 buys a gun and tab 2 raises a talent, so both kinds of delivery are covered.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_shop_closed_from_outside_during_the_highlight_keeps_the_purchase_whole_and_opens_again_unlocked(int tab)
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 1000f;
        var shop = w.Open(tab);
        w.Tap(shop.LotteryButton);
        // Well inside the highlight of about 3 s, before anything has been charged.
        w.Run(0.5f);
        Assert.True(Locked(shop));

        // Closes through the window's command, because the Back button is disabled while the shop
        // is locked.
        PopupWorld.Window<CUIShop>().Close.Execute();
        w.Run(4f);
        // Paid once, and what was paid for was delivered.
        Assert.Equal(500f, ShopWorld.Money);
        if (tab == 0) Assert.Equal(2, ShopWorld.ShopService.Guns.Count(g => g.IsUnlocked));
        else Assert.Equal(1, ShopWorld.Data.UpgradesList.Sum(l => l.Value));

        shop = w.Open(tab);
        // The lock taken by the interrupted highlight must not outlast the showing it belonged to;
        // otherwise Back could not be tapped below.
        Assert.False(Locked(shop));
        w.Tap(shop.BackButton);
        Assert.Equal(VisibilityState.Closed, shop.State);
    }

    [Fact]
    public void A_shop_uncovered_by_a_window_closing_over_it_builds_its_tab_again_and_works()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 700f;
        var shop = w.Open(1);
        // The settings window covers the shop, which is then no longer shown though it was not
        // closed.
        PopupWorld.Window<CUISettings>().Open.Execute();
        Assert.False(PopupWorld.Shows(shop));
        PopupWorld.Window<CUISettings>().Close.Execute();
        w.Run(1f);
        Assert.Same(shop, PopupWorld.Top);
        Assert.True(shop.ScrollSnap!.SceneObject.ActiveInHierarchy);
        // The shop comes back on the clothes tab it was left on, with nine cells rather than a
        // second set added to the first.
        Assert.Equal(1, shop.CurrentTabIndex);
        Assert.Equal(9, shop.UiShopItems.Count);
        Assert.True(Shown(shop.BottomGroup));
        Assert.Equal("700", shop.MoneyText.Text);
        w.Tap(shop.BackButton);
        Assert.Equal(VisibilityState.Closed, shop.State);
    }
}

/// <summary>Figures the shop's tests share.</summary>
internal static class UIShopTestsCounts
{
    /// <summary>Timed highlight steps of the default template, each with its sound.</summary>
    public const int HighlightSteps = 30;
}

/// <summary>
/// Enters the shop by the menu's own button, so the menu chooses the tab instead of the test.
/// </summary>
public class ShopFromTheMenuTests
{
    [Fact]
    public void The_menu_s_shop_button_opens_the_dearest_affordable_tab_and_back_returns_to_the_menu()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Data.Game.Level.Value = 2;
        var shopService = ShopWorld.ShopService;
        for (int i = 0; i < 3; i++) shopService.Guns[i].IsUnlocked = true; // 700
        shopService.Clothes[1].IsUnlocked = true; // 600
        ShopWorld.Data.UpgradesList[2].Value = 1; // 600
        // Guns at 700 are out of reach; clothes and talents both cost 600. The dearest affordable
        // price is thus a tie, and the lower tab, 1, wins it.
        ShopWorld.Money = 650f;
        PopupWorld.Window<CUIMain>().Open.Execute();
        w.Run(1.5f);
        var menu = w.World.Get<UIMain>();
        Assert.True(menu.ShopNotification.ActiveInHierarchy);

        w.Tap(menu.ShopButton);
        var shop = w.Shop;
        Assert.Same(shop, PopupWorld.Top);
        Assert.Equal(1, shop.CurrentTabIndex);
        Assert.Equal("600", shop.LotteryPriceText.Text);
        // The shop was opened by the menu and not by Open, which waits for the entrance itself, so
        // the wait is made here before Back is tapped.
        w.Run(1.5f);
        w.Tap(shop.BackButton);
        Assert.Same(menu, PopupWorld.Top);
        Assert.True(PopupWorld.Shows(menu));
    }
}
