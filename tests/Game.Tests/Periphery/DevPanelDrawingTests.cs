/*
 * Renders the developer panel on a DesktopHost, captures a single frame and compares sampled
 * pixels with the palette. The world, the quality module and the backdrop are built inside
 * host.Open; then the game values are set, the panel is opened and stepped for half a second, and
 * the frame is taken. At turns a point in a rect's own space into a frame pixel, and Like, InkIn
 * and ButtonIs build their tolerant checks on it. Backdrop also serves the console's drawing test.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Game.Tests.Windows;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.Quality;

namespace Game.Tests.Periphery;

/// <summary>The developer panel drawn over a level as a developer sees it, saved under docs/screenshots, with its parts' pixels checked.</summary>
[Trait(Display.Category, Display.Name)]
public class DevPanelDrawingTests
{
    private static readonly Color Cream = Color.FromHex("#FBF0DE");

    /// <summary>
    /// The transformed point is used as a pixel position with y growing upwards, while the frame
    /// counts rows from the top, hence the flip: in a frame 1280 high, y = 0 reads row 1279.
    /// Nothing is clamped, so the point must lie inside the frame.
    /// </summary>
    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    /// <summary>Pixels of a text's box in the dark ink of the panel's texts: the glyphs are drawn.</summary>
    private static int InkIn(CapturedFrame frame, UiText text)
    {
        // Samples the box every 3 units both ways, so the result counts samples and not pixels: a
        // box of 90 by 30 gives 30 × 10 = 300 of them.
        var r = text.Rect.Rect;
        int n = 0;
        for (float y = r.YMin; y < r.YMax; y += 3f)
            for (float x = r.XMin; x < r.XMax; x += 3f)
                if (CapturedFrame.Distance(Palette.Ink, At(frame, text.Transform, new Vector2(x, y))) < 0.15f) n++;
        return n;
    }

    private static void ButtonIs(CapturedFrame frame, UiButton button, Color colour, string what)
    {
        // The offset scales with the button, so buttons of different sizes share one check: a 200
        // by 100 button is sampled at (60, -30) in its own space.
        var size = ((UiRect)button.Transform).Size;
        // Below the label, inside the gloss-free lower half of the button.
        Like(colour, At(frame, button.Transform, new Vector2(size.X * 0.3f, -size.Y * 0.3f)), 0.2f, what);
    }

    [Fact]
    public void The_developer_panel_draws_its_rows_buttons_and_values_over_the_level()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        PopupWorld world = null!;
        // The world is assigned inside this callback, so nothing may use it until Open has run the
        // callback.
        host.Open(_ =>
        {
            world = DevPanelWorld.Build();
            // Stored before InitManager runs, because the panel is later expected to show "High"
            // from this stored value.
            Preferences.SetInt(QualityManager.QualityFileName, (int)Quality.High);
            var obj = new SceneObject("Quality");
            // Kept inactive until BuildQuality has finished, so that the object is switched on
            // only when fully assembled.
            obj.SetActive(false);
            var quality = Glimmoth.Content.Modules.QualityModules.BuildQuality(obj);
            obj.SetActive(true);
            quality.InitManager();
            Backdrop();
        });
        // Rounds to whole frames, since the host advances by steps: with a frame time of 0.02 s,
        // half a second would be 25 steps.
        void Run(float seconds) => host.Step((int)MathF.Round(seconds / PopupWorld.FrameTime), PopupWorld.FrameTime);
        Run(1f);
        var game = PopupWorld.Data.Game;
        game.Money.Value = 12850f;
        game.Lootboxes.Value = 2;
        game.Level.Value = 6;
        DevPanelWorld.Contract.Open.Execute();
        Run(0.5f);
        var frame = host.Capture();
        // Saved ahead of the assertions, so a failing pixel check still leaves a picture to look
        // at.
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "window-devpanel.png"));

        var panel = world.Get<UIDevPanel>();
        // The stored level counts from zero, so 6 is shown as "LEVEL 7".
        Assert.Equal(("LEVEL 7", "12850", "2", "High"), (panel.LevelText.Text, panel.MoneyAmountText.Text, panel.BoxCountText.Text, panel.QualityText.Text));
        var body = (UiRect)panel.Transform.Find("Content/Panel")!;
        Like(Cream, At(frame, body, new Vector2(body.Rect.XMin + 30f, body.Rect.YMin + 30f)), 0.1f, "panel body");
        Like(Palette.Purple, At(frame, body.Find("Title")!, new Vector2(-150f, -20f)), 0.2f, "title pill");

        ButtonIs(frame, panel.AddMoneyButton, Palette.Green, "+1000");
        ButtonIs(frame, panel.AddLootboxButton, Palette.Orange, "+1 KEY");
        ButtonIs(frame, panel.QualityButton, Palette.Blue, "quality");
        ButtonIs(frame, panel.ResetButton, Palette.Red, "reset");
        Like(Palette.Blue, At(frame, panel.NextLevelButton.Transform, new Vector2(30f, -30f)), 0.25f, "next level");
        foreach (var text in new[] { panel.LevelText, panel.MoneyAmountText, panel.BoxCountText, panel.QualityText })
            Assert.True(InkIn(frame, text) > 15, $"'{text.Text}' is drawn");
    }

    // A level under the game camera, as the windows stand over it in play.
    internal static void Backdrop()
    {
        // Reads PopupWorld.Config, so the world has to be built before this method is called.
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        var light = new SceneObject("Directional Light").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        // The remainder keeps the index in range for short lists: with three or more schemes it is
        // 2, with one or two it is 0. An empty list would throw a DivideByZeroException.
        var scheme = core.ColorConfigs[2 % core.ColorConfigs.Count];
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        // The background matches the fog, so distant geometry fades into the same colour as the
        // empty sky.
        cam.BackgroundColor = scheme.FogLightningColor;
        // The level is optional: without a registered template the scene is simply left without
        // one.
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();
    }
}
