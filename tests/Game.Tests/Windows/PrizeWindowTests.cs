/*
 * Tests what the prize window shows for an item or a money prize, which buttons it offers and what
 * each of them pays. A PrizeInfo is passed to the OnOpen command of CUIPrize in a running
 * BonusWorld, and the window is then played with taps, waits and ad answers. An item is taken with
 * GetPrizeButton. Money is taken plain with NoThanksButton, which appears after a delay, or
 * tripled with GetRewardedMoneyButton if its ad is watched to the end.
 */
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class PrizeWindowTests
{
    /// <summary>
    /// A money prize carries no item; the window takes its amount and its tripled offer from Amount
    /// alone.
    /// </summary>
    private static PrizeInfo Money(int amount) => new() { Type = FortuneWheelPrizeType.Money, Amount = amount };

    /// <summary>The prize window opened over the menu, as the wheel opens it.</summary>
    private static BonusWorld Opened(PrizeInfo prize, float money = 100f, AdsSimulation simulation = AdsSimulation.Normal)
    {
        var w = BonusWorld.Start(simulation: simulation);
        BonusWorld.Game.Money.Value = money;
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(prize);
        return w;
    }

    [Theory]
    [InlineData(FortuneWheelPrizeType.Gun)]
    [InlineData(FortuneWheelPrizeType.Skin)]
    public void An_item_prize_shows_the_item_large_and_its_button_unlocks_and_equips_it(FortuneWheelPrizeType kind)
    {
        using var w = BonusWorld.Start();
        // The item must come from the shop of the world just started, so this test opens the
        // window itself instead of using Opened, which needs the prize beforehand.
        var item = kind == FortuneWheelPrizeType.Gun ? PopupWorld.Shop.AvailableGuns[0] : PopupWorld.Shop.AvailableClothes[0];
        BonusWorld.Game.Money.Value = 100f;
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = kind, Item = item });
        var prize = w.Prize;

        Assert.True(PopupWorld.Shows(prize));
        Assert.Same(item.Preview, prize.GiftPreview.Sprite);
        Assert.Equal(prize.ItemIconSize, prize.GiftPreview.Rect.Size.X);
        Assert.False(prize.GiftAmountText.SceneObject.ActiveSelf);
        Assert.False(prize.GetRewardedMoneyButton.SceneObject.ActiveSelf);
        Assert.True(prize.PrizeFX.ActiveSelf);
        Assert.Contains(SoundType.GetPrize, w.Sounds);
        // Waiting past the delay shows that the decline is left out for an item, and not merely
        // still to come.
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.5f);
        Assert.False(prize.NoThanksButton.SceneObject.ActiveSelf);
        Assert.True(PopupWorld.Pressable(prize.GetPrizeButton));

        w.Tap(prize.GetPrizeButton);
        Assert.True(item.IsUnlocked);
        Assert.Equal([item], w.Selected);
        Assert.Equal(VisibilityState.Closed, prize.State);
        Assert.False(prize.PrizeFX.ActiveSelf);
        Assert.Equal(100f, BonusWorld.Game.Money.Value);
        // An item is free: the money stays at 100 and no ad show was requested.
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
    }

    [Fact]
    public void A_money_prize_shows_the_amount_and_its_tripled_offer_and_offers_the_decline_only_after_the_delay()
    {
        using var w = Opened(Money(250), money: 1234.5f);
        var prize = w.Prize;
        Assert.Equal("+250", prize.GiftAmountText.Text);
        Assert.Equal("+750", prize.RewardedMoneyText.Text);
        Assert.Equal("1234", prize.MoneyText.Text); // rounded to the nearest, halves to the even neighbour
        Assert.Same(prize.MoneySprite, prize.GiftPreview.Sprite);
        Assert.Equal(prize.MoneyIconSize, prize.GiftPreview.Rect.Size.X);
        Assert.False(prize.GetPrizeButton.SceneObject.ActiveSelf);
        Assert.True(PopupWorld.Pressable(prize.GetRewardedMoneyButton));
        Assert.False(prize.NoThanksButton.SceneObject.ActiveSelf);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        Assert.True(PopupWorld.Pressable(prize.NoThanksButton));
    }

    /// <summary>
    /// 1235.5 lies halfway and goes up to the even 1236, while 0.5 goes down to the even 0. 1234.49
    /// is simply nearer to 1234.
    /// </summary>
    [Theory]
    [InlineData(1235.5f, "1236")]
    [InlineData(1234.49f, "1234")]
    [InlineData(0.5f, "0")]
    public void The_prize_window_rounds_the_money_it_shows_to_the_nearest_whole_number(float money, string shown)
    {
        // The prize of 10 is not part of the shown money while it has not been taken.
        using var w = Opened(Money(10), money);
        Assert.Equal(shown, w.Prize.MoneyText.Text);
    }

    public enum Pay { Declined, Watched, Skipped, ShowFailed }

    /// <summary>
    /// Starting from 100, a watched ad ends at 850 and the other three cases at 350. A skipped or
    /// failed ad costs only the tripling, whereas in the present window it costs the money too.
    /// </summary>
    [Theory]
    [InlineData(Pay.Declined, 250f)]
    [InlineData(Pay.Watched, 750f)]
    [InlineData(Pay.Skipped, 250f)]
    [InlineData(Pay.ShowFailed, 250f)]
    public void A_money_prize_pays_the_plain_amount_unless_the_multiplier_ad_was_watched_to_its_end(Pay pay, float paid)
    {
        using var w = Opened(Money(250), money: 100f, simulation: pay == Pay.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        var prize = w.Prize;
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        if (pay == Pay.Declined)
        {
            w.Tap(prize.NoThanksButton);
        }
        else
        {
            w.Tap(prize.GetRewardedMoneyButton);
            // The placement is read after the tap that asks for the ad and before the ad is
            // answered. The decline click that follows must add nothing, or a watched ad would end
            // at 1100 instead of 850.
            Assert.Equal(UIPrize.Placement, Zanthope.Common.Modules.Modules.All.Resolve<Zanthope.Common.Modules.Ads.CAds>()!.CurrentAdPlacement.Value);
            // The decline no longer pays once the ad was asked for.
            prize.NoThanksButton.Click();
            w.AnswerAd(pay switch { Pay.Watched => AdAnswer.Watched, Pay.Skipped => AdAnswer.Skipped, _ => AdAnswer.ShowFailed });
        }
        Assert.Equal(100f + paid, BonusWorld.Game.Money.Value);
        Assert.Equal(VisibilityState.Closed, prize.State);
        // Closing the prize must bring the menu underneath back to the top.
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
    }

    [Fact]
    public void Each_later_prize_offers_its_own_buttons_again_and_pays_only_itself()
    {
        using var w = Opened(Money(100), money: 0f);
        // The same window object serves all three prizes, so state left from one prize would show
        // up in the next.
        var prize = w.Prize;
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        w.Tap(prize.NoThanksButton);
        Assert.Equal(100f, BonusWorld.Game.Money.Value);

        // A second money prize: its decline works again.
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(Money(40));
        Assert.Equal("+40", prize.GiftAmountText.Text);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        // The decline was already used for the first prize, so this shows that opening the window
        // again makes it work again.
        Assert.True(PopupWorld.Pressable(prize.NoThanksButton));
        w.Tap(prize.NoThanksButton);
        Assert.Equal(140f, BonusWorld.Game.Money.Value);

        // Then an item: no decline, no amount; its button takes only the item.
        var gun = PopupWorld.Shop.AvailableGuns[0];
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Gun, Item = gun });
        Assert.False(prize.GiftAmountText.SceneObject.ActiveSelf);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        Assert.False(prize.NoThanksButton.SceneObject.ActiveInHierarchy);
        w.Tap(prize.GetPrizeButton);
        Assert.True(gun.IsUnlocked);
        // The sum stays at 100 + 40, so taking the gun does not pay an earlier money prize a
        // second time.
        Assert.Equal(140f, BonusWorld.Game.Money.Value);
    }
}
