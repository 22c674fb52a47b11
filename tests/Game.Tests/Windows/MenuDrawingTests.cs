/*
 * Draws the main menu and the in-level display in a desktop host and checks colours in the
 * captured frame. Each test calls Open with the values to save, steps the host until fades and
 * bars have settled, and captures one frame to sample. Rectangles are looked up by path through
 * Find; At reads one point of a rectangle and Count scans its whole area, both turning upward Y
 * into top-down capture rows. Open writes shared static state (the saved record, SDK settings,
 * assets) before it builds the scene, so that order has to stay.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

[Trait(Display.Category, Display.Name)]
public class MenuDrawingTests
{
    /// <summary>The main scene in the window with a saved record, stand-ins where services are missing, and the level-flow double.</summary>
    private static (DesktopHost Host, LevelFlowDouble Flow) Open(Action<GameData> saved)
    {
        var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Filled in by the callback below; the null-forgiving value holds only because host.Open
        // runs that callback before Open returns the tuple.
        LevelFlowDouble flow = null!;
        host.Open(_ =>
        {
            var game = new GameData();
            saved(game);
            // Saved before the scene is instantiated, so that the windows come up with these
            // values.
            MSave.SaveGameData(game);
            SdkSettings.Current = new SdkSettings { Links = { VideoPanel = "https://example.com/videos" } };
            // Drops templates an earlier test registered, then loads the content the scene is
            // built from; both must precede Instantiate.
            Assets.Clear();
            GameContent.Load();
            // LevelFlowDouble plays the level flow here, so the scene's own manager has to be left
            // out before the scene is built.
            Glimmoth.Content.Levels.GameplayManager.LeaveOutOfMainScene();
            MainScene.Instantiate();
            // StandIn registers a substitute only when the container resolves nothing, so these
            // calls follow Instantiate; run earlier, they would fill the place before the scene
            // had registered its own service.
            MenuWorld.StandIn<CShop>(App.Common);
            MenuWorld.StandIn<CSound>(App.Common);
            MenuWorld.StandIn<CInput>(Modules.All);
            flow = LevelFlowDouble.Start();
        });
        return (host, flow);
    }

    private static T Find<T>(DesktopHost host, string path) where T : class
    {
        var obj = host.Runtime.Scene.FindPath(path) ?? throw new ArgumentException("nothing at " + path);
        // A UiRect is the object's transform, so it is taken by a cast, while other types are
        // looked up as components. Null from either route throws with the type and path, which
        // makes a changed layout easy to place.
        return (typeof(T) == typeof(UiRect) ? obj.Transform as T : obj.GetComponent<T>()) ?? throw new ArgumentException($"no {typeof(T).Name} at {path}");
    }

    /// <summary>The captured pixel at a point of a rectangle's local space (capture rows run top-down).</summary>
    private static Color At(CapturedFrame frame, UiRect rect, Vector2 local)
    {
        // The transformed point is used directly as pixel coordinates, with fractions cut off. In
        // a frame 1000 high, a Y of 100 reads row 1000 - 1 - 100 = 899.
        var p = rect.TransformPoint(new Vector3(local, 0));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    private static int Count(CapturedFrame frame, UiRect rect, Func<Color, bool> match)
    {
        // Steps by two pixels both ways, so a 100 by 40 rectangle yields 50 x 20 = 1000 samples.
        // The thresholds in the tests are counts of these samples, about a quarter of the real
        // pixels; changing the step means rescaling them.
        var r = rect.ScreenRect();
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y += 2)
        for (int x = (int)r.XMin; x < (int)r.XMax; x += 2)
            if (match(frame.GetPixel(x, frame.Height - 1 - y))) n++;
        return n;
    }

    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
    /// <summary>
    /// Green has to lead both other channels by a margin, so white and grey do not pass however
    /// bright they are.
    /// </summary>
    private static bool Greenish(Color c) => c.G > c.R + 0.15f && c.G > c.B + 0.1f;
    /// <summary>
    /// The cap on blue is what keeps white glyphs from counting as gold.
    /// </summary>
    private static bool Golden(Color c) => c.R > 0.8f && c.G > 0.55f && c.B < 0.45f;

    [Fact]
    public void The_main_menu_draws_its_counters_level_ribbon_strip_and_buttons_over_the_scene()
    {
        Display.Require();
        var (host, _) = Open(g =>
        {
            // The saved level counts from zero: 6 is shown as LEVEL 7.
            g.Level.Value = 6;
            g.Money.Value = 1250f;
            g.Lootboxes.Value = 2;
        });
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // host when the test ends.
        using var _host = host;
        const string menu = MenuWorld.Menu;
        host.Step(75); // the fade lifts over a second
        var frame = host.Capture();
        host.SaveScreenshot(Path.Combine(TestSupport.Display.ScreenshotDir, "window-main.png"));

        // The labels fit with the window's own font, too.
        var window = host.Runtime.Scene.FindPath(MenuWorld.Manager + "/UIMain")!;
        Assert.Empty(LabelFitTests.Overflows(window));

        // Nothing covers the scene in the middle: the camera's background shows through the blocker.
        var camera = Camera.Main!;
        Assert.True(CapturedFrame.Distance(camera.BackgroundColor, frame.GetPixel(360, 760)) < 0.05f, $"scene: {frame.GetPixel(360, 760)}");

        var play = Find<UiRect>(host, menu + "/PlayButton");
        // Samples the button's face away from its local origin; the white label is checked
        // separately by the count below.
        Assert.True(Greenish(At(frame, play, new Vector2(-150f, -30f))), $"play button: {At(frame, play, new Vector2(-150f, -30f))}");
        Assert.True(Count(frame, Find<UiRect>(host, menu + "/PlayButton/Label"), White) > 150, "the PLAY label");

        var money = Find<UiRect>(host, menu + "/Money/Amount");
        Assert.True(Count(frame, money, White) > 60, "money digits");
        Assert.True(Count(frame, Find<UiRect>(host, menu + "/Money/Icon"), Golden) > 60, "the coin");

        var ribbon = Find<UiRect>(host, menu + "/LevelRibbon");
        var band = At(frame, ribbon, new Vector2(-180f, 12f));
        Assert.True(band.R > 0.7f && band.G < 0.45f, $"ribbon: {band}");
        Assert.True(Count(frame, Find<UiRect>(host, menu + "/LevelRibbon/LevelText"), White) > 150, "LEVEL 7");

        // The strip: reached levels gold, the current one (7: the second slot) lit, and the page's last level,
        // a boss, in the boss icon's red.
        var strip = Find<UILevelProgress>(host, menu + "/LevelProgress");
        // The page starts at level 6, so a slot's index is its level minus 6: Icons[0] is level 6
        // and Icons[4] is level 10.
        Assert.True(Golden(At(frame, strip.Icons[0].Rect, Vector2.Zero)), $"level 6: {At(frame, strip.Icons[0].Rect, Vector2.Zero)}");
        var locked = At(frame, strip.Icons[4].Rect, Vector2.Zero);
        Assert.True(locked.R > 0.7f && locked.G < 0.45f && locked.B < 0.45f, $"level 10: {locked}");
        Assert.True(Count(frame, (UiRect)strip.ProgressFX!.Transform, Golden) > 100, "the current level's glow");

        var settings = At(frame, Find<UiRect>(host, menu + "/SettingsButton"), new Vector2(-36f, 0f));
        Assert.True(settings.B > settings.R + 0.2f, $"settings button: {settings}");
        var wheel = Find<UiRect>(host, menu + "/FortuneWheel/FortuneWheelButton/Wheel");
        Assert.True(frame.DistinctColors() > 200);
        // Red and blue samples are both required, so a wheel drawn in a single colour fails.
        Assert.True(Count(frame, wheel, c => c.R > 0.8f && c.G < 0.45f) > 10 && Count(frame, wheel, c => c.B > 0.75f && c.R < 0.45f) > 10, "the wheel's sectors");
        var badge = At(frame, Find<UiRect>(host, menu + "/ShopButton/Badge"), new Vector2(-12f, 10f));
        Assert.True(badge.R > 0.75f && badge.G < 0.45f, $"shop badge: {badge}");
        Assert.True(Count(frame, Find<UiRect>(host, menu + "/ShopButton"), c => c.R > 0.85f && c.G > 0.4f && c.G < 0.7f && c.B < 0.4f) > 200, "orange shop");
    }

    [Fact]
    public void The_in_level_display_draws_the_level_bar_counters_keys_weapon_dial_and_praise_mid_level()
    {
        Display.Require();
        var (host, flow) = Open(g =>
        {
            g.Level.Value = 11;
            g.Money.Value = 342.5f;
            g.Lootboxes.Value = 1;
        });
        using var _host = host;
        const string display = MenuWorld.Display;
        host.Step(75);
        // The window is opened and gameplay started before Player is read; the null-forgiving
        // access below relies on the flow double having set the player by then.
        UIManagerX.Windows.Resolve<CUIGameplay>()!.Open.Execute();
        flow.Contract.StartGameplay.Execute();
        var player = flow.Contract.Player.Value!;
        var pickup = Assets.Require<Quorvel.Glimmoth.Configs.WeaponConfig>("Configs/WeaponConfig/PickupHose");
        player.Weapon.Value = pickup;
        // Less than the full work time, so that the dial is drawn partly run down.
        player.WeaponTimer.Value = pickup.WorkTime * 0.6f;
        // 10 of 16 is 62.5 %, which the progress text is expected to show as 62%.
        flow.Paint(10, 16);
        host.Step(20); // the praise for 10 painted humans is up, the bar has glided to 62%
        var frame = host.Capture();
        host.SaveScreenshot(Path.Combine(TestSupport.Display.ScreenshotDir, "window-gameplay.png"));

        var window = host.Runtime.Scene.FindPath(MenuWorld.Manager + "/UIGameplay")!;
        Assert.Empty(LabelFitTests.Overflows(window));
        Assert.Equal("62%", Find<UiText>(host, display + "/Progress/ProgressText").Text);

        // The bar: the level's colour up to 62 %, the translucent back after it.
        var scheme = flow.Contract.ColorConfig.Value!;
        var back = Find<UiRect>(host, display + "/Progress/ProgressBack");
        float w = back.Rect.Width;
        // Measured from the bar's left edge, with the local origin at its centre: for a width of
        // 400 this is -200 + 120 = -80, at 30 % and inside the fill. The later sample at 85 %
        // gives 140, beyond the fill's end at 50.
        var filled = At(frame, back, new Vector2(-w / 2f + w * 0.3f, -4f));
        Assert.True(CapturedFrame.Distance(scheme.ProgressBarColor, filled) < 0.2f, $"fill {filled} vs {scheme.ProgressBarColor}");
        var empty = At(frame, back, new Vector2(-w / 2f + w * 0.85f, -4f));
        Assert.True(CapturedFrame.Distance(scheme.ProgressBarColor, empty) > 0.3f, $"the unfilled part {empty}");

        Assert.True(Count(frame, Find<UiRect>(host, display + "/Progress/CurrentLevel/Number"), White) > 20, "current level 12");
        Assert.True(Count(frame, Find<UiRect>(host, display + "/Money/Amount"), White) > 60, "money 342.5");
        Assert.True(Count(frame, Find<UiRect>(host, display + "/KeyOn1"), Golden) > 20, "the first key, filled");
        // One saved lootbox fills one key, so the third slot must not show a single gold sample.
        Assert.Equal(0, Count(frame, Find<UiRect>(host, display + "/KeyOff3"), Golden));
        Assert.True(Count(frame, Find<UiRect>(host, display + "/WeaponPanel/WeaponWorkTimer"), c => c.R > 0.85f && c.G > 0.7f && c.B < 0.4f) > 40, "the weapon dial");
        Assert.True(Count(frame, Find<UiRect>(host, display + "/PopupText"), c => c.R > 0.9f && c.G > 0.75f && c.B < 0.4f) > 300, "NICE!");
        // In the middle the scene shows: the display takes no touches and covers nothing there.
        Assert.True(CapturedFrame.Distance(Camera.Main!.BackgroundColor, frame.GetPixel(360, 900)) < 0.05f);
    }
}
