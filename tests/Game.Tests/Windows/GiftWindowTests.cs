/*
 * Exercises the end-of-level gift window: its progress bar, the draw of a gift, the ad that pays
 * it out and the step to the next level. Opened builds a PopupWorld, sets the level and other
 * state, and only then opens the window through its CUIGift contract. Tests then move time with
 * Run, press buttons with Tap, and read the UIGift view, the recorded Requests and the shared shop
 * and save data. Much of that state is reached through static members of PopupWorld, so Start has
 * to come before any access to it.
 */
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class GiftWindowTests
{
    /// <summary>
    /// The before callback runs after the level is set and before Open, so the window opens on
    /// state that is already prepared. The caller owns the returned world and disposes it with
    /// using.
    /// </summary>
    private static PopupWorld Opened(int level, Action<PopupWorld>? before = null, AdsSimulation simulation = AdsSimulation.Normal)
    {
        var w = PopupWorld.Start(simulation: simulation);
        PopupWorld.Data.Game.Level.Value = level;
        before?.Invoke(w);
        PopupWorld.Window<CUIGift>().Open.Execute();
        return w;
    }

    /// <summary>
    /// A false argument leaves that kind as it is; it does not lock anything. Callers that think in
    /// terms of what stays locked must therefore pass the negated flag.
    /// </summary>
    private static void UnlockAll(bool guns, bool clothes)
    {
        if (guns) foreach (var i in PopupWorld.Shop.Guns) i.IsUnlocked = true;
        if (clothes) foreach (var i in PopupWorld.Shop.Clothes) i.IsUnlocked = true;
    }

    /// <summary>
    /// With a period of 5, the bar starts at (level mod 5) / 5 and ends one fifth higher. Level 3
    /// goes from 60% to 80%, level 4 reaches 100% and brings the gift, and level 5 wraps round to
    /// 0%.
    /// </summary>
    [Theory]
    [InlineData(0, "0%", "20%", false)]
    [InlineData(3, "60%", "80%", false)]
    [InlineData(4, "80%", "100%", true)]
    [InlineData(5, "0%", "20%", false)]
    public void The_bar_advances_one_step_in_a_second_and_a_full_bar_offers_the_gift(int level, string from, string to, bool full)
    {
        using var w = Opened(level);
        // The percentages in the data rows hold only for this period, so a changed config fails
        // here first, not in a puzzling text comparison.
        Assert.Equal(5, PopupWorld.Config.Shop.GiftLevelPeriod);
        var gift = w.Get<UIGift>();
        Assert.Equal(from, gift.GiftProgressText.Text);
        Assert.Equal(!full, gift.NextLevelButton.SceneObject.ActiveSelf);
        Assert.False(gift.GetGiftPanel.ActiveSelf);
        // Slightly more than the one second the bar takes, so the checks below see its final
        // state.
        w.Run(1.1f);
        Assert.Equal(to, gift.GiftProgressText.Text);
        Assert.Equal(full, gift.GetGiftPanel.ActiveSelf);
        Assert.Equal(!full, gift.GiftProgressImage.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(!full, PopupWorld.Pressable(gift.NextLevelButton));
    }

    /// <summary>
    /// The float 0.35f lies just below 0.35, so flooring its exact product with 100 would give 34;
    /// the expected text is 35%. The helper must absorb that error without rounding up real
    /// fractions: 0.999 stays at 99%.
    /// </summary>
    [Theory]
    [InlineData(0.35f, "35%")]
    [InlineData(0.6f, "60%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f / 3f, "33%")]
    public void Per_cents_are_rounded_down_and_a_whole_decimal_share_is_not_shown_one_lower(float share, string text) =>
        Assert.Equal(text, UIGift.PercentFloored(share));

    /// <summary>
    /// Level 1 only fills the bar to 40%, so no gift is offered and the next-level button is the
    /// way on.
    /// </summary>
    [Fact]
    public void Not_going_on_leaves_only_the_next_level_button_which_loads_the_next_level()
    {
        using var w = Opened(1);
        var gift = w.Get<UIGift>();
        w.Run(1.1f);
        w.Tap(gift.NextLevelButton);
        Assert.Equal(["NextLevel"], w.Requests);
        Assert.Equal(VisibilityState.Closed, gift.State);
    }

    /// <summary>
    /// Each row leaves at most one kind locked, which makes the result certain without fixing the
    /// random draw. BestRewardType.None stands for money.
    /// </summary>
    [Theory]
    [InlineData(false, false, BestRewardType.None)]
    [InlineData(false, true, BestRewardType.Gun)]
    [InlineData(true, false, BestRewardType.Skin)]
    public void The_gift_is_a_locked_item_of_the_kind_still_locked_or_money_when_everything_is_unlocked(bool lockedClothes, bool lockedGuns, BestRewardType kind)
    {
        using var w = Opened(4, _ => UnlockAll(guns: !lockedGuns, clothes: !lockedClothes));
        var gift = w.Get<UIGift>();
        w.Run(1.1f);
        Assert.Equal(kind, gift.BestRewardType);
        Assert.Equal(kind == BestRewardType.Skin, gift.MaskImage.Enabled);
        Assert.Equal(kind == BestRewardType.None, gift.GiftAmountText.SceneObject.ActiveSelf);
        // Money uses the question icon's size and an item uses the item icon's size.
        float side = kind == BestRewardType.None ? gift.QuestionIconSize : gift.ItemIconSize;
        Assert.Equal(side, gift.GiftPreview.Rect.Size.X);
        if (kind == BestRewardType.None)
        {
            Assert.Null(gift.BestReward);
            Assert.InRange(gift.BestRewardAmount, PopupWorld.Config.Shop.MinMoneyGift, PopupWorld.Config.Shop.MaxMoneyGift);
            // BestRewardAmount keeps its fraction; only the displayed text is floored.
            Assert.Equal(WindowText.MoneyFloored(gift.BestRewardAmount), gift.GiftAmountText.Text);
            Assert.Same(gift.MoneySprite, gift.GiftPreview.Sprite);
        }
        else
        {
            var pool = kind == BestRewardType.Gun ? PopupWorld.Shop.Guns : PopupWorld.Shop.Clothes;
            Assert.Contains(gift.BestReward, pool);
            Assert.False(gift.BestReward!.IsUnlocked);
            Assert.Same(gift.BestReward.Preview, gift.GiftPreview.Sprite);
        }
    }

    [Fact]
    public void With_both_kinds_locked_the_draw_follows_the_two_chances()
    {
        // The fixed seed makes the draws repeatable. Chances of 25 and 75 should give about 1000
        // guns in 4000 draws, and the accepted range leaves 120 either way, over four standard
        // deviations.
        Rand.Seed(7);
        int guns = 0;
        for (int i = 0; i < 4000; i++)
            if (UIGift.ChooseKind(true, true, gunChance: 25f, skinChance: 75f) == BestRewardType.Gun) guns++;
        Assert.InRange(guns, 880, 1120);
        // With a chance of zero against one, the draw must fall on the other kind.
        Assert.Equal(BestRewardType.Gun, UIGift.ChooseKind(true, true, gunChance: 1f, skinChance: 0f));
        Assert.Equal(BestRewardType.Skin, UIGift.ChooseKind(true, true, gunChance: 0f, skinChance: 1f));
    }

    [Theory]
    [InlineData(true, BestRewardType.Gun)]
    [InlineData(true, BestRewardType.None)]
    [InlineData(false, BestRewardType.Gun)]
    [InlineData(false, BestRewardType.None)]
    public void A_gift_ad_watched_to_its_end_gives_the_gift_one_closed_early_gives_nothing_and_both_go_on(bool watched, BestRewardType kind)
    {
        // Clothes are unlocked in every row, so the guns alone decide the kind: left locked they
        // give a gun, unlocked they give money.
        using var w = Opened(4, _ => UnlockAll(guns: kind == BestRewardType.None, clothes: true));
        PopupWorld.Data.Game.Money.Value = 10f;
        var gift = w.Get<UIGift>();
        var selected = new List<ShopItem>();
        // Subscribed before the tap, so the list catches a selection made while the reward is
        // being paid.
        PopupWorld.Shop.SelectShopItem.Subscribe(selected.Add);
        w.Run(1.1f);
        // The gift is read before the ad, so the checks compare against what was offered.
        var item = gift.BestReward;
        float amount = gift.BestRewardAmount;

        w.Tap(gift.GetGiftButton);
        if (watched) { w.Run(0.2f); Assert.True(PopupWorld.Sdk.CompleteAd()); }
        else { w.Run(1.2f); Assert.True(PopupWorld.Sdk.CloseAd()); }
        w.Run(0.2f);

        Assert.Equal(["NextLevel"], w.Requests);
        Assert.Equal(watched, PopupWorld.NamedEvents().Contains(UIGift.GiftEvent));
        if (kind == BestRewardType.Gun)
        {
            Assert.Equal(watched, item!.IsUnlocked);
            // A gun that is won is also selected, exactly once; an ad closed early selects
            // nothing.
            Assert.Equal(watched ? new List<ShopItem> { item } : new List<ShopItem>(), selected);
            Assert.Equal(10f, PopupWorld.Data.Game.Money.Value);
        }
        else
        {
            // The payout is floored like the text: an offer of 37.8 would take the balance from 10
            // to 47.
            Assert.Equal(watched ? 10f + MathF.Floor(amount) : 10f, PopupWorld.Data.Game.Money.Value);
        }
    }

    [Fact]
    public void A_failed_gift_ad_goes_on_as_a_decline_would()
    {
        // No shop items are unlocked here, and the test relies on at least one being locked at the
        // start; otherwise BestReward would be null.
        using var w = Opened(4, simulation: AdsSimulation.FailShow);
        var gift = w.Get<UIGift>();
        w.Run(1.1f);
        var item = gift.BestReward!;
        w.Tap(gift.GetGiftButton);
        w.Run(0.3f);
        // The failed ad still moves the player on, but the item stays locked and no gift event is
        // logged.
        Assert.Equal(["NextLevel"], w.Requests);
        Assert.False(item.IsUnlocked);
        Assert.DoesNotContain(UIGift.GiftEvent, PopupWorld.NamedEvents());
    }

    [Fact]
    public void After_a_collected_present_the_present_window_opens_instead_of_the_next_level_and_the_flag_clears()
    {
        // The flag is raised before the window opens; leaving the window must consume it, or the
        // present would be offered again.
        using var w = Opened(1, world => world.Gameplay.PresentCollected.Value = true);
        // Uses the registered contract if there is one and registers a bare one otherwise, so the
        // Open command can be counted without a real present window.
        var present = UIManagerX.Windows.Resolve<CUIPresent>() ?? RegisterPresentStandIn();
        int opened = 0;
        present.Open.Subscribe(_ => opened++);
        var gift = w.Get<UIGift>();
        w.Run(1.1f);
        w.Tap(gift.NextLevelButton);
        Assert.Equal(1, opened);
        Assert.Empty(w.Requests);
        Assert.False(w.Gameplay.PresentCollected.Value);
    }

    private static CUIPresent RegisterPresentStandIn()
    {
        var contract = new SceneObject("UIPresent stand-in").Get<CUIPresent>();
        UIManagerX.Windows.Register(contract);
        return contract;
    }

    [Fact]
    public void The_bar_is_not_tied_to_the_window_a_window_hidden_within_its_second_still_sounds_and_prepares_the_gift()
    {
        using var w = Opened(4);
        var gift = w.Get<UIGift>();
        var sounds = new List<Quorvel.Glimmoth.Managers.SoundType>();
        // Listening starts after the window is open, so a progress sound found in the list was
        // played later, as time ran.
        PopupWorld.Sound.PlaySound.Subscribe(sounds.Add);
        w.Run(0.3f);
        // Hidden at 0.3 seconds, then run to 1.3, past the end of the bar's one second. Level 4
        // fills the bar, so the gift must be ready although the window is hidden.
        PopupWorld.Window<CUIGift>().Hide.Execute();
        w.Run(1f);
        Assert.Contains(Quorvel.Glimmoth.Managers.SoundType.GiftProgress, sounds);
        Assert.True(gift.GetGiftPanel.ActiveSelf);
        Assert.NotEqual(BestRewardType.None, gift.BestRewardType);
    }
}
