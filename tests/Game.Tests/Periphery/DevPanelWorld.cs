using Engine;
using Engine.UI;
using Game.Tests.Windows;
using Glimmoth.Content;
using Glimmoth.Content.Modules;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Zanthope.Common.Modules.Quality;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Periphery;

/// <summary>
/// The popup windows' world with the developer option's tools registered (the developer panel among the
/// windows) and, unless told otherwise, the graphics quality module started at a stored quality.
/// </summary>
public sealed class DevPanelWorld : IDisposable
{
    public HeadlessHost? Host { get; }
    public LogCapture? Log { get; }
    public PopupWorld World { get; }
    public QualityManager? Quality { get; private set; }

    private DevPanelWorld(PopupWorld world, HeadlessHost? host, LogCapture? log)
    {
        World = world;
        Host = host;
        Log = log;
    }

    /// <summary>A headless run of its own.</summary>
    public static DevPanelWorld Start(Quality? quality = Zanthope.Common.Modules.Quality.Quality.Low)
    {
        var log = new LogCapture();
        var host = new HeadlessHost(frameTime: PopupWorld.FrameTime);
        var w = new DevPanelWorld(Build(), host, log);
        if (quality is { } q) w.AddQuality(q);
        host.Step();
        return w;
    }

    /// <summary>The world inside the running engine (a window's build step for the drawing test), with the developer option on.</summary>
    public static PopupWorld Build() => PopupWorld.Build(beforeWindows: DeveloperTools.Register);

    /// <summary>Starts the quality module at a stored quality, as the gameplay manager does at start.</summary>
    public QualityManager AddQuality(Quality quality)
    {
        Preferences.SetInt(QualityManager.QualityFileName, (int)quality);
        var obj = new SceneObject("Quality");
        obj.SetActive(false);
        Quality = QualityModules.BuildQuality(obj);
        obj.SetActive(true);
        Quality.InitManager();
        return Quality;
    }

    public UIDevPanel Panel => World.Get<UIDevPanel>();
    public static CUIDevPanel Contract => PopupWorld.Window<CUIDevPanel>();

    /// <summary>Taps a button where the player sees it (through the UI's pointer routing).</summary>
    public void Tap(UiButton button) => Host!.Tap(((UiRect)button.Transform).ScreenCenter());

    /// <summary>Presses and releases a key.</summary>
    public void Press(Key key)
    {
        Host!.Input.TapKey(key);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host?.Dispose();
        Log?.Dispose();
    }
}
