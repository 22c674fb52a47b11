/*
 * Checks the talents tab of the shop: how a cell presents its level, when tooltips appear and
 * vanish, and how the lottery charges and raises a talent. Tests write levels into
 * ShopWorld.Data.UpgradesList, either before opening tab 2 to check how it is built or afterwards
 * to check how it reacts. Tooltips and Texts read the result back from the cell's child objects.
 * The lottery price follows the levels: 500 plus 100 for each level already raised.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>
/// The talents tab with the content's talents: weapon time (0.5 s a level), fire rate (0.3, shown ×20), boss
/// coins (10), coins per enemy (1), paint power (0.5, ×20), move speed (0.25, ×16), boss damage (0.5), blast
/// power (25, ×0.25) and health (1); ten levels at most.
/// </summary>
public class ShopTalentTests
{
    /// <summary>
    /// Searches below the cell, since a tooltip is its child, and leaves out those already
    /// destroyed.
    /// </summary>
    private static List<TalentTooltip> Tooltips(UITalentItem cell) =>
        cell.RectTransform.SceneObject.GetComponentsInChildren<TalentTooltip>().Where(t => t.IsAlive()).ToList();

    /// <summary>
    /// Single makes the test fail when a label is missing or when two share a name.
    /// </summary>
    private static (string Header, string Description) Texts(TalentTooltip tooltip)
    {
        var texts = tooltip.SceneObject.GetComponentsInChildren<UiText>();
        return (texts.Single(t => t.Name == "Header").Text, texts.Single(t => t.Name == "Description").Text);
    }

    /// <summary>
    /// The shown value is step × level × factor, followed by the unit. Talent 6 at level 5 gives
    /// 0.5 × 5 = 2.5. Talent 2 has an empty unit, which leaves the trailing blank in "+10 ", and
    /// shows the money icon instead. Only the row at level 10 expects the max mark.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "+0.5 s", false, false)]
    [InlineData(0, 3, "+1.5 s", false, false)]
    [InlineData(1, 3, "+18 %", false, false)] // 0.3 × 3 × 20, no decimals
    [InlineData(7, 3, "+19 %", false, false)] // 25 × 3 × 0.25 = 18.75
    [InlineData(6, 5, "+2.5 dmg", false, false)]
    [InlineData(2, 1, "+10 ", true, false)]
    [InlineData(8, 10, "+10 HP", false, true)]
    public void A_raised_talent_shows_its_picture_and_effect_with_the_money_icon_and_max_mark_its_configuration_asks_for(
        int id, int level, string value, bool money, bool max)
    {
        using var w = ShopWorld.Start();
        // Set before the shop opens, so this covers the first building of the cells and not their
        // later updates.
        ShopWorld.Data.UpgradesList[id].Value = level;
        var shop = w.Open(2);
        var cell = shop.UiTalentItems[id];
        Assert.Same(ShopWorld.Data.UpgradesList[id], cell.Upgrade);
        Assert.Equal(value, cell.ValueText.Text);
        Assert.True(cell.Icon.SceneObject.ActiveSelf);
        Assert.Same(PopupWorld.Config.Upgrades.UpgradeItems[id].Preview, cell.Icon.Sprite);
        Assert.True(cell.ValueText.SceneObject.ActiveSelf);
        Assert.False(cell.QuestionIcon.SceneObject.ActiveSelf);
        Assert.Equal(money, cell.MoneyIcon.SceneObject.ActiveSelf);
        Assert.Equal(max, cell.MaxText.SceneObject.ActiveSelf);
        Assert.Empty(Tooltips(cell)); // building the tab shows no tooltip

        // A talent not yet raised shows the question mark alone.
        var fresh = shop.UiTalentItems[id == 4 ? 3 : 4];
        // The cell looked at is 4, or 3 if 4 is the talent under test, so it is one whose level is
        // still 0.
        Assert.True(fresh.QuestionIcon.SceneObject.ActiveSelf);
        Assert.All(new[] { fresh.Icon.SceneObject, fresh.MoneyIcon.SceneObject, fresh.ValueText.SceneObject, fresh.MaxText.SceneObject },
            o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Clicking_a_raised_talent_shows_its_tooltip_below_the_cell_which_removes_itself_and_lets_touches_through()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Data.UpgradesList[1].Value = 2;
        ShopWorld.Data.UpgradesList[4].Value = 3;
        var shop = w.Open(2);

        w.Tap(shop.UiTalentItems[0].Button); // level 0: no tooltip
        Assert.Empty(Tooltips(shop.UiTalentItems[0]));

        w.Tap(shop.UiTalentItems[1].Button);
        var tooltip = Assert.Single(Tooltips(shop.UiTalentItems[1]));
        Assert.Same(shop.UiTalentItems[1].RectTransform, tooltip.Transform.Parent);
        Assert.Equal(new Vector2(0f, -UIShop.TooltipDrop), ((UiRect)tooltip.Transform).AnchoredPosition);
        Assert.Equal(("Fire Rate", "+0.6 fire rate"), Texts(tooltip)); // 0.3 × 2, as a player reads it
        // It draws over the cells below and never takes a touch.
        Assert.True(tooltip.GetComponent<Canvas>()!.OverrideSorting);
        Assert.False(tooltip.GetComponent<UiGroup>()!.BlocksTouches);

        // The tooltip hangs over the cell below; a tap there reaches that cell.
        w.Run(0.4f);
        var below = shop.UiTalentItems[4];
        // A point 70 units above the centre of the lower cell, in the strip that the tooltip from
        // above covers. The two checks that follow make sure it lies inside both, or the tap would
        // prove nothing about passing through.
        var point = ((UiRect)below.Transform).ScreenCenter() + new Vector2(0f, 70f);
        Assert.True(((UiRect)tooltip.Transform).ContainsScreenPoint(point));
        Assert.True(((UiRect)below.Transform).ContainsScreenPoint(point));
        w.Host.Tap(point);
        var second = Assert.Single(Tooltips(below));
        Assert.Equal(("Paint Power", "+1.5 paint power"), Texts(second));

        // Each goes on its own timer: 1.3 s of real time.
        w.Run(0.95f);
        // The first tooltip has by now lived through 0.4 + 0.95 = 1.35 s, just over its 1.3 s,
        // while the second has had only about 0.95 s. Another half second takes that one past its
        // end as well.
        Assert.False(tooltip.IsAlive());
        Assert.True(second.IsAlive());
        w.Run(0.5f);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void A_talent_reaching_its_first_level_shows_the_tooltip_of_one_level_and_later_levels_show_none()
    {
        using var w = ShopWorld.Start();
        var shop = w.Open(2);
        var cell = shop.UiTalentItems[7];
        // The level changes while the tab is open and without a click, so the tooltip comes from
        // the change itself.
        ShopWorld.Data.UpgradesList[7].Value = 1;
        Assert.Equal(("Blast Power", "+25 blast power"), Texts(Assert.Single(Tooltips(cell))));
        Assert.Equal("+6 %", cell.ValueText.Text); // 25 × 1 × 0.25 = 6.25
        Assert.True(cell.Icon.SceneObject.ActiveSelf);
        // Outlasts the first tooltip, so the empty result below means that level 2 opened none.
        w.Run(1.4f);
        ShopWorld.Data.UpgradesList[7].Value = 2;
        Assert.Empty(Tooltips(cell));
        Assert.Equal("+12 %", cell.ValueText.Text); // 12.5: a half goes to the even neighbour
    }

    [Fact]
    public void The_talent_lottery_charges_first_then_raises_one_talent_of_the_page_after_the_highlight()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 1000f;
        var shop = w.Open(2);
        var levels = ShopWorld.Data.UpgradesList;
        Assert.Equal("500", shop.LotteryPriceText.Text);

        w.Tap(shop.LotteryButton);
        Assert.Equal(500f, ShopWorld.Money); // taken before the highlight
        Assert.All(levels, l => Assert.Equal(0, l.Value));
        Assert.False(shop.TalentsButton.Interactable);
        // Exactly one cell is highlighted at a time while the draw runs.
        Assert.Equal(1, shop.UiTalentItems.Count(c => c.Border.Color == Color.White));
        w.Run(4f);

        Assert.Equal(1, levels.Sum(l => l.Value));
        // The draw may pick any talent, so the test looks up which one was raised instead of
        // expecting a fixed index.
        int raised = levels.FindIndex(l => l.Value == 1);
        var cell = shop.UiTalentItems[raised];
        Assert.Single(Tooltips(cell));
        Assert.NotNull(cell.Transform.Find("UnlockFX(Clone)"));
        Assert.All(shop.UiTalentItems, c => Assert.Equal(Color.Clear, c.Border.Color));
        Assert.Equal(UIShopTestsCounts.HighlightSteps, w.Count(SoundType.ShopRandom));
        Assert.Equal("600", shop.LotteryPriceText.Text);
        // One level raised takes the price from 500 to 600. The service and the label must agree
        // on it.
        Assert.Equal(600f, ShopWorld.ShopService.ShopPrice.Value);
        Assert.True(shop.TalentsButton.Interactable);
        Assert.False(shop.LotteryButton.Interactable); // 500 left, 600 asked
    }

    [Fact]
    public void With_one_talent_left_below_the_top_level_the_lottery_raises_it_at_once()
    {
        using var w = ShopWorld.Start();
        int max = PopupWorld.Config.Upgrades.MaxUpgradeValue;
        var levels = ShopWorld.Data.UpgradesList;
        // Leaves talent 5 as the only one that can still be raised, one level short of the top.
        for (int i = 0; i < levels.Count; i++) levels[i].Value = i == 5 ? max - 1 : max;
        // With nine talents of ten levels, 89 are already raised: 500 + 100 × 89 = 9400. The money
        // is set to exactly that, which also shows that an equal amount is enough.
        float price = 500f + 100f * (levels.Count * max - 1);
        ShopWorld.Money = price;
        var shop = w.Open(2);
        Assert.True(shop.LotteryButton.Interactable);

        w.Tap(shop.LotteryButton);
        // Checked with no Run after the tap: with a single candidate there is no highlight to wait
        // for, and hence no ShopRandom sound either.
        Assert.Equal(max, levels[5].Value);
        Assert.Equal(0f, ShopWorld.Money);
        Assert.Equal(0, w.Count(SoundType.ShopRandom));
        Assert.True(shop.UiTalentItems[5].MaxText.SceneObject.ActiveSelf);
        Assert.False(shop.BottomGroup.BlocksTouches); // nothing left to raise
    }
}
