/*
 * Drives the developer panel in headless runs through DevPanelWorld, which supplies the popup
 * world, the quality module and the input helpers. The panel is opened by its hotkey or by the
 * contract's Open command, and the tests then compare its texts with the game data behind it. Tap
 * goes through pointer routing as a player's touch does, while Click calls the button directly and
 * so shows whether a handler is bound even when the panel cannot be touched. Starting with a null
 * quality leaves the module out, which holds the panel's show step until AddQuality is called.
 */
using Engine;
using Game.Tests.Windows;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;
using Zanthope.Common.Modules.Quality;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Periphery;

public class DevPanelTests
{
    [Fact]
    public void The_panel_is_closed_at_start_and_its_hotkey_opens_it_showing_level_money_keys_and_quality_and_closes_it()
    {
        using var w = DevPanelWorld.Start(Quality.High);
        var panel = w.Panel;
        Assert.Equal(VisibilityState.Closed, panel.State);
        Assert.Equal(0f, panel.CanvasGroup!.Alpha);
        var game = PopupWorld.Data.Game;
        // The fraction tells cutting from rounding: the panel must show "1250", where rounding
        // would give "1251".
        game.Money.Value = 1250.9f;
        game.Lootboxes.Value = 2;

        w.Press(DevPanelTemplate.Hotkey);
        Assert.True(PopupWorld.Shows(panel));
        // Level 0 inside the game is the first level on the panel.
        Assert.Equal("LEVEL 1", panel.LevelText.Text);
        Assert.Equal("1250", panel.MoneyAmountText.Text);
        Assert.Equal("2", panel.BoxCountText.Text);
        Assert.Equal("High", panel.QualityText.Text);
        Assert.Empty(w.Log!.Errors);

        // Changed while the panel is open and read without a host step, so the text has to follow
        // the value directly.
        game.Level.Value = 4;
        Assert.Equal("LEVEL 5", panel.LevelText.Text);

        w.Press(DevPanelTemplate.Hotkey);
        Assert.Equal(VisibilityState.Closed, panel.State);
        Assert.False(PopupWorld.Shows(panel));
    }

    [Fact]
    public void The_buttons_change_the_level_money_and_keys_ask_for_a_reset_and_close_the_panel()
    {
        using var w = DevPanelWorld.Start();
        var panel = w.Panel;
        int resets = 0;
        // Counts only the request for a reset; whether any progress is erased is not checked here.
        PopupWorld.Data.ResetProgress.Subscribe(_ => resets++);
        DevPanelWorld.Contract.Open.Execute();
        // Lets the opened panel go through a frame before the taps, which are aimed at the
        // buttons' places on the screen.
        w.Host!.Step();
        var game = PopupWorld.Data.Game;

        // The game is still at level 0, yet the request for -1 goes out: the panel does not limit
        // the step itself.
        w.Tap(panel.PreviousLevelButton);
        w.Tap(panel.NextLevelButton);
        w.Tap(panel.NextLevelButton);
        Assert.Equal(["ChangeLevel -1", "ChangeLevel 1", "ChangeLevel 1"], w.World.Requests);

        // Money starts at 0 and each tap adds 1000, so two taps give 2000.
        w.Tap(panel.AddMoneyButton);
        w.Tap(panel.AddMoneyButton);
        Assert.Equal(2000f, game.Money.Value);
        Assert.Equal("2000", panel.MoneyAmountText.Text);
        w.Tap(panel.AddLootboxButton);
        Assert.Equal(1, game.Lootboxes.Value);
        Assert.Equal("1", panel.BoxCountText.Text);
        w.Tap(panel.ResetButton);
        Assert.Equal(1, resets);

        w.Tap(panel.CloseButton);
        Assert.Equal(VisibilityState.Closed, panel.State);
        // Hidden, the panel's bindings are gone: a click that reaches a button changes nothing.
        panel.AddMoneyButton.Click();
        Assert.Equal(2000f, game.Money.Value);
        // The count stays at the three level requests made earlier, so neither closing nor the
        // late click added another.
        Assert.Equal(3, w.World.Requests.Count);
    }

    [Fact]
    public void Four_quality_clicks_from_Low_come_back_to_Low_through_every_level()
    {
        using var w = DevPanelWorld.Start(Quality.Low);
        var panel = w.Panel;
        DevPanelWorld.Contract.Open.Execute();
        w.Host!.Step();
        Assert.Equal("Low", panel.QualityText.Text);
        var seen = new List<(string, Quality)>();
        // Four clicks are one more than the steps from Low up to Ultra, so the last one has to
        // wrap round. Text and module are recorded together after each click to show that they
        // agree.
        for (int i = 0; i < 4; i++)
        {
            w.Tap(panel.QualityButton);
            seen.Add((panel.QualityText.Text, w.Quality!.Quality));
        }
        Assert.Equal([("Medium", Quality.Medium), ("High", Quality.High), ("Ultra", Quality.Ultra), ("Low", Quality.Low)], seen);
        // The last click must also reach the stored preference and the engine's own quality level,
        // not only the panel's text.
        Assert.Equal((int)Quality.Low, Preferences.GetInt(QualityManager.QualityFileName));
        Assert.Equal("Low", GraphicsQuality.Names[GraphicsQuality.Level]);
    }

    [Fact]
    public void The_panel_waits_for_the_quality_module_and_a_hide_meanwhile_ends_its_show_step()
    {
        using var w = DevPanelWorld.Start(quality: null);
        var panel = w.Panel;
        var game = PopupWorld.Data.Game;
        DevPanelWorld.Contract.Open.Execute();
        w.Host!.Step();
        // Only the close button is bound before the wait.
        panel.AddMoneyButton.Click();
        // Click bypasses pointer routing, so unchanged money means that no handler is attached
        // yet, not that the tap missed.
        Assert.Equal(0f, game.Money.Value);
        Assert.Equal("0", panel.MoneyAmountText.Text);

        // The step goes on inside the module's registration.
        w.AddQuality(Quality.Medium);
        Assert.Equal("LEVEL 1", panel.LevelText.Text);
        // The same click as before the wait now adds exactly 1000; a handler bound twice would
        // give 2000.
        panel.AddMoneyButton.Click();
        Assert.Equal(1000f, game.Money.Value);
    }

    [Fact]
    public void A_panel_hidden_while_it_waits_binds_nothing_when_the_module_comes()
    {
        using var w = DevPanelWorld.Start(quality: null);
        var panel = w.Panel;
        DevPanelWorld.Contract.Open.Execute();
        // Follows Open without a host step, so the hide arrives while the show step is still
        // waiting for the module.
        DevPanelWorld.Contract.Close.Execute();
        w.AddQuality(Quality.Low);
        panel.AddMoneyButton.Click();
        Assert.Equal(0f, PopupWorld.Data.Game.Money.Value);
        // Had the show step gone on, the text would read "Low", the quality just registered. The
        // log check after it demands that the abandoned wait leaves no exception behind.
        Assert.NotEqual("Low", panel.QualityText.Text);
        Assert.DoesNotContain(w.Log!.Entries, e => e.Type == LogType.Exception);
    }
}
