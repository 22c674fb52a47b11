/*
 * Tests the main menu, its level strip and the hand-over to the in-level display by acting on a
 * running scene and reading back what the windows show. Each test builds a MenuWorld of its own,
 * seeds it through the saved, config or beforeFlow callbacks, and disposes it at the end. Changes
 * then arrive either as new values in the game data or as taps sent through the pointer;
 * LevelFlowDouble plays the level flow, publishing levels, players and progress and counting
 * starts. Tests that tap first call SettleFade, then step frames, because the start of play comes
 * a frame after its cause.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Device;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class MainMenuTests
{
    private const string Play = MenuWorld.Menu + "/PlayButton";

    [Fact]
    public void The_game_starts_at_its_menu_and_the_play_button_starts_the_level_shown_by_the_in_level_display()
    {
        using var w = new MenuWorld(saved: g =>
        {
            // Levels are stored from zero, so 7 must read as LEVEL 8 here and as 8 and 9 on the
            // display.
            g.Level.Value = 7;
            // The fraction is high on purpose: rounding to the nearest would show 1235 and not
            // 1234.
            g.Money.Value = 1234.9f;
            g.Lootboxes.Value = 2;
        });
        // After the first load the menu is open, drawn over the scene, with the saved progress.
        Assert.Equal(VisibilityState.Opened, w.MainMenu.State);
        Assert.Equal("1234", w.TextAt(MenuWorld.Menu + "/Money/Amount"));
        Assert.Equal("LEVEL 8", w.TextAt(MenuWorld.Menu + "/LevelRibbon/LevelText"));
        Assert.Equal("2", w.TextAt(MenuWorld.Menu + "/Keys/Amount"));

        // The strip shows the page of levels 5 to 9; the current one (the third slot) is marked.
        var strip = w.MainMenu.UiLevelProgress;
        var marker = strip.ProgressFX!;
        Assert.True(marker.ActiveSelf);
        // The slot is the level's remainder by the five icons: 7 % 5 = 2, with the page starting
        // at 7 - 2 = 5.
        Assert.Equal(strip.Icons[2].Transform.Position, marker.Transform.Position);
        var list = w.Data.LevelProgressDataList;
        for (int i = 0; i < strip.Icons.Count; i++)
        {
            int level = 5 + i;
            // A level past the end of the data list counts as a default one. Bonus and boss slots
            // are skipped because their icons stay white whether reached or not, so the locked and
            // unlocked colours say nothing about them.
            var kind = level < list.Count ? list[level].LevelType : LevelType.Default;
            if (kind != LevelType.Default) continue;
            Assert.Equal(level > 7 ? strip.LockedColor : strip.UnlockedColor, strip.Icons[i].Color);
        }

        // The fade lifts; a press on the play button through the pointer starts play one frame after the click.
        w.SettleFade();
        // Checked before the tap, so that the single start counted below can only come from the
        // press.
        Assert.Equal(0, w.Flow.StartCount);
        w.Host.TapUi(Play);
        w.Host.Step(2);
        Assert.Equal(1, w.Flow.StartCount);
        Assert.Equal(VisibilityState.Opened, w.InLevel.State);
        Assert.Equal(VisibilityState.Closed, w.MainMenu.State);

        // The display shows the level's numbers and a progress that rises with the painted humans.
        Assert.Equal("8", w.TextAt(MenuWorld.Display + "/Progress/CurrentLevel/Number"));
        Assert.Equal("9", w.TextAt(MenuWorld.Display + "/Progress/NextLevel/Number"));
        Assert.Equal("0%", w.TextAt(MenuWorld.Display + "/Progress/ProgressText"));
        var fill = w.At<UiImage>(MenuWorld.Display + "/Progress/ProgressBack/ProgressFill");
        float last = fill.FillAmount;
        // The values must rise, since each fill is compared with the one before; the first is
        // compared with the bar at 0%.
        foreach (var (painted, shown) in new[] { (3, "30%"), (5, "50%"), (9, "90%") })
        {
            w.Flow.Paint(painted, 10);
            // Half a second lets the bar reach its target before it is read; 3 of 10 must then be
            // 0.3 to three decimals.
            w.Host.RunFor(0.5f);
            Assert.Equal(shown, w.TextAt(MenuWorld.Display + "/Progress/ProgressText"));
            Assert.True(fill.FillAmount > last, $"the bar rises: {fill.FillAmount} after {last}");
            Assert.Equal(painted / 10f, fill.FillAmount, 3);
            last = fill.FillAmount;
        }
        // Nothing of the windows or their manager complained (services that expect the real level flow's
        // fully built player may, about the double's plain one).
        var windowErrors = w.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception)
            .Where(e => e.StackTrace.Contains("Quorvel.Glimmoth.UI.", StringComparison.Ordinal)
                        || e.StackTrace.Contains("Zanthope.Common.Modules.UI.", StringComparison.Ordinal)
                        || e.Condition.Contains("[UI", StringComparison.Ordinal))
            .Select(e => e.Condition);
        Assert.Empty(windowErrors);
    }

    [Fact]
    public void After_every_load_the_window_stack_holds_only_the_menu()
    {
        using var w = new MenuWorld();
        w.SettleFade();
        for (int load = 0; load < 3; load++)
        {
            w.Host.TapUi(Play);
            w.Host.Step(2);
            Assert.Equal(VisibilityState.Opened, w.InLevel.State);
            // Load comes before AfterLoad: it replaces the level and the player and sets progress
            // back to 0 while the display is still open, and AfterLoad then opens the menu over
            // that state.
            w.Flow.Load();
            w.Flow.AfterLoad();
            w.Host.Step();
            Assert.Equal(VisibilityState.Opened, w.MainMenu.State);
            // The next pass starts with a tap, which needs the fade lifted again.
            w.SettleFade();
        }
        // Closing the menu leaves an empty stack: nothing was below it.
        MenuWorld.Window<CUIMain>().Close.Execute();
        // The logged error is the proof: it appears when the manager finds no window left to
        // return to. A display left over from one of the three loads would still be on the stack.
        Assert.Contains("[UIManagerX] Trying to open window with empty stack", w.Log.Errors);
        Assert.Equal(3, w.Flow.StartCount);
    }

    [Fact]
    public void The_play_button_pressed_before_the_player_exists_opens_the_display_a_frame_after_the_player_appears()
    {
        // With spawnPlayer false the load leaves the contract's player null, which is the state
        // the button has to wait in.
        using var w = new MenuWorld(spawnPlayer: false);
        w.SettleFade();
        w.Host.TapUi(Play);
        // Five frames are well beyond the usual one-frame delay, so a start that ignored the
        // missing player would have been counted by now.
        w.Host.Step(5);
        Assert.Equal(0, w.Flow.StartCount);
        Assert.Equal(VisibilityState.Closed, w.InLevel.State);

        w.Flow.SpawnNewPlayer();
        // Publishing the player must not start play inside the same call; the count moves only
        // with the next frame.
        Assert.Equal(0, w.Flow.StartCount);
        w.Host.Step();
        Assert.Equal(1, w.Flow.StartCount);
        Assert.Equal(VisibilityState.Opened, w.InLevel.State);
    }

    /// <summary>
    /// Only stored level 0 hides the extras; level 1 is the nearest case on the other side and
    /// already shows them.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", false)]
    [InlineData(1, "LEVEL 2", true)]
    [InlineData(41, "LEVEL 42", true)]
    public void The_level_label_counts_from_one_and_the_first_level_hides_the_shop_wheel_and_keys(int level, string label, bool extrasShown)
    {
        using var w = new MenuWorld(saved: g => g.Level.Value = level);
        Assert.Equal(label, w.TextAt(MenuWorld.Menu + "/LevelRibbon/LevelText"));
        foreach (var name in new[] { "ShopButton", "FortuneWheel", "Keys" })
            Assert.Equal(extrasShown, w.At(MenuWorld.Menu + "/" + name).ActiveSelf);
    }

    [Theory]
    [InlineData(99.9f, "99")]
    [InlineData(0.5f, "0")]
    [InlineData(100f, "100")]
    [InlineData(1234567.9f, "1234567")] // the float itself is 1234567.875
    public void Money_shows_rounded_down(float money, string shown)
    {
        using var w = new MenuWorld();
        // The amount is set after the menu has opened, so the label has to follow the change and
        // not just its first value.
        w.Game.Money.Value = money;
        Assert.Equal(shown, w.MainMenu.MoneyAmountText.Text);
    }

    /// <summary>
    /// Hours appear only when there are some: 3725 s is 1 h 2 min 5 s, while 125 s is just 02:05.
    /// 90000 s is 86400 + 3600, leaving one hour. Half a second reads 00:00 yet still counts as
    /// waiting, because the button is released at zero and not when the text runs out.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(125f, "02:05")]
    [InlineData(90000f, "01:00:00")] // a day and an hour: whole days are left out
    [InlineData(0.5f, "00:00")]
    public void A_refresh_time_shows_as_a_countdown_on_a_waiting_wheel_button(float seconds, string shown)
    {
        // A level above 0 is needed, as the first level hides the wheel altogether.
        using var w = new MenuWorld(saved: g => g.Level.Value = 3);
        var menu = w.MainMenu;
        w.Game.FortuneWheelRefreshTime.Value = seconds;
        Assert.Equal(shown, menu.FortuneWheelTimeText.Text);
        Assert.True(menu.FortuneWheelTimeText.SceneObject.ActiveSelf);
        Assert.False(menu.FortuneWheelText.SceneObject.ActiveSelf);
        Assert.False(menu.FortuneWheelLight.ActiveSelf);
        Assert.False(menu.FortuneWheelButton.Interactable);
        Assert.False(menu.FortuneWheelAnimator!.Enabled);
        Assert.Equal(UIMain.WheelWaitingAlpha, menu.FortuneWheelCanvasGroup.Alpha);

        // Reaching zero must turn back every part checked above; one left behind would give a
        // wheel that looks ready but cannot be pressed, or the reverse.
        w.Game.FortuneWheelRefreshTime.Value = 0f;
        Assert.False(menu.FortuneWheelTimeText.SceneObject.ActiveSelf);
        Assert.True(menu.FortuneWheelText.SceneObject.ActiveSelf);
        Assert.Equal("SPIN!", menu.FortuneWheelText.Text);
        Assert.True(menu.FortuneWheelLight.ActiveSelf);
        Assert.True(menu.FortuneWheelButton.Interactable);
        Assert.True(menu.FortuneWheelAnimator.Enabled);
        Assert.Equal(1f, menu.FortuneWheelCanvasGroup.Alpha);
    }

    [Fact]
    public void The_strip_shows_the_page_of_the_level_with_bonus_and_boss_levels_large_and_pulses_the_current_slot()
    {
        // No flow is started, so the strip is drawn by the direct Init calls below, after the list
        // has been filled.
        using var w = new MenuWorld(startFlow: false);
        var list = w.Data.LevelProgressDataList;
        var bonusIcon = WindowKitSprite("Art/Levels/Bonus");
        var bossIcon = WindowKitSprite("Art/Levels/Boss");
        var plain = WindowKitSprite("Art/Levels/Default");
        list.Clear();
        for (int i = 0; i < 10; i++)
            list.Add(new LevelProgressData
            {
                LevelType = i == 6 ? LevelType.Bonus : i == 9 ? LevelType.Boss : LevelType.Default,
                LevelIcon = i == 6 ? bonusIcon : i == 9 ? bossIcon : plain,
            });
        var strip = w.MainMenu.UiLevelProgress;
        strip.Init(w.Data, 7, animate: true);

        // Levels 5 to 9: 5 and 7 reached, 8 not yet, 6 a bonus and 9 a boss level.
        Assert.Equal(new[] { plain, bonusIcon, plain, plain, bossIcon }, strip.Icons.Select(i => i.Sprite));
        Assert.Equal(new[] { strip.UnlockedColor, Color.White, strip.UnlockedColor, strip.LockedColor, Color.White }, strip.Icons.Select(i => i.Color));
        // Scale follows the kind of level: 1.5 for a default one, 6 for the bonus level in slot 1
        // (level 6) and 8 for the boss in slot 4 (level 9).
        Assert.Equal(new[] { 1.5f, 6f, 1.5f, 1.5f, 8f }, strip.Icons.Select(i => i.Transform.LocalScale.X));

        // The third slot grows to 1.2 times and back in 0.6 s of real time, even with the game stopped.
        Clock.Scale = 0f;
        // 0.3 s is the middle of the pulse, where the scale peaks at 1.5 * 1.2 = 1.8; the lower
        // bound of 1.725 leaves room for frame timing.
        w.Host.RunFor(0.3f);
        Assert.InRange(strip.Icons[2].Transform.LocalScale.X, 1.5f * 1.15f, 1.5f * 1.2f + 1e-3f);
        Assert.Equal(1.5f, strip.Icons[0].Transform.LocalScale.X);
        // This makes 0.7 s in all, past the 0.6 s pulse, so the slot must be back at its base
        // scale.
        w.Host.RunFor(0.4f);
        Assert.Equal(1.5f, strip.Icons[2].Transform.LocalScale.X, 3);
        Assert.Equal(strip.Icons[2].Transform.Position, strip.ProgressFX!.Transform.Position);

        // Without animation the marker stays hidden.
        strip.Init(w.Data, 3, animate: false);
        // Level 3 lies on the first page, levels 0 to 4, which holds no bonus or boss level in
        // this list.
        Assert.False(strip.ProgressFX.ActiveSelf);
        Assert.Equal(new[] { plain, plain, plain, plain, plain }, strip.Icons.Select(i => i.Sprite));
    }

    /// <summary>
    /// The cases fit cycling + (saved - levels) % (levels - cycling) once saved reaches the level
    /// count: 52 gives 10 + 22 % 20 = 12, and 23 with ten levels cycling from 0 gives 13 % 10 = 3.
    /// Level 29 is the last real one and stays as it is; a negative level shows as 0.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 30, 10)]
    [InlineData(30, 10, 52, 12)]
    [InlineData(30, 10, 29, 29)]
    [InlineData(30, 10, -1, 0)]
    [InlineData(10, 0, 23, 3)]
    public void Past_the_last_level_the_strip_repeats_the_levels_from_the_cycling_level(int levels, int cycling, int saved, int shown)
    {
        using var w = new MenuWorld(saved: g => g.Level.Value = saved, config: json =>
        {
            json["CoreConfig/CoreConfig.json"]["cyclingLevel"] = cycling;
            // The levels come below; the authored list would not fit this cycling level.
            json["CoreConfig/CoreConfig.json"]["levels"] = new System.Text.Json.Nodes.JsonArray();
        });
        var core = App.Common.Resolve<CConfig>()!.Core;
        // Level templates are the level flow's content; the strip only counts them.
        var template = new Template("Levels/StripProbe", static root => root.AddComponent<Quorvel.Glimmoth.Components.Level>());
        core.Levels.Clear();
        for (int i = 0; i < levels; i++) core.Levels.Add(template);
        // With no level data every slot is a default one, so the colour check below can cover all
        // five.
        w.Data.LevelProgressDataList.Clear();
        // Setting the value already held would publish nothing, so the level moves away and back
        // to make the strip draw again with the new level count.
        w.Game.Level.Value = saved + 1000;
        w.Game.Level.Value = saved;

        var strip = w.MainMenu.UiLevelProgress;
        // For shown = 12 the marker sits on slot 2, with slots 0 to 2 unlocked and 3 and 4 locked;
        // for 29 it is slot 4 and nothing is locked.
        Assert.Equal(strip.Icons[shown % 5].Transform.Position, strip.ProgressFX!.Transform.Position);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i <= shown % 5 ? strip.UnlockedColor : strip.LockedColor, strip.Icons[i].Color);
    }

    /// <summary>
    /// 10000 pays for all tabs, so the dearest, talents, opens. 500 buys exactly the cheapest
    /// price, which counts as affordable, and the tie at that price goes to tab 0. 499 buys
    /// nothing: no badge, and the shop falls back to tab 0.
    /// </summary>
    [Theory]
    [InlineData(10000f, true, 2)]
    [InlineData(499f, false, 0)]
    [InlineData(500f, true, 0)]
    public void The_shop_badge_shows_when_the_cheapest_tab_is_affordable_and_the_shop_then_opens_on_the_dearest_affordable_tab(float money, bool badge, int tab)
    {
        using var w = new MenuWorld(saved: g => g.Level.Value = 2);
        var shopWindow = MenuWorld.StandIn<CUIShop>(UIManagerX.Windows);
        var tabs = new List<int>();
        // Subscribed before the tap, so the list records the tab requested by that press.
        shopWindow.OpenTab.Subscribe(tabs.Add);
        // One talent level makes the talents tab (2) the dearest: guns and clothes cost 500, talents 600.
        w.Data.UpgradesList[0].Value = 1;
        w.Game.Money.Value = money;
        // Raising the talents price must leave the minimum at 500, the price the badge is measured
        // against.
        Assert.Equal(500f, w.Shop.MinShopPrice.Value);
        Assert.Equal(badge, w.MainMenu.ShopNotification.ActiveSelf);

        w.SettleFade();
        w.Host.TapUi(MenuWorld.Menu + "/ShopButton");
        Assert.Equal([tab], tabs);
    }

    [Fact]
    public void The_settings_and_wheel_buttons_open_their_windows_and_the_video_button_opens_the_configured_link()
    {
        var opened = new List<ProcessStartInfo>();
        // The replaced launcher records the start request, so no browser opens during the test.
        UrlOpener.SetLauncher(psi =>
        {
            opened.Add(psi);
            return true;
        });
        // The link is set before the flow opens the menu, so the button finds it there when the
        // menu first shows.
        using var w = new MenuWorld(saved: g => g.Level.Value = 2, beforeFlow: _ =>
            SdkSettings.Current = new SdkSettings { Links = { VideoPanel = "https://example.com/videos" } });
        var settings = MenuWorld.StandIn<CUISettings>(UIManagerX.Windows);
        var wheel = MenuWorld.StandIn<CUIFortuneWheel>(UIManagerX.Windows);
        int settingsOpened = 0, wheelOpened = 0;
        settings.Open.Subscribe(_ => settingsOpened++);
        wheel.Open.Subscribe(_ => wheelOpened++);
        w.SettleFade();

        // Each window that opens (a real one covers the menu) is closed again before the next tap.
        var ui = Modules.All.Resolve<CUI>()!;
        foreach (var button in new[] { "SettingsButton", "FortuneWheel/FortuneWheelButton", "VideoPanelButton" })
        {
            w.Host.TapUi(MenuWorld.Menu + "/" + button);
            // Back runs only when something other than the menu is on top. The video button opens
            // a link and no window, so an unconditional Back would act on the menu itself.
            if (ui.CurrentWindow.Value != w.MainMenu) ui.Back.Execute();
            w.Host.Step();
        }
        // One opening each also shows that no button triggered another one's window.
        Assert.Equal((1, 1), (settingsOpened, wheelOpened));
        var link = Assert.Single(opened);
        Assert.Equal(UrlOpener.Opener, link.FileName);
        Assert.Equal(["https://example.com/videos"], link.ArgumentList);
        Assert.False(w.At(MenuWorld.Menu + "/DevButton").ActiveSelf);

        // The link button is shown only while the menu is.
        MenuWorld.Window<CUIMain>().Hide.Execute();
        Assert.False(w.MainMenu.VideoPanelButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_configured_link_the_video_button_is_not_offered()
    {
        // The settings live in a static, so the test puts a fresh object there itself and does not
        // rely on what it already holds.
        using var w = new MenuWorld(beforeFlow: _ => SdkSettings.Current = new SdkSettings());
        Assert.False(w.MainMenu.VideoPanelButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_stops_touches_from_reaching_the_joystick_surface_beneath_it_and_the_display_lets_them_through()
    {
        using var w = new MenuWorld();
        w.SettleFade();
        var middle = new Vector2(360f, 640f);
        var hit = UiSystem.Current.Raycast(middle);
        Assert.NotNull(hit);
        Assert.Equal("Blocker", hit!.Name);
        // The name alone could belong to a blocker of another window, so the hit must also lie
        // under the menu.
        Assert.True(hit.Transform.IsChildOf(w.MainMenu.Transform));

        w.Host.TapUi(Play);
        w.Host.Step(2);
        var below = UiSystem.Current.Raycast(middle);
        // And binds tighter than or here: hitting nothing passes at once, otherwise the hit must
        // lie outside both the display and the menu.
        Assert.True(below == null || !below.Transform.IsChildOf(w.InLevel.Transform) && !below.Transform.IsChildOf(w.MainMenu.Transform),
            $"the middle of the screen during play is {below?.Name}");
    }

    private static Sprite WindowKitSprite(string name) => Assets.Require<Sprite>(name);
}
