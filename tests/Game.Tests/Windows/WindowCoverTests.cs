/*
 * Covers game windows with the developer panel at a chosen moment, uncovers them and plays them to
 * their end. The Cases table holds the scripts by name, and one theory runs each in the same
 * order: Open, F1, WhileCovered, the covered time, F1 again, Play. CoverWorld wraps a BonusWorld
 * with the steps the scripts share. Scripts call Promise for the amounts they read off the screen,
 * and the theory compares the sum with the change in the player's money, so a lost or doubled
 * payment shows as a difference. Note and the kept wheel widget carry state across the cover.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using Sdk.Device;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// Every game window covered by another window (the developer panel, opened and closed with F1 as a developer
/// does) and uncovered again, at the moment of its life that the case names, then played to its end through
/// the pointer: it must end where it normally ends and pay exactly what it showed.
/// </summary>
public class WindowCoverTests
{
    /// <summary>
    /// A case: <see cref="Open"/> brings the window to the moment of the cover and returns it; the cover lasts
    /// <see cref="CoveredFor"/> seconds, in which <see cref="WhileCovered"/> happens; <see cref="Play"/> plays the
    /// window to its end after the cover and returns the window on top at the end. Both add the money the window
    /// showed to <see cref="CoverWorld.Promised"/>.
    /// </summary>
    public sealed record Case(Func<CoverWorld, UIBaseX> Open, Func<CoverWorld, UIBaseX, UIBaseX> Play, float CoveredFor = 0.3f,
        Action<Dictionary<string, JsonObject>>? Edit = null, Action? Before = null, Action<CoverWorld>? WhileCovered = null);

    /// <summary>
    /// Read from the configuration on each use and not stored, because the table below is built
    /// before any world exists; the scripts run after CoverWorld.Start.
    /// </summary>
    private static float Delay => PopupWorld.Config.Core.NoThanksButtonDelay;

    /// <summary>
    /// Building the table runs none of the scripts; the theory runs one per world. An amount must
    /// be promised once, on whichever side of the cover its text is readable.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new(StringComparer.Ordinal)
    {
        ["main menu"] = new(
            w => w.Get<UIMain>(),
            (w, menu) => w.TapTo(((UIMain)menu).SettingsButton, w.Get<UISettings>())),
        ["in-level display"] = new(
            w => w.Opened<CUIGameplay, UIGameplay>(),
            (w, display) => w.TapTo(((UIGameplay)display).SettingsButton, w.Get<UISettings>())),
        ["level failed, covered while its ring runs"] = new(
            w =>
            {
                // The in-level display goes underneath first, since it is the window left on top
                // when the failed-level window closes.
                w.Opened<CUIGameplay, UIGameplay>();
                var fail = w.Opened<CUIFail, UIFail>();
                w.Run(1f);
                // The ring empties as time passes, and Play wants it at least 0.05 lower than
                // this. With 0.8 noted, 0.01 to 0.75 passes, while a ring started over at full
                // would fail.
                w.Note = fail.TimerProgressImage.FillAmount;
                return fail;
            },
            (w, window) =>
            {
                var fail = (UIFail)window;
                // The ring went on from where it was and still offers the continue.
                Assert.InRange(fail.TimerProgressImage.FillAmount, 0.01f, w.Note - 0.05f);
                Assert.True(PopupWorld.Pressable(fail.ContinueButton));
                w.Run(Delay);
                w.Tap(fail.NoThanksButton);
                Assert.Equal(["ChangeLevel 0"], w.Requests);
                return w.Get<UIGameplay>();
            }),
        ["level failed, its offer runs out while covered"] = new(
            w =>
            {
                w.Opened<CUIGameplay, UIGameplay>();
                return w.Opened<CUIFail, UIFail>();
            },
            (w, window) =>
            {
                var fail = (UIFail)window;
                // Six covered seconds outlast the offer, so the continue is gone and the no-thanks
                // button can be tapped without waiting out the delay.
                Assert.False(fail.ContinueButton.SceneObject.ActiveInHierarchy);
                w.Tap(fail.NoThanksButton);
                Assert.Equal(["ChangeLevel 0"], w.Requests);
                return w.Get<UIGameplay>();
            },
            CoveredFor: 6f),
        ["level complete, covered while it counts"] = new(
            w => w.Win(100f, 0.3f),
            (w, window) =>
            {
                var win = (UIWin)window;
                w.Run(Delay + 0.1f);
                // The reward was still counting up at the cover, so the amount is read here, just
                // before it is taken.
                w.Promise(win.RewardText);
                w.Tap(win.NoThanksButton);
                return w.Until(w.Get<UIGift>());
            }),
        ["level complete, covered while its coins fly"] = new(
            w => w.Decline(w.Win(100f, Delay + 0.1f)),
            (w, _) => w.Until(w.Get<UIGift>()),
            CoveredFor: 0.1f),
        ["level complete, its coins land while covered"] = new(
            w => w.Decline(w.Win(100f, Delay + 0.1f)),
            (w, _) => w.Until(w.Get<UIGift>()),
            CoveredFor: 3f),
        ["level complete, its ad ends while covered"] = new(
            w =>
            {
                var win = w.Win(100f, 1f);
                // The ad pays the multiplied reward, so that text is promised, and before the tap
                // while it is still on screen.
                w.Promise(win.MultipleRewardText);
                w.Tap(win.NextLevelButton);
                w.Run(0.2f);
                return win;
            },
            (w, _) => w.Until(w.Get<UIGift>()),
            WhileCovered: w =>
            {
                // The ad completes and the three seconds pass under the panel; the theory then
                // checks that nothing has opened above it, though the gift window is next.
                Assert.True(PopupWorld.Sdk.CompleteAd());
                w.Run(3f);
            }),
        ["gift, covered while it offers the gift"] = new(
            w =>
            {
                PopupWorld.Data.Game.Level.Value = 4;
                var gift = w.Opened<CUIGift, UIGift>();
                w.Run(1.1f);
                Assert.True(gift.GetGiftPanel.ActiveSelf);
                w.Note = gift.BestRewardAmount;
                return gift;
            },
            (w, window) =>
            {
                var gift = (UIGift)window;
                // The same gift as before the cover, not a new draw.
                Assert.True(gift.GetGiftPanel.ActiveSelf);
                Assert.Equal(w.Note, gift.BestRewardAmount);
                w.Run(0.5f);
                w.Promise(gift.GiftAmountText);
                w.Tap(gift.GetGiftButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                Assert.Equal(["NextLevel"], w.Requests);
                return w.Get<UIMain>();
            },
            Before: () => BonusWorld.Unlock()),
        ["gift, covered while its bar fills"] = new(
            w =>
            {
                PopupWorld.Data.Game.Level.Value = 4;
                var gift = w.Opened<CUIGift, UIGift>(settle: 0.3f);
                // The cover has to fall while the bar fills; a gift already on offer would make
                // this the previous case.
                Assert.False(gift.GetGiftPanel.ActiveSelf);
                return gift;
            },
            (w, window) =>
            {
                var gift = (UIGift)window;
                w.Run(1.5f);
                // One bar, one gift: the bar did not start over when the window was shown again.
                Assert.Equal(1, w.Bonus.Sounds.Count(s => s == SoundType.GiftProgress));
                Assert.True(gift.GetGiftPanel.ActiveSelf);
                w.Promise(gift.GiftAmountText);
                w.Tap(gift.GetGiftButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                return w.Get<UIMain>();
            },
            CoveredFor: 0.2f,
            Before: () => BonusWorld.Unlock()),
        ["present, covered once it is opened"] = new(
            w =>
            {
                var present = w.Opened<CUIPresent, UIPresent>();
                w.Run(1f);
                w.Tap(present.GetGiftButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                Assert.True(present.EarnedText.ActiveSelf);
                return present;
            },
            (w, window) =>
            {
                var present = (UIPresent)window;
                Assert.True(present.EarnedText.ActiveSelf && present.GiftAmountText.SceneObject.ActiveSelf);
                // The opened present must not offer itself again: with the button back, a second
                // ad could be watched for the same gift.
                Assert.False(present.GetGiftButton.SceneObject.ActiveSelf);
                w.Run(0.5f);
                w.Promise(present.GiftAmountText);
                w.Tap(present.NextLevelButton);
                // The money flies before the window closes, so the script waits for the menu and
                // only then looks for the request.
                w.Until(w.Get<UIMain>());
                Assert.Equal(["NextLevel"], w.Requests);
                return w.Get<UIMain>();
            },
            Edit: Money150),
        ["present, its ad ends while covered"] = new(
            w =>
            {
                var present = w.Opened<CUIPresent, UIPresent>();
                w.Tap(present.GetGiftButton);
                // Long enough for the ad to be on screen, but it is completed only after the panel
                // has opened.
                w.Run(0.2f);
                return present;
            },
            (w, window) =>
            {
                var present = (UIPresent)window;
                // The ad ended out of sight, yet the present must already be open with no further
                // tap.
                Assert.True(present.EarnedText.ActiveSelf);
                w.Run(Delay);
                w.Promise(present.GiftAmountText);
                w.Tap(present.NextLevelButton);
                w.Until(w.Get<UIMain>());
                Assert.Equal(["NextLevel"], w.Requests);
                return w.Get<UIMain>();
            },
            Edit: Money150,
            WhileCovered: _ => Assert.True(PopupWorld.Sdk.CompleteAd())),
        ["present, covered while its coins fly"] = new(
            w =>
            {
                var present = w.Opened<CUIPresent, UIPresent>();
                w.Run(1f);
                w.Tap(present.GetGiftButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                w.Run(0.5f);
                // Promised before the tap that sends the coins off; Play adds nothing more.
                w.Promise(present.GiftAmountText);
                w.Tap(present.NextLevelButton);
                return present;
            },
            (w, _) =>
            {
                w.Until(w.Get<UIMain>());
                Assert.Equal(["NextLevel"], w.Requests);
                return w.Get<UIMain>();
            },
            CoveredFor: 0.1f,
            Edit: Money150),
        ["chest room, covered after a chest is opened"] = new(
            w =>
            {
                // Three chests to open: the first before the cover leaves 2, and the two opened in
                // Play use up the rest. Each adds its own amount to the promise.
                PopupWorld.Data.Game.Lootboxes.Value = 3;
                var room = w.Opened<CUILootboxes, UILootboxes>();
                w.Run(1f);
                w.Tap(room.Lootboxes[0].OpenButton);
                w.Run(0.8f);
                w.Promise(room.Lootboxes[0].Text);
                return room;
            },
            (w, window) =>
            {
                var room = (UILootboxes)window;
                var first = room.Lootboxes[0];
                Assert.True(first.IsOpened && first.Text.SceneObject.ActiveInHierarchy);
                Assert.Equal(2, PopupWorld.Data.Game.Lootboxes.Value);
                w.Run(1f);
                foreach (var chest in room.Lootboxes.Skip(1).Take(2))
                {
                    w.Tap(chest.OpenButton);
                    w.Run(0.8f);
                    w.Promise(chest.Text);
                }
                w.Run(Delay + 0.1f);
                w.Tap(room.NoThanksButton);
                return w.Get<UIMain>();
            },
            Before: () => BonusWorld.Unlock()),
        ["shop, covered while its coins fly"] = new(
            w =>
            {
                PopupWorld.Window<CUIShop>().OpenTab.Execute(0);
                var shop = w.Get<UIShop>();
                w.Run(1.5f);
                w.Tap(shop.GetMoneyButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                w.Promise(shop.GetMoneyText);
                return shop;
            },
            (w, window) =>
            {
                w.Run(3f);
                w.Tap(((UIShop)window).BackButton);
                return w.Get<UIMain>();
            },
            CoveredFor: 0.1f),
        ["shop, covered during its lottery"] = new(
            w =>
            {
                PopupWorld.Window<CUIShop>().OpenTab.Execute(0);
                var shop = w.Get<UIShop>();
                w.Run(1.5f);
                // The lottery must take one gun from this count; a second draw after the cover
                // would take two and charge twice.
                w.Note = PopupWorld.Shop.AvailableGuns.Count;
                // The price is read before the tap and counted as negative, so the theory expects
                // the money to fall by it.
                w.Promise(shop.LotteryPriceText, spent: true);
                w.Tap(shop.LotteryButton);
                w.Run(0.3f);
                return shop;
            },
            (w, window) =>
            {
                var shop = (UIShop)window;
                w.Run(8f);
                // One gun bought for one price.
                Assert.Equal(w.Note - 1, PopupWorld.Shop.AvailableGuns.Count);
                w.Tap(shop.BackButton);
                return w.Get<UIMain>();
            },
            Before: () => PopupWorld.Data.Game.Money.Value = 100_000f),
        ["fortune wheel, covered during its free spin"] = new(
            w =>
            {
                // With all its plays left the wheel spins free as soon as it opens, so no tap is
                // needed; one play is spent, leaving PlaysNumber - 1.
                PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value = PopupWorld.Config.FortuneWheel.PlaysNumber;
                return w.Spinning(w.Opened<CUIFortuneWheel, UIFortuneWheel>());
            },
            (w, wheel) => w.PrizeOfTheSpin((UIFortuneWheel)wheel, PopupWorld.Config.FortuneWheel.PlaysNumber - 1),
            CoveredFor: 0.5f,
            Before: () => BonusWorld.Unlock()),
        ["fortune wheel, its free spin ends while covered"] = new(
            w =>
            {
                PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value = PopupWorld.Config.FortuneWheel.PlaysNumber;
                return w.Spinning(w.Opened<CUIFortuneWheel, UIFortuneWheel>());
            },
            (w, wheel) =>
            {
                // The prize opens over the wheel once the wheel is on top again, and no second spin starts.
                var prize = w.Get<UIPrize>();
                // The spin ended during the fifteen covered seconds, but the theory has checked
                // that the panel stayed on top, so the prize has to open now.
                w.Run(0.5f);
                Assert.True(PopupWorld.Shows(prize));
                Assert.False(((UIFortuneWheel)wheel).Wheel!.IsPlaying);
                Assert.Equal(PopupWorld.Config.FortuneWheel.PlaysNumber - 1, PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value);
                Assert.Equal(1, w.Bonus.Sounds.Count(s => s == SoundType.FortuneWheelRotate));
                w.Run(Delay + 0.1f);
                w.Promise(prize.GiftAmountText);
                w.Tap(prize.NoThanksButton);
                // The prize returns to the wheel, not the menu, so this case ends on the window it
                // began with.
                return wheel;
            },
            CoveredFor: 15f,
            Before: () => BonusWorld.Unlock()),
        ["fortune wheel, covered during a spin paid with an ad"] = new(
            w =>
            {
                // Here the wheel waits for a tap and an ad. One of the 2 plays is spent, so 1 is
                // left.
                PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value = 2;
                var wheel = w.Opened<CUIFortuneWheel, UIFortuneWheel>();
                w.Tap(wheel.PlayButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                return w.Spinning(wheel);
            },
            (w, wheel) => w.PrizeOfTheSpin((UIFortuneWheel)wheel, 1),
            CoveredFor: 0.5f,
            Before: () => BonusWorld.Unlock()),
        ["prize, a gun"] = new(
            w =>
            {
                // A gun brings no money, so nothing is promised and the balance must not move; the
                // proof is the unlocked gun and its selection.
                var gun = PopupWorld.Shop.AvailableGuns[0];
                PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Gun, Item = gun });
                w.Run(1f);
                return w.Get<UIPrize>();
            },
            (w, window) =>
            {
                var prize = (UIPrize)window;
                var gun = prize.Prize!.Item!;
                w.Run(1f); // the entrance, played again, ends
                w.Tap(prize.GetPrizeButton);
                Assert.True(gun.IsUnlocked);
                Assert.Equal([gun], w.Bonus.Selected);
                return w.Get<UIMain>();
            }),
        ["prize, taken plain"] = new(
            w => w.Prize(250),
            (w, window) =>
            {
                var prize = (UIPrize)window;
                w.Run(Delay + 0.1f);
                w.Promise(prize.GiftAmountText);
                w.Tap(prize.NoThanksButton);
                return w.Get<UIMain>();
            }),
        ["prize, multiplied by an ad"] = new(
            w => w.Prize(250),
            (w, window) =>
            {
                var prize = (UIPrize)window;
                w.Run(0.5f);
                // Only the multiplied amount is promised: the plain prize must not be paid on top
                // of it.
                w.Promise(prize.RewardedMoneyText);
                w.Tap(prize.GetRewardedMoneyButton);
                w.Bonus.AnswerAd(AdAnswer.Watched);
                return w.Get<UIMain>();
            }),
        ["settings"] = new(
            w => w.Opened<CUISettings, UISettings>(),
            (w, window) =>
            {
                var settings = (UISettings)window;
                bool sound = PopupWorld.Data.Settings.SoundEnabled.Value;
                w.Tap(settings.SoundButton);
                Assert.Equal(!sound, PopupWorld.Data.Settings.SoundEnabled.Value);
                w.Tap(settings.BackButton);
                return w.Get<UIMain>();
            }),
        ["rate us"] = new(
            w => w.Opened<CUIRateUs, UIRateUs>(),
            (w, window) =>
            {
                w.Tap(((UIRateUs)window).RateUsButton);
                Assert.Equal([PopupWorld.StorePage], w.Links);
                Assert.True(PopupWorld.Data.Game.RateUsOpened.Value);
                return w.Get<UIMain>();
            }),
        ["privacy"] = new(
            w => w.Opened<CUIPrivacyPolicy, UIPrivacyPolicy>(),
            (w, window) =>
            {
                var privacy = (UIPrivacyPolicy)window;
                w.Tap(privacy.PrivacyPolicyButton);
                Assert.Single(w.Links);
                w.Tap(privacy.ContinueButton);
                Assert.True(PopupWorld.Data.Game.PrivacyPolicyAccepted.Value);
                return w.Get<UIMain>();
            }),
    };

    /// <summary>
    /// Only names are handed to the runner, since the cases hold delegates; the theory looks each
    /// one up again.
    /// </summary>
    public static TheoryData<string> Windows => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_covered_and_uncovered_plays_to_its_end_and_pays_what_it_showed(string name)
    {
        var c = Cases[name];
        using var w = CoverWorld.Start(c.Edit, c.Before);
        // Read after Before has run, so that money a case grants itself does not count as a
        // payment.
        float money = PopupWorld.Data.Game.Money.Value;
        var window = c.Open(w);
        Assert.Same(window, PopupWorld.Top);

        w.PressF1();
        var panel = w.Get<UIDevPanel>();
        Assert.Same(panel, PopupWorld.Top);
        Assert.False(PopupWorld.Shows(window));
        c.WhileCovered?.Invoke(w);
        w.Run(c.CoveredFor);
        // What falls due under the cover, such as the next window after a payment, must wait and
        // not open above the panel.
        Assert.Same(panel, PopupWorld.Top);
        w.PressF1();
        Assert.False(PopupWorld.Shows(panel));
        Assert.DoesNotContain(panel, w.World.Stack);

        var end = c.Play(w, window);
        Assert.Same(end, PopupWorld.Top);
        Assert.True(PopupWorld.Shows(end));
        // The wheel cases end on the covered window itself, which then stays open.
        if (end != window) Assert.Equal(VisibilityState.Closed, window.State);
        Assert.False(PopupWorld.Shows(panel));
        // For a present of 150 the balance must have grown by exactly that, to two decimals; a
        // double payment would be 150 too high, a lost one 150 too low.
        Assert.Equal(money + w.Promised, PopupWorld.Data.Game.Money.Value, 2);
        Assert.Empty(w.Bonus.Log.Errors);
    }

    /// <summary>Money of exactly 150 from the present (the upper bound is excluded).</summary>
    private static void Money150(Dictionary<string, JsonObject> json) =>
        json["ShopConfig/ShopConfig.json"]["presentDropChances"] = JsonNode.Parse(
            """{"None":{"DropChance":100,"MinMoneyGift":150,"MaxMoneyGift":151},"Skin":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"Gun":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0}}""");
}

/// <summary>Every window of the game over the main menu, with the developer option on so that F1 opens the developer panel.</summary>
public sealed class CoverWorld : IDisposable
{
    public BonusWorld Bonus { get; }
    /// <summary>The money the windows showed they would pay, added up as a player reads it.</summary>
    public float Promised { get; private set; }
    /// <summary>A value a case keeps from before the cover.</summary>
    public float Note { get; set; }
    /// <summary>Addresses handed to the link opener.</summary>
    public List<string> Links { get; } = new();

    private CoverWorld(BonusWorld bonus)
    {
        Bonus = bonus;
        // The launcher is set through a static call and so is not tied to this world: it is
        // replaced here and taken out again in Dispose. Links are noted in the list instead of
        // being opened.
        UrlOpener.SetLauncher(psi =>
        {
            Links.Add(string.Join(" ", psi.ArgumentList));
            return true;
        });
    }

    public static CoverWorld Start(Action<Dictionary<string, JsonObject>>? edit, Action? before)
    {
        // The edit shapes the configuration as the world is built, while before runs on the
        // finished world, ahead of any window the case opens.
        var w = new CoverWorld(BonusWorld.Start(edit, beforeWindows: DeveloperTools.Register));
        before?.Invoke();
        return w;
    }

    public PopupWorld World => Bonus.World;
    public List<string> Requests => World.Requests;
    public T Get<T>() where T : UIBaseX => Bonus.Get<T>();
    public void Run(float seconds) => Bonus.Run(seconds);
    public void Tap(UiButton button) => Bonus.Tap(button);

    public void PressF1()
    {
        // The same key opens the panel and closes it, so calls must come in pairs. Two frames pass
        // before the caller looks.
        Bonus.Host.Input.TapKey(Key.F1);
        Bonus.Host.Step(2);
    }

    /// <summary>Opens a window through its contract and lets its entrance end.</summary>
    public TWindow Opened<TContract, TWindow>(float settle = 1f) where TContract : WindowContract<TContract>, new() where TWindow : UIBaseX
    {
        PopupWorld.Window<TContract>().Open.Execute();
        Run(settle);
        return Get<TWindow>();
    }

    /// <summary>The level-complete window for a reward, opened over the in-level display, <paramref name="after"/> seconds on.</summary>
    public UIWin Win(float reward, float after)
    {
        PopupWorld.Window<CUIGameplay>().Open.Execute();
        // The reward is set before the level-complete window opens, so that the window finds it
        // there.
        World.Gameplay.LevelReward.Value = reward;
        PopupWorld.Window<CUIWin>().Open.Execute();
        Run(after);
        return Get<UIWin>();
    }

    /// <summary>Takes the level's reward plain: the coins start to fly.</summary>
    public UIWin Decline(UIWin win)
    {
        // The amount is promised while its text can still be read, and the wait is kept short so
        // that the coins are still in the air on return.
        Promise(win.RewardText);
        Tap(win.NoThanksButton);
        Run(0.05f);
        return win;
    }

    /// <summary>The prize window for a money prize, as the wheel opens it.</summary>
    public UIPrize Prize(int amount)
    {
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Money, Amount = amount });
        Run(0.5f);
        return Get<UIPrize>();
    }

    /// <summary>Lets the wheel turn a while and keeps the turning widget.</summary>
    public UIFortuneWheel Spinning(UIFortuneWheel wheel)
    {
        Run(1f);
        // Fails at once if the wheel is at rest, as a cover at that moment would test nothing. The
        // widget is kept so that PrizeOfTheSpin can tell it from one made anew.
        Assert.True(wheel.Wheel!.IsPlaying);
        _widget = wheel.Wheel;
        return wheel;
    }

    /// <summary>The spin goes on on the same widget to its prize, which spends one play and is taken plain.</summary>
    public UIBaseX PrizeOfTheSpin(UIFortuneWheel wheel, int playsLeft)
    {
        // A wheel rebuilt when it was shown again would be another object and would have lost the
        // running spin.
        Assert.Same(_widget, wheel.Wheel);
        var prize = Get<UIPrize>();
        Assert.True(Bonus.RunUntil(() => PopupWorld.Shows(prize), 20f), "the spin ends in its prize");
        Assert.Equal(playsLeft, PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value);
        Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        Promise(prize.GiftAmountText);
        Tap(prize.NoThanksButton);
        return wheel;
    }

    /// <summary>
    /// Null until Spinning has run, so PrizeOfTheSpin must come after it in the same world.
    /// </summary>
    private Quorvel.Glimmoth.UI.FortuneWheel? _widget;

    /// <summary>Taps a button and expects the window it opens.</summary>
    public UIBaseX TapTo(UiButton button, UIBaseX opens)
    {
        // Hands back the expected window without checking it; the theory asserts that it is on top
        // and shown.
        Tap(button);
        Run(0.5f);
        return opens;
    }

    /// <summary>Runs until the window shows on top.</summary>
    public UIBaseX Until(UIBaseX window)
    {
        // Waits at most ten game seconds, and a failure names the window that did not arrive.
        Assert.True(Bonus.RunUntil(() => PopupWorld.Top == window && PopupWorld.Shows(window), 10f), window.GetType().Name + " on top");
        return window;
    }

    /// <summary>Adds the money a text shows ("+150", "250") to what the windows promised, or takes a price off.</summary>
    public void Promise(UiText text, bool spent = false)
    {
        // A hidden text may hold an old amount, so it is refused. The plus sign is cut off: +150
        // adds 150, and a price of 500 with spent set adds -500. A text that is not a plain number
        // throws.
        Assert.True(text.SceneObject.ActiveInHierarchy, "the amount is shown");
        float amount = float.Parse(text.Text.TrimStart('+'), CultureInfo.InvariantCulture);
        Promised += spent ? -amount : amount;
    }

    public void Dispose()
    {
        // The launcher is cleared first, so it stops writing to this world's list even if
        // disposing the inner world throws.
        UrlOpener.SetLauncher(null);
        Bonus.Dispose();
    }
}
