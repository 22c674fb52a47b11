/*
 * Runs the settings window inside a headless game and checks it through taps on its buttons.
 * Opened builds a world with the window already shown; the tests then compare the switches on
 * screen with the settings record, the sound sources or the window stack. One test builds its
 * world by hand to put a second copy of the window in the earlier folder. The level-end theory
 * adds a FrameWatch to the scene, which remembers whether the settings were drawn in any frame
 * since.
 */
using Engine;
using Engine.Audio;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class SettingsWindowTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Two calls with the same directory,
    /// one after the other, act as a restart of the game; null leaves the choice of directory to
    /// PopupWorld.
    /// </summary>
    private static PopupWorld Opened(string? dataDirectory = null)
    {
        var w = PopupWorld.Start(dataDirectory: dataDirectory, waitForAds: false);
        PopupWorld.Window<CUISettings>().Open.Execute();
        w.Run(1f); // the entrance effect ends
        return w;
    }

    [Fact]
    public void The_window_comes_from_the_second_folder_and_its_switches_are_bound_when_the_game_starts()
    {
        using var w = Opened();
        var settings = w.Get<UISettings>();
        Assert.Contains(Assets.TemplatesIn<UIBaseX>(UIManagerX.AdditionalWindowsFolder), t => t.Get<UIBaseX>() is UISettings);
        Assert.Empty(w.Log!.Errors);
        var record = PopupWorld.Data.Settings;

        // All on in a fresh game: every knob to the right, green.
        foreach (var (knob, image) in new[] { (settings.VibrationToggleRectT, settings.VibrationToggleImage),
                     (settings.SoundToggleRectT, settings.SoundToggleImage), (settings.MusicToggleRectT, settings.MusicToggleImage) })
        {
            Assert.Equal(SettingsTemplate.EnabledPosX, knob.AnchoredPosition.X);
            Assert.Equal(SettingsTemplate.EnabledColor, image.Color);
        }

        var cases = new (UiButtonAndSetting Row, Func<bool> Value)[]
        {
            (new(settings.VibrationButton, settings.VibrationToggleRectT, settings.VibrationToggleImage), () => record.VibrationsEnabled.Value),
            (new(settings.SoundButton, settings.SoundToggleRectT, settings.SoundToggleImage), () => record.SoundEnabled.Value),
            (new(settings.MusicButton, settings.MusicToggleRectT, settings.MusicToggleImage), () => record.MusicEnabled.Value),
        };
        foreach (var (row, value) in cases)
        {
            float y = row.Knob.AnchoredPosition.Y;
            // Each row starts switched on, so the first tap must turn it off and the second turns
            // it on again, both times with the knob and colour already right when Tap returns.
            w.Tap(row.Button);
            // At once, without animation: the next frame already shows the knob at its place.
            Assert.False(value());
            Assert.Equal(SettingsTemplate.DisabledPosX, row.Knob.AnchoredPosition.X);
            Assert.Equal(y, row.Knob.AnchoredPosition.Y);
            Assert.Equal(SettingsTemplate.DisabledColor, row.Image.Color);
            w.Tap(row.Button);
            Assert.True(value());
            Assert.Equal(SettingsTemplate.EnabledPosX, row.Knob.AnchoredPosition.X);
            Assert.Equal(SettingsTemplate.EnabledColor, row.Image.Color);
        }
    }

    private readonly record struct UiButtonAndSetting(Engine.UI.UiButton Button, Engine.UI.UiRect Knob, Engine.UI.UiImage Image);

    [Fact]
    public void A_settings_window_made_from_the_first_folder_would_meet_no_window_manager_and_stay_unbound()
    {
        // The first folder's windows start before the window manager registers its contract: the zone step
        // stops at that contract and the switches never get bound. That is why the template is in "Windows2/".
        const string early = "Windows/UISettingsEarly";
        // The capture starts before the host and the build so that it holds what is logged while
        // the windows start. Disposal runs the other way round, after the finally block has
        // replaced the template.
        using var log = new LogCapture();
        using var host = new HeadlessHost(frameTime: PopupWorld.FrameTime);
        try
        {
            // The early template shares the prototype of the regular one and differs in its path
            // alone, so the folder is what decides the outcome.
            var w = PopupWorld.Build(beforeWindows: static () =>
                Assets.RegisterTemplate(new Template(early, Assets.RequireTemplate(SettingsTemplate.Path).Prototype)));
            host.Step();
            // The first folder's windows are created first.
            var window = w.Manager.AllLoadedWindows.OfType<UISettings>().First();
            Assert.Contains(log.Entries, e => e.Condition.Contains("[UISettings] The window manager's contract is not registered", StringComparison.Ordinal));
            // The click goes straight to the button, since this window is never opened for a
            // pointer to reach. The value is compared with itself from before, so the check holds
            // whichever way the switch stood.
            bool before = PopupWorld.Data.Settings.SoundEnabled.Value;
            window.SoundButton.Click();
            Assert.Equal(before, PopupWorld.Data.Settings.SoundEnabled.Value);
        }
        finally
        {
            // The asset registry lives as long as the process: the path is left holding no window.
            Assets.RegisterTemplate(new Template(early, SceneObject.CreateDormant("NoWindow")));
        }
    }

    [Fact]
    public void Back_closes_the_window_and_the_rate_button_asks_for_the_rate_us_window_even_after_rating()
    {
        using var w = PopupWorld.Start(waitForAds: false);
        PopupWorld.Window<CUIMain>().Open.Execute();
        PopupWorld.Window<CUISettings>().Open.Execute();
        w.Run(1f);
        var settings = w.Get<UISettings>();
        // The text drops the fraction instead of rounding: 77.9 shows as 77, where rounding would
        // give 78.
        PopupWorld.Data.Game.Money.Value = 77.9f;
        Assert.Equal("77", settings.MoneyText.Text);
        PopupWorld.Data.Game.RateUsOpened.Value = true;

        w.Tap(settings.RateUsButton);
        // The tap leaves only a request. Nothing here answers it by opening the rate-us window, so
        // the settings are still on top for the Back tap that follows.
        Assert.Equal(["ShowRateUs True"], w.Requests);

        w.Tap(settings.BackButton);
        Assert.Equal(VisibilityState.Closed, settings.State);
        Assert.Same(w.Get<UIMain>(), PopupWorld.Top);
    }

    [Fact]
    public void The_switches_persist_across_a_restart_and_the_sound_and_music_follow_them()
    {
        // Declared outside both worlds so that it outlives them: the first run leaves its settings
        // there and the second starts from them.
        using var dir = new TempDir();
        using (var w = Opened(dir.Path))
        {
            var settings = w.Get<UISettings>();
            var (music, sound) = Sources();
            Assert.False(music.Mute);
            Assert.False(sound.Mute);
            w.Tap(settings.SoundButton);
            w.Tap(settings.MusicButton);
            Assert.True(music.Mute);
            Assert.True(sound.Mute);
            w.Tap(settings.VibrationButton);
            w.Host!.Quit();
        }
        using (var w = Opened(dir.Path))
        {
            var record = PopupWorld.Data.Settings;
            Assert.False(record.SoundEnabled.Value);
            Assert.False(record.MusicEnabled.Value);
            Assert.False(record.VibrationsEnabled.Value);
            var settings = w.Get<UISettings>();
            Assert.Equal(SettingsTemplate.DisabledPosX, settings.MusicToggleRectT.AnchoredPosition.X);
            var (music, sound) = Sources();
            Assert.True(music.Mute);
            Assert.True(sound.Mute);
            // Turning on one of the two shows that each source follows its own switch: the music
            // sounds while the other stays muted.
            w.Tap(settings.MusicButton);
            Assert.False(music.Mute);
            Assert.True(sound.Mute);
        }
    }

    /// <summary>
    /// The ways the settings lose the top of the stack. In the first three the level ends and the
    /// settings must be gone afterwards; RateUs only covers them, so they must come back.
    /// </summary>
    public enum Over { Won, ContinuedAfterFail, ReplayedAfterFail, RateUs }

    [Theory]
    [InlineData(Over.Won)]
    [InlineData(Over.ContinuedAfterFail)]
    [InlineData(Over.ReplayedAfterFail)]
    [InlineData(Over.RateUs)]
    public void Settings_opened_in_a_level_go_with_the_window_of_the_level_s_end_but_come_back_from_rate_us(Over over)
    {
        using var w = PopupWorld.Start();
        var settings = w.Get<UISettings>();
        var display = w.Get<UIGameplay>();
        PopupWorld.Window<CUIGameplay>().Open.Execute();
        w.Run(0.5f);
        w.Tap(display.SettingsButton);
        w.Run(1f);
        Assert.Same(settings, PopupWorld.Top);
        // From here on, every frame notes whether the settings are drawn.
        var drawn = new SceneObject("Watch").AddComponent<FrameWatch>();
        // No frame may run between here and the opening of the next window in the three level-end
        // branches: the settings are still drawn now, and one such frame would set Seen for good.
        drawn.Condition = () => PopupWorld.Shows(settings);
        float delay = PopupWorld.Config.Core.NoThanksButtonDelay;

        switch (over)
        {
            case Over.Won:
                // The level flow opens the level-complete window over whatever is on top.
                w.Gameplay.LevelReward.Value = 40f;
                PopupWorld.Window<CUIWin>().Open.Execute();
                var win = w.Get<UIWin>();
                // The no-thanks button comes in only after the configured delay, so the tap waits
                // a tenth of a second longer.
                w.Run(delay + 0.1f);
                w.Tap(win.NoThanksButton);
                var gift = w.Get<UIGift>();
                Assert.True(w.Host!.RunUntil(() => PopupWorld.Top == gift, 5f));
                w.Run(1.2f);
                w.Tap(gift.NextLevelButton);
                Assert.Equal(["NextLevel"], w.Requests);
                break;
            case Over.ContinuedAfterFail:
                PopupWorld.Window<CUIFail>().Open.Execute();
                w.Run(1f);
                w.Tap(w.Get<UIFail>().ContinueButton);
                w.Run(0.2f);
                Assert.True(PopupWorld.Sdk.CompleteAd());
                w.Run(0.2f);
                Assert.Equal(["Continue"], w.Requests);
                break;
            case Over.ReplayedAfterFail:
                PopupWorld.Window<CUIFail>().Open.Execute();
                w.Run(delay + 0.1f);
                w.Tap(w.Get<UIFail>().NoThanksButton);
                Assert.Equal(["ChangeLevel 0"], w.Requests);
                break;
            case Over.RateUs:
                w.Tap(settings.RateUsButton);
                Assert.Equal(["ShowRateUs True"], w.Requests);
                PopupWorld.Window<CUIRateUs>().Open.Execute(); // as the level flow answers
                w.Run(1f);
                w.Tap(w.Get<UIRateUs>().BackButton);
                w.Run(0.5f);
                Assert.Same(settings, PopupWorld.Top);
                Assert.True(PopupWorld.Shows(settings));
                // Leaves before the shared checks below, which expect the settings gone; here the
                // watch has rightly seen them.
                return;
        }
        w.Run(0.5f);
        // Covers all the frames since the watch was set, so a single frame in which the settings
        // flashed up between two windows fails the test.
        Assert.False(drawn.Seen, "the settings showed again after the level ended");
        Assert.Same(display, PopupWorld.Top);
        Assert.DoesNotContain(settings, w.Stack);
        Assert.Empty(w.Log!.Errors);
    }

    /// <summary>Notes, every frame, whether a condition held.</summary>
    private sealed class FrameWatch : Component
    {
        public Func<bool> Condition = static () => false;
        public bool Seen { get; private set; }
        /// <summary>
        /// Seen can turn true but not back. The condition is evaluated in every late update, even
        /// once Seen is true, because |= does not short-circuit.
        /// </summary>
        protected override void OnLateUpdate() => Seen |= Condition();
    }

    // The sound service's music and one-shot sources.
    private static (SoundSource Music, SoundSource Sound) Sources()
    {
        // Looks at the root objects alone, not their children, and throws if none carries the
        // service, so a host must be running.
        var service = Runtime.Current.Scene.Roots.Select(r => r.GetComponent<MSound>()).First(s => s != null)!;
        return (service.MusicSource, service.SoundSource);
    }
}
