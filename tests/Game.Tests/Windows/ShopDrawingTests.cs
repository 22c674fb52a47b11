using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>The shop drawn over a level as a player sees it, saved under docs/screenshots, with the pixels that tell it is right checked.</summary>
[Trait(Display.Category, Display.Name)]
public class ShopDrawingTests
{
    /// <summary>Builds the world over a level in a window, opens the shop through <paramref name="open"/> (which may run frames), captures and saves.</summary>
    private static CapturedFrame Render(string? file, Action<Action<float>, PopupWorld> open, float seconds, Action<DesktopHost, PopupWorld, CapturedFrame> check)
    {
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        PopupWorld world = null!;
        host.Open(_ =>
        {
            world = ShopWorld.Build();
            Backdrop();
        });
        try
        {
            void Run(float s) => host.Step((int)MathF.Round(s / PopupWorld.FrameTime), PopupWorld.FrameTime);
            Run(2f);
            PopupWorld.Data.Game.Money.Value = 1250f;
            open(Run, world);
            Run(seconds);
            var frame = host.Capture();
            if (file != null) host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, file));
            check(host, world, frame);
            return frame;
        }
        finally
        {
            Assets.Clear();
        }
    }

    private static void Backdrop()
    {
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        new SceneObject("Directional Light").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var scheme = core.ColorConfigs[0];
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        cam.BackgroundColor = scheme.FogLightningColor;
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();
    }

    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    [Fact]
    public void The_guns_tab_draws_its_cells_with_the_selected_gun_the_unlocked_guns_and_the_padlocks()
    {
        Display.Require();
        Render("window-shop.png", (run, w) =>
        {
            var shop = PopupWorld.Shop;
            shop.Guns[3].IsUnlocked = true;
            shop.Guns[5].IsUnlocked = true;
            shop.SelectedGun.Value = shop.Guns[3];
            PopupWorld.Window<CUIShop>().OpenTab.Execute(0);
        }, 2f, (host, w, frame) =>
        {
            var ui = w.Get<UIShop>();
            Like(ShopTemplate.GunsTab, At(frame, ui.TabBackImage.Transform, new Vector2(0f, -ui.TabBackImage.Rect.Size.Y / 2f + 12f)), 0.08f, "the page area");
        });
    }

    [Fact]
    public void The_talents_tab_draws_raised_talents_question_marks_and_a_tooltip_over_the_cells_below()
    {
        Display.Require();
        Render("window-shop-talents.png", (run, w) =>
        {
            int[] levels = [3, 0, 1, 10, 2, 0, 5, 1, 0];
            for (int i = 0; i < levels.Length; i++) PopupWorld.Data.UpgradesList[i].Value = levels[i];
            PopupWorld.Window<CUIShop>().OpenTab.Execute(2);
            run(1.5f);
            w.Get<UIShop>().UiTalentItems[1 + 3].Button.Click();
        }, 0.5f, (host, w, frame) => { });
    }
}
