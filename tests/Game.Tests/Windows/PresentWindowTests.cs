/*
 * Tests how the content of a present is drawn and how the present window hands it out. The first
 * group calls UIPresent.DrawDrop on small tables made by Table and passes the roll in as a
 * function, so that each boundary can be hit exactly. The second group starts a BonusWorld through
 * Opened, often with a drop table written into the shop configuration, and plays the window with
 * taps and ad answers. Cases that take a reward go in a fixed order: Opened, OpenPresent to answer
 * the first ad, then a wait of NoThanksButtonDelay before a button is tapped.
 */
using System.Text.Json.Nodes;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class PresentWindowTests
{
    // ---------------- the drop table ----------------

    private static PresentDropChances Table(params (BestRewardType Kind, int Chance)[] entries)
    {
        // Entries are added in the order given, which matters because the roll is compared with
        // running totals in that order. Only None gets money bounds, 100 to 200.
        var table = new PresentDropChances();
        foreach (var (kind, chance) in entries) table[kind] = new PresentDropData(chance, kind == BestRewardType.None ? 100 : 0, kind == BestRewardType.None ? 200 : 0);
        return table;
    }

    /// <summary>
    /// The chances add up to 100, with running totals of 50, 70 and 100 when both kinds are locked.
    /// </summary>
    private static readonly (BestRewardType, int)[] FiftyTwentyThirty = [(BestRewardType.None, 50), (BestRewardType.Skin, 20), (BestRewardType.Gun, 30)];

    [Theory]
    [InlineData(0, BestRewardType.None)]
    [InlineData(60, BestRewardType.None)]
    [InlineData(61, BestRewardType.Gun)]
    [InlineData(100, BestRewardType.Gun)]
    public void With_every_clothes_item_unlocked_half_the_freed_chance_goes_to_each_kind_left(int roll, BestRewardType drop)
    {
        // None 50, Skin 20, Gun 30 become None 60 and Gun 40.
        var table = Table(FiftyTwentyThirty);
        // The freed 20 points of Skin are split 10 and 10, so the running totals are 60 and 100. A
        // roll equal to a total still belongs to it: 60 gives None and 61 gives Gun.
        Assert.Equal(drop, UIPresent.DrawDrop(table, lockedClothes: false, lockedGuns: true, () => roll, out var money));
        // The money entry comes out in every case, also when the roll picks the gun, and it keeps
        // its lower bound after its chance was raised.
        Assert.Equal(100, money.MinMoneyGift);
        // The configuration itself is never changed.
        Assert.Equal([50, 20, 30], table.Values.Select(v => v.DropChance));
        // The Skin entry must still be in the table too. If the draw removed it here instead of
        // working on its own copy, later draws from the same configuration would miss it.
        Assert.Equal([BestRewardType.None, BestRewardType.Skin, BestRewardType.Gun], table.Keys);
    }

    /// <summary>
    /// The totals are 50, 70 and 100 and each includes its own value, so 50 is the last roll for
    /// None, 51 to 70 give Skin, and 71 to 100 give Gun.
    /// </summary>
    [Theory]
    [InlineData(50, BestRewardType.None)]
    [InlineData(51, BestRewardType.Skin)]
    [InlineData(70, BestRewardType.Skin)]
    [InlineData(71, BestRewardType.Gun)]
    [InlineData(100, BestRewardType.Gun)]
    public void With_both_kinds_locked_the_roll_falls_in_the_running_totals_in_the_table_s_order(int roll, BestRewardType drop) =>
        Assert.Equal(drop, UIPresent.DrawDrop(Table(FiftyTwentyThirty), true, true, () => roll, out _));

    /// <summary>
    /// The roll function throws, so the test fails as soon as DrawDrop asks for a roll although
    /// both kinds are unlocked.
    /// </summary>
    [Fact]
    public void With_everything_unlocked_only_money_is_left_and_nothing_is_rolled()
    {
        Assert.Equal(BestRewardType.None,
            UIPresent.DrawDrop(Table(FiftyTwentyThirty), false, false, () => throw new InvalidOperationException("rolled"), out _));
    }

    /// <summary>
    /// The first running total is 0 and a roll of 0 does not exceed it, so Gun is taken before None
    /// is looked at. This is why the order of a table matters even for entries without any chance.
    /// </summary>
    [Fact]
    public void A_roll_of_0_picks_the_first_entry_even_when_its_chance_is_0()
    {
        var table = Table((BestRewardType.Gun, 0), (BestRewardType.None, 50), (BestRewardType.Skin, 50));
        Assert.Equal(BestRewardType.Gun, UIPresent.DrawDrop(table, true, true, () => 0, out _));
    }

    /// <summary>
    /// Half of the freed 25 is 12 in whole numbers, so one point is lost. A roll of 99 equals the
    /// last total and gives Gun, while 100 lies above it and falls back to None.
    /// </summary>
    [Theory]
    [InlineData(99, BestRewardType.Gun)]
    [InlineData(100, BestRewardType.None)]
    public void An_odd_freed_chance_loses_a_point_and_a_roll_that_no_total_reaches_drops_money(int roll, BestRewardType drop)
    {
        // None 50, Skin 25, Gun 25 with the clothes unlocked: None 62 and Gun 37, 99 in all.
        var table = Table((BestRewardType.None, 50), (BestRewardType.Skin, 25), (BestRewardType.Gun, 25));
        Assert.Equal(drop, UIPresent.DrawDrop(table, false, true, () => roll, out _));
    }

    // ---------------- the window ----------------

    private static void Presents(Dictionary<string, JsonObject> json, string table)
    {
        // The whole table is replaced, not merged, so the order of the keys in the text takes part
        // in which entry a roll finds first.
        json["ShopConfig/ShopConfig.json"]["presentDropChances"] = JsonNode.Parse(table);
    }

    /// <summary>Drops only guns (the gun entry first, with every point): a roll of 0 to 100 always finds it.</summary>
    private const string OnlyGuns = """{"Gun":{"DropChance":100,"MinMoneyGift":0,"MaxMoneyGift":0},"Skin":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"None":{"DropChance":0,"MinMoneyGift":150,"MaxMoneyGift":151}}""";
    /// <summary>
    /// Skin stands first with all 100 points, so rolls from 0 to 100 end on it. This holds only
    /// while clothes are still locked: with all of them unlocked, its points would be shared
    /// between Gun and None.
    /// </summary>
    private const string OnlyClothes = """{"Skin":{"DropChance":100,"MinMoneyGift":0,"MaxMoneyGift":0},"Gun":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"None":{"DropChance":0,"MinMoneyGift":150,"MaxMoneyGift":151}}""";
    /// <summary>Money of exactly 150 (the upper bound is excluded).</summary>
    private const string Money150 = """{"None":{"DropChance":100,"MinMoneyGift":150,"MaxMoneyGift":151},"Skin":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"Gun":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0}}""";

    /// <summary>The present window opened as the gift window opens it, with this drop table.</summary>
    private static BonusWorld Opened(string? table = null, float money = 40f, AdsSimulation simulation = AdsSimulation.Normal)
    {
        // Without a table the configuration stays as it is, and the drop is then not fixed.
        var w = BonusWorld.Start(table == null ? null : json => Presents(json, table), simulation);
        // Money is set before the window opens, as the tests compare both the shown text and the
        // final sum with this start value.
        BonusWorld.Game.Money.Value = money;
        PopupWorld.Window<CUIPresent>().Open.Execute();
        return w;
    }

    /// <summary>Watches (or skips) the present's ad.</summary>
    private static void OpenPresent(BonusWorld w, AdAnswer answer = AdAnswer.Watched)
    {
        w.Run(1f); // the entrance ends
        w.Tap(w.Present.GetGiftButton);
        w.AnswerAd(answer);
    }

    /// <summary>
    /// Until the ad is watched, the window must give nothing away about the drop: it shows the gift
    /// box at the question size, without mask, amount or multiplier.
    /// </summary>
    [Fact]
    public void The_closed_present_offers_its_ad_and_after_the_delay_a_way_on_without_it()
    {
        using var w = Opened();
        var present = w.Present;
        Assert.True(PopupWorld.Shows(present));
        Assert.True(present.PickedUpText.ActiveSelf);
        Assert.False(present.EarnedText.ActiveSelf);
        Assert.Same(present.GiftBoxSprite, present.GiftPreview.Sprite);
        Assert.Equal(present.QuestionIconSize, present.GiftPreview.Rect.Size.X);
        Assert.False(present.MaskImage.Enabled);
        Assert.False(present.GiftAmountText.SceneObject.ActiveSelf);
        Assert.False(present.GetMultiplierButton.SceneObject.ActiveSelf);
        Assert.True(PopupWorld.Pressable(present.GetGiftButton));
        Assert.Equal("40", present.MoneyText.Text);
        Assert.False(present.NextLevelButton.SceneObject.ActiveSelf);

        // The extra 0.1 s is three frames at the world's frame time, enough to be past the delay
        // and not right on its edge.
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        w.Tap(present.NextLevelButton);
        Assert.Equal(["NextLevel"], w.World.Requests);
        Assert.Equal(VisibilityState.Closed, present.State);
        Assert.Equal(40f, BonusWorld.Game.Money.Value);
        // Going on without the ad gives up the present, so the money stays at 40 and no ad show
        // was requested.
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
    }

    [Theory]
    [InlineData(AdAnswer.Skipped)]
    [InlineData(AdAnswer.ShowFailed)]
    public void A_present_ad_not_watched_to_its_end_loses_the_present_and_goes_on(AdAnswer answer)
    {
        // A failed show has to be set up in the simulation from the start, whereas a skip is an
        // answer to an ad that shows normally.
        using var w = Opened(OnlyGuns, simulation: answer == AdAnswer.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        // With OnlyGuns a watched ad would bring a gun, so an unchanged number of available guns
        // shows that none was handed out.
        int locked = PopupWorld.Shop.AvailableGuns.Count;
        OpenPresent(w, answer);
        Assert.Equal(["NextLevel"], w.World.Requests);
        Assert.Equal(VisibilityState.Closed, w.Present.State);
        Assert.Equal(locked, PopupWorld.Shop.AvailableGuns.Count);
        Assert.Equal(40f, BonusWorld.Game.Money.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_item_is_shown_large_and_the_next_level_button_unlocks_equips_and_reports_it(bool clothes)
    {
        using var w = Opened(clothes ? OnlyClothes : OnlyGuns);
        var present = w.Present;
        OpenPresent(w);
        Assert.True(present.EarnedText.ActiveSelf);
        Assert.False(present.PickedUpText.ActiveSelf);
        Assert.False(present.GetGiftButton.SceneObject.ActiveSelf);
        Assert.Equal(clothes ? BestRewardType.Skin : BestRewardType.Gun, present.DroppedType);
        // The item is kept in a local, so the checks after the window has closed still speak of
        // the item that was shown.
        var item = present.BestReward!;
        Assert.Contains(item, clothes ? PopupWorld.Shop.AvailableClothes : PopupWorld.Shop.AvailableGuns);
        Assert.Same(item.Preview, present.GiftPreview.Sprite);
        Assert.Equal(present.ItemIconSize, present.GiftPreview.Rect.Size.X);
        // The mask is used for clothes only; a gun is shown without it.
        Assert.Equal(clothes, present.MaskImage.Enabled);
        Assert.False(present.GiftAmountText.SceneObject.ActiveSelf);
        Assert.False(present.GetMultiplierButton.SceneObject.ActiveSelf);

        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay);
        w.Tap(present.NextLevelButton);
        Assert.True(item.IsUnlocked);
        // Selected must hold this one item and nothing else, so a second equip of the same item
        // would fail here as well.
        Assert.Equal([item], w.Selected);
        Assert.Contains(SoundType.GetPrize, w.Sounds);
        Assert.Contains(UIPresent.ItemEvent, PopupWorld.NamedEvents());
        Assert.Equal(["NextLevel"], w.World.Requests);
        Assert.Equal(40f, BonusWorld.Game.Money.Value);
    }

    /// <summary>
    /// The ways to leave a money present: Plain taps the next level button, the other three tap the
    /// multiplier button and differ in how its ad ends.
    /// </summary>
    public enum Take { Plain, Multiplied, MultiplierSkipped, MultiplierFailed }

    /// <summary>
    /// Plain pays 150 in 5 coins of 30. Multiplied pays five times as much, 750, in 10 coins of 75.
    /// When the multiplier ad is skipped or fails, even the plain 150 is lost, so there are no
    /// coins at all.
    /// </summary>
    [Theory]
    [InlineData(Take.Plain, 5, 150f, false)]
    [InlineData(Take.Multiplied, 10, 750f, true)]
    [InlineData(Take.MultiplierSkipped, 0, 0f, false)]
    [InlineData(Take.MultiplierFailed, 0, 0f, false)]
    public void A_money_drop_pays_plain_in_five_coins_or_multiplied_in_ten_and_a_multiplier_ad_not_watched_pays_nothing(Take take, int coins,
        float paid, bool reported)
    {
        using var w = Opened(Money150, money: 40f);
        var present = w.Present;
        OpenPresent(w);
        Assert.Equal(BestRewardType.None, present.DroppedType);
        Assert.Null(present.BestReward);
        Assert.Equal(150f, present.BestRewardAmount);
        Assert.Equal("150", present.GiftAmountText.Text);
        Assert.Equal("+750", present.MultiplierText.Text);
        Assert.Same(present.MoneySprite, present.GiftPreview.Sprite);
        Assert.True(present.GetMultiplierButton.SceneObject.ActiveInHierarchy);

        // From here on the ads fail when the case asks for it: the simulation is read at every show.
        if (take == Take.MultiplierFailed) Sdk.Settings.SdkSettings.Current.Ads.Simulation = AdsSimulation.FailShow;
        var steps = new List<float>();
        float last = 40f;
        // Subscribing delivers the current value at once. It equals last, so it is not counted as
        // a step, and only real payments enter the list.
        BonusWorld.Game.Money.Subscribe(m => { if (m != last) steps.Add(m - last); last = m; });
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay);
        // The next rewarded ad has loaded by now.
        Assert.True(PopupWorld.Pressable(present.GetMultiplierButton));
        // Only the plain case uses the next level button. The others have a second ad to answer,
        // after the one that opened the present.
        if (take == Take.Plain) w.Tap(present.NextLevelButton);
        else
        {
            w.Tap(present.GetMultiplierButton);
            w.AnswerAd(take switch { Take.Multiplied => AdAnswer.Watched, Take.MultiplierSkipped => AdAnswer.Skipped, _ => AdAnswer.ShowFailed });
        }
        Assert.True(w.RunUntil(() => present.State == VisibilityState.Closed, 6f), $"state {present.State}, requests {string.Join(",", w.World.Requests)}, money {BonusWorld.Game.Money.Value}");

        Assert.Equal(coins, steps.Count);
        // For the cases that pay nothing the list is empty, so the division by zero coins is never
        // carried out.
        Assert.All(steps, s => Assert.Equal(paid / coins, s, 3));
        Assert.Equal(40f + paid, BonusWorld.Game.Money.Value, 2);
        Assert.Equal(reported, PopupWorld.NamedEvents().Contains(UIPresent.MultipliedEvent));
        Assert.DoesNotContain(UIPresent.ItemEvent, PopupWorld.NamedEvents());
        Assert.Equal(["NextLevel"], w.World.Requests);
        // For the plain case the logged line ends in "150, one step amount: 30"; without coins no
        // line is looked for.
        if (coins > 0) Assert.Contains(w.Log.Entries, e => e.Condition == $"[UIWin] Take reward: {paid}, one step amount: {paid / coins}");
    }

    [Fact]
    public void The_dropped_money_lies_between_the_bounds_the_upper_one_excluded_and_equal_bounds_drop_that_amount()
    {
        // The first world is disposed at the end of this block, before the second is built,
        // because the services are reached through static members.
        using (var w = Opened())
        {
            var none = PopupWorld.Config.Shop.PresentDropChances[BestRewardType.None];
            BonusWorld.Unlock();
            var amounts = new HashSet<float>();
            for (int i = 0; i < 60; i++)
            {
                w.Present.DropPresent();
                Assert.Equal(BestRewardType.None, w.Present.DroppedType);
                amounts.Add(w.Present.BestRewardAmount);
            }
            // InRange includes both ends, so 1 is taken off the excluded upper bound: bounds of
            // 150 and 151 leave only 150.
            Assert.All(amounts, a => Assert.InRange(a, none.MinMoneyGift, none.MaxMoneyGift - 1));
            // More than 20 different amounts in 60 draws shows that the whole range is used and
            // not one fixed value. The configured bounds must therefore lie more than 20 apart.
            Assert.True(amounts.Count > 20);
        }
        // Excluding the upper bound of 120 to 120 would leave no amount to choose, yet the draw
        // must still give 120.
        using var fixedAmount = Opened("""{"None":{"DropChance":100,"MinMoneyGift":120,"MaxMoneyGift":120},"Skin":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"Gun":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0}}""");
        fixedAmount.Present.DropPresent();
        Assert.Equal(120f, fixedAmount.Present.BestRewardAmount);
    }

    /// <summary>
    /// Both rounds use the same window in the same world. Anything left over from the first payout
    /// would pay again in the second, and the sum would be more than 300.
    /// </summary>
    [Fact]
    public void Two_money_presents_in_one_run_each_pay_their_own_amount_once_per_coin()
    {
        using var w = Opened(Money150, money: 0f);
        for (int round = 1; round <= 2; round++)
        {
            // The first round was already opened by Opened.
            if (round == 2) PopupWorld.Window<CUIPresent>().Open.Execute();
            OpenPresent(w);
            w.Run(PopupWorld.Config.Core.NoThanksButtonDelay);
            w.Tap(w.Present.NextLevelButton);
            Assert.True(w.RunUntil(() => w.Present.State == VisibilityState.Closed, 6f));
            Assert.Equal(150f * round, BonusWorld.Game.Money.Value, 2);
        }
        Assert.Equal(["NextLevel", "NextLevel"], w.World.Requests);
    }

    [Fact]
    public void A_second_click_on_the_next_level_button_during_the_coins_pays_nothing_more_and_the_multiplier_is_no_longer_offered()
    {
        using var w = Opened(Money150, money: 0f);
        var present = w.Present;
        OpenPresent(w);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay);
        w.Tap(present.NextLevelButton);
        // Click is called on the button itself and not through the pointer routing that Tap uses,
        // so the test does not depend on the button still being reachable on screen.
        present.NextLevelButton.Click();
        present.GetMultiplierButton.Click();
        // The one show is the ad that opened the present; an accepted multiplier click would make
        // it two.
        Assert.Equal(1, PopupWorld.Sdk.ShowsRequested);
        Assert.True(w.RunUntil(() => present.State == VisibilityState.Closed, 6f));
        // Another second gives a late coin or a second next level request the time to appear.
        w.Run(1f);
        Assert.Equal(150f, BonusWorld.Game.Money.Value, 2);
        Assert.Equal(["NextLevel"], w.World.Requests);
    }

    [Fact]
    public void Going_back_during_the_coins_pays_what_is_still_in_flight_and_the_next_level_still_starts_once()
    {
        using var w = Opened(Money150, money: 0f);
        var present = w.Present;
        OpenPresent(w);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay);
        w.Tap(present.NextLevelButton);
        // Half a second is enough for the payout to be under way but not complete, which the next
        // check confirms.
        w.Run(0.5f);
        Assert.True(BonusWorld.Game.Money.Value < 150f);
        Modules.All.Resolve<CUI>()!.Back.Execute();
        Assert.Equal(VisibilityState.Closed, present.State);
        // No frame is run between going back and this check, so the rest must be paid during the
        // closing itself and not by coins that arrive later.
        Assert.Equal(150f, BonusWorld.Game.Money.Value, 2);

        // Coins that outlived the window would land in these three seconds and push the sum over
        // 150, or start the next level twice.
        w.Run(3f);
        Assert.Equal(150f, BonusWorld.Game.Money.Value, 2);
        Assert.Equal(["NextLevel"], w.World.Requests);
        Assert.Empty(w.Log.Errors);
    }
}
