using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.Windows;

[Trait(Display.Category, Display.Name)]
public class PopupDrawingTests
{
    private static CapturedFrame Render(string file, Action<PopupWorld> open, float seconds = 2.5f)
    {
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        PopupWorld world = null!;
        host.Open(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = Color.FromHex("#6FA8DC");
            world = PopupWorld.Build();
        });
        host.Step(5, PopupWorld.FrameTime);
        open(world);
        host.Step((int)(seconds / PopupWorld.FrameTime), PopupWorld.FrameTime);
        var frame = host.Capture();
        host.SaveScreenshot(Path.Combine("/tmp/popup-shots", file));
        return frame;
    }

    [Fact]
    public void Draft()
    {
        Display.Require();
        Render("fail.png", w => { w.Gameplay.LevelReward.Value = 120; PopupWorld.Window<CUIFail>().Open.Execute(); }, 3f);
        Render("win.png", w => { w.Gameplay.LevelReward.Value = 120; PopupWorld.Window<CUIWin>().Open.Execute(); }, 3f);
        Render("gift.png", w => { PopupWorld.Data.Game.Level.Value = 3; PopupWorld.Window<CUIGift>().Open.Execute(); }, 2f);
        Render("gift-gun.png", w => { foreach (var c in PopupWorld.Shop.Clothes) c.IsUnlocked = true; PopupWorld.Data.Game.Level.Value = 4; PopupWorld.Window<CUIGift>().Open.Execute(); }, 4f);
        Render("gift-skin.png", w => { foreach (var c in PopupWorld.Shop.Guns) c.IsUnlocked = true; PopupWorld.Data.Game.Level.Value = 4; PopupWorld.Window<CUIGift>().Open.Execute(); }, 4f);
        Render("gift-money.png", w => { foreach (var c in PopupWorld.Shop.Guns) c.IsUnlocked = true; foreach (var c in PopupWorld.Shop.Clothes) c.IsUnlocked = true; PopupWorld.Data.Game.Level.Value = 4; PopupWorld.Window<CUIGift>().Open.Execute(); }, 4f);
        Render("settings.png", w => PopupWorld.Window<CUISettings>().Open.Execute(), 1.5f);
        Render("rateus.png", w => PopupWorld.Window<CUIRateUs>().Open.Execute(), 1.5f);
        Render("privacy.png", w => PopupWorld.Window<CUIPrivacyPolicy>().Open.Execute(), 1.5f);
    }
}
