using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using Sdk.Settings;
using TestSupport;

namespace Game.Tests.Windows;

/// <summary>
/// The popup windows' world (services, the real ads module over the simulated network, the window manager, a
/// stand-in gameplay contract) with the chest room's template registered, in a headless run of its own.
/// </summary>
public sealed class ChestRoomWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public PopupWorld World { get; }

    private ChestRoomWorld(HeadlessHost host, LogCapture log, PopupWorld world)
    {
        Host = host;
        Log = log;
        World = world;
    }

    /// <summary>Builds the world with the chest room in "Windows/"; ads ready unless they are made unavailable.</summary>
    public static ChestRoomWorld Start(Action<Dictionary<string, JsonObject>>? edit = null, AdsSimulation simulation = AdsSimulation.Normal,
        bool waitForAds = true)
    {
        var log = new LogCapture();
        var host = new HeadlessHost(frameTime: PopupWorld.FrameTime);
        var world = PopupWorld.Build(edit, simulation, beforeWindows: static () => LootboxesTemplate.Register());
        host.Step();
        if (waitForAds && simulation != AdsSimulation.Unavailable && !host.RunUntil(static () => PopupWorld.GameAds.CanShowRewarded.Value, 5f))
            throw new InvalidOperationException("No rewarded ad loaded.");
        return new ChestRoomWorld(host, log, world);
    }

    public UILootboxes Room => World.Get<UILootboxes>();
    public static CUILootboxes Contract => PopupWorld.Window<CUILootboxes>();

    /// <summary>Opens the room with that many keys and lets its entrance effect end (a tap lands where the chest stays).</summary>
    public UILootboxes Open(int keys, float settle = 1f)
    {
        PopupWorld.Data.Game.Lootboxes.Value = keys;
        Contract.Open.Execute();
        Run(settle);
        return Room;
    }

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Taps a button where the player sees it (through the UI's pointer routing).</summary>
    public void Tap(UiButton button) => Host.Tap(((UiRect)button.Transform).ScreenCenter());

    /// <summary>Taps a chest and lets its opening play out.</summary>
    public void OpenChest(UILootboxItem chest, float settle = 0.8f)
    {
        Tap(chest.OpenButton);
        Run(settle);
    }

    /// <summary>
    /// Ends the run and forgets the registered templates: the chest room must not become a window of a later
    /// test's world (the worlds that follow load the content again).
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Assets.Clear();
    }
}
