/*
 * Checks what the shop's money button pays when its ad is watched, skipped or fails to show, and
 * how the button looks while no ad is ready. ShopWorld supplies the running game with the shop
 * registered, and the ad is ended by hand through PopupWorld.Sdk. The coins then need game time to
 * land, so the tests run the clock before they read the balance, except where they check payment
 * in mid-flight.
 */
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class ShopMoneyAdTests
{
    public enum Ad { Watched, Skipped, ShowFailed }

    [Theory]
    [InlineData(Ad.Watched)]
    [InlineData(Ad.Skipped)]
    [InlineData(Ad.ShowFailed)]
    public void The_money_ad_pays_five_coins_of_a_fifth_each_only_when_watched_to_its_end(Ad ad)
    {
        using var w = ShopWorld.Start(simulation: ad == Ad.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        ShopWorld.Money = 100f;
        var shop = w.Open(0);
        var steps = new List<float>();
        float last = ShopWorld.Money;
        // Subscribing delivers the current value at once; the comparison with last keeps that, and
        // any repeat, out of the list. A watched ad then gives 140 - 100 = 40 as its first step,
        // five in all, which makes 200.
        ShopWorld.Data.Game.Money.Subscribe(m => { if (m != last) steps.Add(m - last); last = m; });

        w.Tap(shop.GetMoneyButton);
        Assert.Equal(UIShop.Placement, Modules.All.Resolve<CAds>()!.CurrentAdPlacement.Value);
        if (ad != Ad.ShowFailed) Assert.False(shop.GetMoneyButton.Enabled);
        if (ad == Ad.Watched) { w.Run(0.2f); Assert.True(PopupWorld.Sdk.CompleteAd()); }
        if (ad == Ad.Skipped) { w.Run(1.2f); Assert.True(PopupWorld.Sdk.CloseAd()); }
        w.Run(3f);

        bool paid = ad == Ad.Watched;
        Assert.Equal(paid ? 5 : 0, steps.Count);
        Assert.All(steps, s => Assert.Equal(40f, s, 3));
        Assert.Equal(paid ? 300f : 100f, ShopWorld.Money, 2);
        Assert.Equal(paid ? 5 : 0, w.Count(SoundType.MoneyCounter));
        Assert.Equal(paid, PopupWorld.NamedEvents().Contains(UIShop.MoneyAdEvent));
        Assert.True(shop.GetMoneyButton.Enabled);
        Assert.Equal(paid ? "300" : "100", shop.MoneyText.Text);
    }

    [Fact]
    public void Leaving_while_the_coins_fly_pays_them_at_once_and_they_pay_nothing_more_when_they_land()
    {
        using var w = ShopWorld.Start();
        ShopWorld.Money = 100f;
        var shop = w.Open(0);
        w.Tap(shop.GetMoneyButton);
        w.Run(0.2f);
        Assert.True(PopupWorld.Sdk.CompleteAd());
        w.Run(0.5f); // the coins are popping out; none has landed yet
        Assert.Equal(100f, ShopWorld.Money);

        w.Tap(shop.BackButton);
        Assert.Equal(VisibilityState.Closed, shop.State);
        // Closing pays the whole 200 without another wait: 100 + 200 = 300. The same sum must
        // still stand after the coins have landed.
        Assert.Equal(300f, ShopWorld.Money, 2);

        // Opened again while the coins still fly: their landing adds nothing.
        w.Open(1, settle: 0f);
        w.Run(3f);
        Assert.Equal(300f, ShopWorld.Money, 2);
        Assert.True(shop.GetMoneyButton.Enabled);

        // The next ad in this showing pays once, through the one handler the showing bound.
        w.Tap(shop.GetMoneyButton);
        w.Run(0.2f);
        Assert.True(PopupWorld.Sdk.CompleteAd());
        w.Run(3f);
        // 300 + 200 = 500. A handler left over from the first showing would pay a second 200 and
        // end at 700.
        Assert.Equal(500f, ShopWorld.Money, 2);
    }

    [Fact]
    public void While_no_ad_is_ready_the_money_button_is_dimmed_and_inert()
    {
        using var w = ShopWorld.Start(simulation: AdsSimulation.Unavailable);
        var shop = w.Open(0);
        var group = shop.GetMoneyButton.GetComponent<Engine.UI.UiGroup>()!;
        var lottery = shop.LotteryButton.GetComponent<Engine.UI.UiGroup>()!;
        // Noted before the ad flag changes, so that the test holds whether or not the starting
        // money covers the lottery.
        bool affordable = shop.LotteryButton.Interactable;
        Assert.False(shop.GetMoneyButton.Interactable);
        Assert.Equal(UIWindowX.UnavailableAdAlpha, group.Alpha);
        Assert.Equal(UIWindowX.UnavailableAdAlpha, lottery.Alpha);
        // No frame runs between setting the flag and the checks: the buttons must follow it at
        // once.
        PopupWorld.GameAds.CanShowRewarded.Value = true;
        Assert.True(shop.GetMoneyButton.Interactable);
        Assert.Equal(1f, group.Alpha);
        // The lottery button dims with the ads, but whether it can be pressed follows the money alone.
        Assert.Equal(1f, lottery.Alpha);
        Assert.Equal(affordable, shop.LotteryButton.Interactable);
        PopupWorld.GameAds.CanShowRewarded.Value = false;
        Assert.Equal(UIWindowX.UnavailableAdAlpha, lottery.Alpha);
        Assert.Equal(affordable, shop.LotteryButton.Interactable);
    }
}
