/*
 * Starts the complete main scene and checks three moments of its life: which services register
 * during instantiation, what quitting leaves on disk, and what the window shows first. A host has
 * to be running and the content loaded before MainScene.Instantiate is called. Two tests run
 * headless; the third needs a display and compares captured pixels with the fade's colour.
 */
using Engine;
using Engine.Desktop;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.UI;
using Zanthope.Common.Modules.Vibrations;

namespace Game.Tests.Scenes;

public class MainSceneTests
{
    [Fact]
    public void The_main_scene_registers_the_configuration_at_once_and_the_data_after_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        GameContent.Load();
        // The recorders are attached before the scene exists, because registrations made inside
        // Instantiate would otherwise be missed.
        var game = GameFixture.RecordRegistrations(App.Common);
        var modules = GameFixture.RecordRegistrations(Modules.All);

        var root = MainScene.Instantiate();

        // Both inside the scene's instantiation: the data service's wait for the configuration continues
        // inside the configuration's registration, before any later service of the scene starts.
        string[] order = [nameof(CConfig), nameof(CData), nameof(CSkins), nameof(CShop), nameof(CGameAds), nameof(CSocial), nameof(CSound),
            nameof(CFortuneWheel), nameof(CGameplay)];
        Assert.Equal(order, game);
        host.Step(30);
        // The recorder goes on filling the same list, so comparing it again after 30 frames shows
        // that no service registered late or a second time.
        Assert.Equal(order, game);
        // The modules it waits for next are there too.
        Assert.Contains(nameof(CVibrationsManager), modules);
        Assert.Contains(nameof(CUI), modules);
        Assert.Equal(MainScene.RootName, root.Name);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_main_scene_s_services_save_the_records_when_the_game_quits()
    {
        using var dir = new TempDir();
        // The first run has a block of its own so that it is closed before the second host opens
        // the same folder; the 42 read back below can then come only from what was saved.
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            GameContent.Load();
            MainScene.Instantiate();
            host.Step(5);
            App.Common.Resolve<CData>()!.Game.Money.Value = 42f;
            host.Quit();
        }
        using var check = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(42f, MSave.LoadGameData()!.Money.Value);
        Assert.NotNull(MSave.LoadSettingsData());
        Assert.NotNull(MSave.LoadUpgradesData());
    }

    [Fact]
    [Trait(Display.Category, Display.Name)]
    public void In_the_window_the_main_scene_starts_covered_by_the_fade()
    {
        Display.Require();
        using var log = new LogCapture();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(_ =>
        {
            GameContent.Load();
            MainScene.Instantiate();
        });
        host.Step(5);
        var frame = host.Capture();
        // Until the first level has loaded behind it, the whole screen is the fade's colour.
        foreach (var (x, y) in new[] { (10, 10), (360, 640), (700, 1270) })
            Assert.True(CapturedFrame.Distance(MainScene.FadeColor, frame.GetPixel(x, y)) < 0.03f, $"pixel {x},{y} is {frame.GetPixel(x, y)}");
        Assert.NotNull(App.Common.Resolve<CData>());
        Assert.Empty(log.Errors);
    }
}
