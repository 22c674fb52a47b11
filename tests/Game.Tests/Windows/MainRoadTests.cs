using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Ads;
using Sdk.Device;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// The game's main road played end to end in the app's own scene with every real window: privacy, menu, play,
/// win with the level-complete and gift windows, the next level, a fail with its continue and its decline. The
/// windows are pressed where a player presses them, through the pointer; a scripted pilot plays the levels.
/// </summary>
public class MainRoadTests
{
    private static readonly string[] RealWindows =
        [nameof(CUIMain), nameof(CUIGameplay), nameof(CUIWin), nameof(CUIFail), nameof(CUIGift), nameof(CUIRateUs), nameof(CUIPrivacyPolicy)];

    internal sealed class Road(FlowWorld w)
    {
        public FlowWorld W { get; } = w;
        public int Coins;

        public T Window<T>() where T : UIBaseX =>
            Runtime.Current.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<T>()).Single();

        public static UIBaseX? Top => Modules.All.Resolve<CUI>()?.CurrentWindow.Value;

        public bool Shows<T>() where T : UIBaseX => Top is T t && t.State == VisibilityState.Opened && t.CanvasGroup is { Alpha: > 0.99f };

        /// <summary>Waits for the window, lets its entrance end and presses the button through the pointer.</summary>
        public void Press(UiButton button, float maxWait = 6f)
        {
            Assert.True(W.RunUntil(() => button.SceneObject.ActiveInHierarchy && button.IsInteractable(), maxWait), $"{button.Name} never became pressable");
            W.RunFor(1f);
            W.Headless!.Tap(((UiRect)button.Transform).ScreenCenter());
        }

        public void WaitFor<T>(float seconds = 10f) where T : UIBaseX =>
            Assert.True(W.RunUntil(Shows<T>, seconds), $"{typeof(T).Name} did not show; top is {Top?.Name ?? "none"}");

        /// <summary>After a load: the menu opened (perhaps under another window), the level loaded and the fade lifted.</summary>
        public void WaitForMenuOf(int level)
        {
            int starts = W.Progressions().Count(p => p.Status == "Start");
            int menus = W.OpenCount<CUIMain>();
            Assert.True(W.RunUntil(() => W.OpenCount<CUIMain>() > menus && W.Data.Game.Level.Value == level && W.Player.IsAlive()
                && W.Progressions().Count(p => p.Status == "Start") > starts, 40f), $"the menu of level {level} did not come; top is {Top?.Name}");
        }

        public void PlayFromMenu()
        {
            Press(Window<UIMain>().PlayButton);
            Assert.True(W.RunUntil(() => W.Manager.PlayStarted, 10f), "play did not start");
            Assert.True(Shows<UIGameplay>());
        }

        public void Win()
        {
            Assert.True(W.PlayToWin(new Pilot(W), 90f), $"level {W.Data.Game.Level.Value} was not won");
            W.ReleaseStick();
            WaitFor<UIWin>(8f);
        }

        /// <summary>Takes the level's reward on the level-complete window; returns what it paid.</summary>
        public float TakeReward(bool throughAd, bool watch)
        {
            var win = Window<UIWin>();
            float before = W.Data.Game.Money.Value;
            float reward = W.Gameplay.LevelReward.Value;
            Assert.True(reward > 0f);
            Coins = 0;
            using var hits = W.Data.Game.Money.Skip(1).Subscribe(_ => Coins++);
            if (throughAd)
            {
                Press(win.NextLevelButton);
                // A watched ad plays to its end before the closer closes it; left alone it is closed early.
                if (watch)
                {
                    Assert.True(W.RunUntil(() => AdMediationSdk.Current.CurrentSession != null, 1f), "no ad opened");
                    AdMediationSdk.Current.FinishAd();
                }
            }
            else Press(win.NoThanksButton);
            WaitFor<UIGift>(10f);
            return W.Data.Game.Money.Value - before;
        }

        /// <summary>Goes on from the gift window (its bar short of full), and waits for the next level's menu.</summary>
        public void NextFromGift(int next)
        {
            var gift = Window<UIGift>();
            Press(gift.NextLevelButton);
            WaitForMenuOf(next);
        }

        /// <summary>Walks off the strip's side until the level fails and its window shows.</summary>
        public void Fall(int fails)
        {
            W.Stick(new Vector2(1f, 0f));
            Assert.True(W.RunUntil(() => W.OpenCount<CUIFail>() == fails, 8f), "the fall did not fail the level");
            W.ReleaseStick();
            WaitFor<UIFail>(3f);
        }
    }

    [Theory]
    [InlineData(AdsSimulation.Normal)]
    [InlineData(AdsSimulation.FailShow)]
    public void The_main_road_runs_from_the_privacy_window_through_wins_and_fails_to_the_next_levels(AdsSimulation ads)
    {
        using var w = new FlowWorld(level: 0, game: static g => g.PrivacyPolicyAccepted.Value = false);
        SdkSettings.Current.Ads.Simulation = ads;
        var road = new Road(w);
        Assert.DoesNotContain(w.Doubles, d => RealWindows.Contains(d));
        float multiplier = App.Common.Resolve<CConfig>()!.Shop.RewardedAdsMultiplier;
        bool adsWork = ads == AdsSimulation.Normal;

        // A fresh game: the privacy window over the menu, accepted through its button.
        w.WaitForMenu();
        road.WaitFor<UIPrivacyPolicy>(2f);
        road.Press(road.Window<UIPrivacyPolicy>().ContinueButton);
        Assert.True(w.Data.Game.PrivacyPolicyAccepted.Value);
        Assert.True(road.Shows<UIMain>());

        // Level 0: won, the plain reward paid in five coins, the gift bar advanced, the next level loaded.
        road.PlayFromMenu();
        road.Win();
        float reward = w.Gameplay.LevelReward.Value;
        Assert.Equal(reward, road.TakeReward(throughAd: !adsWork, watch: false), 2);
        Assert.Equal(UIWin.PlainCoins, road.Coins);
        Assert.Equal("0%", road.Window<UIGift>().GiftProgressText.Text);
        w.RunFor(1.2f);
        Assert.Equal("20%", road.Window<UIGift>().GiftProgressText.Text);
        road.NextFromGift(1);
        Assert.True(road.Shows<UIMain>());

        // Level 1: the multiplied reward through a watched ad; when every show fails, the plain one.
        road.PlayFromMenu();
        road.Win();
        reward = w.Gameplay.LevelReward.Value;
        float paid = road.TakeReward(throughAd: true, watch: adsWork);
        Assert.Equal(adsWork ? reward * multiplier : reward, paid, 2);
        Assert.Equal(adsWork ? UIWin.MultipliedCoins : UIWin.PlainCoins, road.Coins);
        Assert.Equal(adsWork ? 1 : 0, w.Events().Count(e => e == UIWin.MultipliedRewardEvent));
        road.NextFromGift(2);

        // Level 2: a fall, then the continue through an ad (skipped, or failed to show) revives at the spawn point.
        road.PlayFromMenu();
        road.Fall(1);
        var fail = road.Window<UIFail>();
        road.Press(fail.ContinueButton, 2f);
        Assert.True(w.RunUntil(() => road.Shows<UIGameplay>(), 5f), "the continue did not bring the display back");
        var player = w.Player!;
        Assert.False(player.IsDead);
        Assert.True(Vector3.Distance(w.Level!.PlayerSpawnPoint.Position.X0Z(), player.Transform.Position.X0Z()) < 0.5f,
            $"revived at {player.Transform.Position}, not at the spawn point");
        Assert.Contains("ad_revive", w.Events());

        // A second fall, declined: the level loads again from its start.
        w.RunFor(1f);
        road.Fall(2);
        road.Press(road.Window<UIFail>().NoThanksButton, 5f);
        road.WaitForMenuOf(2);
        Assert.Equal(2, w.Progressions().Count(p => p == ("Fail", MGameplay.ProgressionName(2))));
        Assert.Equal(0f, w.Gameplay.LevelReward.Value);

        // And on: level 2 won again, level 3 reached.
        road.PlayFromMenu();
        road.Win();
        road.TakeReward(throughAd: false, watch: false);
        road.NextFromGift(3);
        Assert.Equal(3, w.Data.Game.Level.Value);
        Assert.Equal(AdMediationSdk.Current.ShowsRequested, AdMediationSdk.Current.ShowsAnswered + (AdMediationSdk.Current.CurrentSession != null ? 1 : 0));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Rate_us_opens_on_its_first_level_and_then_every_period_until_the_store_page_is_visited_and_always_from_the_settings()
    {
        using var w = new FlowWorld(level: 0, edit: static json =>
        {
            json["CoreConfig/CoreConfig.json"]["rateUsFirstLevel"] = 1;
            json["CoreConfig/CoreConfig.json"]["rateUsShowPeriod"] = 2;
        });
        var road = new Road(w);
        SdkSettings.Current.Links.StorePage = PopupWorld.StorePage;
        var opened = new List<string>();
        UrlOpener.SetLauncher(psi =>
        {
            opened.Add(string.Join(" ", psi.ArgumentList));
            return true;
        });
        w.WaitForMenu();
        var rateUs = road.Window<UIRateUs>();

        bool ShownAfterNext(int level)
        {
            w.Gameplay.NextLevel.Execute();
            road.WaitForMenuOf(level);
            w.RunFor(0.2f);
            return road.Shows<UIRateUs>();
        }

        Assert.True(ShownAfterNext(1));
        road.Press(rateUs.BackButton); // back: closed, not rated
        Assert.True(road.Shows<UIMain>());
        Assert.False(ShownAfterNext(2));
        Assert.True(ShownAfterNext(3));
        road.Press(rateUs.RateUsButton);
        Assert.Equal([PopupWorld.StorePage], opened);
        Assert.True(w.Data.Game.RateUsOpened.Value);
        Assert.False(ShownAfterNext(4));
        Assert.False(ShownAfterNext(5)); // the check passes, but the player has rated

        // The settings' rate button opens it all the same.
        road.Press(road.Window<UIMain>().SettingsButton);
        road.WaitFor<UISettings>(2f);
        road.Press(road.Window<UISettings>().RateUsButton);
        road.WaitFor<UIRateUs>(2f);
        Assert.Empty(w.Log.Errors);
    }
}
