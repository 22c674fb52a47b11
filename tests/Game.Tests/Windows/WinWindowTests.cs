/*
 * Opens the win window in a PopupWorld and checks what it shows, what it pays and which window
 * follows. Opened sets the balance and the level reward, executes the window's Open command and
 * hands the world to the test, which disposes it. The tests then advance time with Run, press
 * buttons with Tap or Click, and end the simulated ad through PopupWorld.Sdk. The balance is read
 * through PopupWorld's static Data, so a world has to be started before it is touched.
 */
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class WinWindowTests
{
    /// <summary>
    /// Declined presses the "no thanks" button; the other three press the ad button. ShowFailed
    /// needs no later step, because the simulation picked at opening makes the show fail.
    /// </summary>
    public enum Pay { Declined, Watched, Skipped, ShowFailed }

    /// <summary>
    /// Money and reward are set before Open executes, since tests read the offer and balance texts
    /// straight after this returns, without running a frame.
    /// </summary>
    private static PopupWorld Opened(float reward, float money = 0f, AdsSimulation simulation = AdsSimulation.Normal)
    {
        var w = PopupWorld.Start(simulation: simulation);
        PopupWorld.Data.Game.Money.Value = money;
        w.Gameplay.LevelReward.Value = reward;
        PopupWorld.Window<CUIWin>().Open.Execute();
        return w;
    }

    /// <summary>
    /// The offer is three times the reward with its fraction kept: 12.25 × 3 gives "+36.75", while
    /// the counted text cuts 12.25 to "+12". A null skips the counted text for 10.5.
    /// </summary>
    [Theory]
    [InlineData(123f, "+123", "+369")]
    [InlineData(10.5f, null, "+31.5")] // the offer keeps the fraction
    [InlineData(12.25f, "+12", "+36.75")]
    public void The_reward_counts_up_in_a_second_and_the_offer_shows_it_multiplied(float reward, string? counted, string offered)
    {
        using var w = Opened(reward, money: 250.9f);
        var win = w.Get<UIWin>();
        Assert.Equal(offered, win.MultipleRewardText.Text);
        // 250.9 shows as "250": the balance is cut down, not rounded.
        Assert.Equal("250", win.MoneyText.Text);
        w.Run(0.5f);
        // Halfway through the second only a wide band is checked, 49.2 to 86.1 for a reward of
        // 123, so the exact curve stays free.
        Assert.InRange(win.RewardAmount.CurrentValue, reward * 0.4f, reward * 0.7f);
        w.Run(0.6f);
        Assert.Equal(reward, win.RewardAmount.CurrentValue, 3);
        // A further second shows that the count stops at the reward instead of running past it.
        w.Run(1f);
        Assert.Equal(reward, win.RewardAmount.CurrentValue, 3);
        if (counted != null) Assert.Equal(counted, win.RewardText.Text);
    }

    [Theory]
    [InlineData(Pay.Declined, 5, 1f, false)]
    [InlineData(Pay.Watched, 10, 3f, true)]
    [InlineData(Pay.Skipped, 5, 1f, false)]
    [InlineData(Pay.ShowFailed, 5, 1f, false)]
    public void The_payout_flies_in_coins_that_add_money_one_step_each_then_the_gift_window_opens(Pay pay, int coins, float factor, bool reported)
    {
        const float reward = 120f, money = 40f;
        using var w = Opened(reward, money, pay == Pay.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        var win = w.Get<UIWin>();
        var steps = new List<float>();
        float last = money;
        // Starting last at the opening balance keeps a value delivered on subscribing from
        // counting as a step.
        PopupWorld.Data.Game.Money.Subscribe(m => { if (m != last) steps.Add(m - last); last = m; });

        if (pay == Pay.Declined)
        {
            w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
            w.Tap(win.NoThanksButton);
        }
        else
        {
            w.Run(1f); // the entrance effect ends: a button still growing moves away between press and release
            w.Tap(win.NextLevelButton);
            // The result is asserted so that the test stops here if there was no ad to complete.
            if (pay == Pay.Watched) { w.Run(0.2f); Assert.True(PopupWorld.Sdk.CompleteAd()); }
            if (pay == Pay.Skipped) { w.Run(1.2f); Assert.True(PopupWorld.Sdk.CloseAd()); }
        }
        Assert.True(w.Host!.RunUntil(() => win.State == VisibilityState.Closed, 5f));

        Assert.Equal(coins, steps.Count);
        // Declined pays 120 × 1 in 5 coins of 24; a watched ad pays 120 × 3 in 10 coins of 36.
        Assert.All(steps, s => Assert.Equal(reward * factor / coins, s, 3));
        Assert.Equal(money + reward * factor, PopupWorld.Data.Game.Money.Value, 2);
        Assert.Equal(reported, PopupWorld.NamedEvents().Contains(UIWin.MultipliedRewardEvent));
        Assert.Same(w.Get<UIGift>(), PopupWorld.Top);
        Assert.True(PopupWorld.Shows(w.Get<UIGift>()));
        Assert.Contains(w.Log!.Entries, e => e.Condition.StartsWith("[UIWin] Take reward: " + reward * factor, StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_ad_button_is_clicked_the_decline_no_longer_pays()
    {
        using var w = Opened(100f);
        var win = w.Get<UIWin>();
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        w.Tap(win.NextLevelButton);
        w.Tap(win.NoThanksButton); // covered by the ad's overlay, and unbound in any case
        // Click reaches the button without the pointer, so the overlay cannot hide a handler that
        // is still bound.
        win.NoThanksButton.Click();
        w.Run(0.2f);
        Assert.True(PopupWorld.Sdk.CompleteAd());
        Assert.True(w.Host!.RunUntil(() => win.State == VisibilityState.Closed, 5f));
        // The balance began at 0, so 3 × 100 is the ad's payout alone; a paid decline would make
        // it 400.
        Assert.Equal(300f, PopupWorld.Data.Game.Money.Value, 2);
    }
}
