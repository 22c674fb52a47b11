using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using TestSupport;

namespace Game.Tests.Windows;

/// <summary>
/// The popup world in a headless run of its own, with the shop window and the talent tooltip registered and
/// every sound asked for recorded. Its templates are
/// forgotten when it ends, so they do not become windows of another test's run.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public PopupWorld World { get; }
    public List<SoundType> Sounds { get; } = new();

    private ShopWorld(HeadlessHost host, LogCapture log, PopupWorld world)
    {
        Host = host;
        Log = log;
        World = world;
        PopupWorld.Sound.PlaySound.Subscribe(Sounds.Add);
    }

    /// <summary>The configuration edit that registers the shop's templates; the shipped configuration already names the tooltip.</summary>
    public static Action<Dictionary<string, JsonObject>> Content(Action<Dictionary<string, JsonObject>>? edit) => json =>
    {
        ShopWindowTemplates.Register();
        edit?.Invoke(json);
    };

    /// <summary>
    /// Builds the world. The shop is registered again just before the windows are made: the world loads the
    /// content more than once, and a window belongs to the zone objects of the last load.
    /// </summary>
    public static PopupWorld Build(Action<Dictionary<string, JsonObject>>? edit = null, AdsSimulation simulation = AdsSimulation.Normal) =>
        PopupWorld.Build(Content(edit), simulation, beforeWindows: ShopWindowTemplates.Register);

    /// <summary>A headless run with the world built and, unless told otherwise, the first rewarded ad loaded.</summary>
    public static ShopWorld Start(Action<Dictionary<string, JsonObject>>? edit = null, AdsSimulation simulation = AdsSimulation.Normal,
        bool waitForAds = true)
    {
        var log = new LogCapture();
        var host = new HeadlessHost(frameTime: PopupWorld.FrameTime);
        var world = Build(edit, simulation);
        host.Step();
        if (waitForAds && simulation != AdsSimulation.Unavailable && !host.RunUntil(static () => PopupWorld.GameAds.CanShowRewarded.Value, 5f))
            throw new InvalidOperationException("No rewarded ad loaded.");
        return new ShopWorld(host, log, world);
    }

    /// <summary>Opens the shop on a tab as the main menu does, and lets its entrance end.</summary>
    public UIShop Open(int tab, float settle = 1.5f)
    {
        PopupWorld.Window<CUIShop>().OpenTab.Execute(tab);
        if (settle > 0f) Run(settle);
        return Shop;
    }

    public UIShop Shop => World.Get<UIShop>();
    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Taps a button where the player sees it (through the UI's pointer routing).</summary>
    public void Tap(UiButton button) => Host.Tap(((UiRect)button.Transform).ScreenCenter());

    public static CData Data => PopupWorld.Data;
    public static CShop ShopService => PopupWorld.Shop;
    public static float Money { get => Data.Game.Money.Value; set => Data.Game.Money.Value = value; }

    /// <summary>The gun config entries repeated until the list holds <paramref name="count"/> guns (the first alone unlocked).</summary>
    public static Action<Dictionary<string, JsonObject>> Guns(int count) => json =>
    {
        var guns = json["ShopConfig/ShopConfig.json"]["guns"]!.AsArray();
        var originals = guns.Select(g => g!.DeepClone()).ToList();
        guns.Clear();
        for (int i = 0; i < count; i++)
        {
            var g = originals[i % originals.Count]!.AsObject();
            g["isUnlocked"] = i == 0;
            guns.Add(g.DeepClone());
        }
    };

    public int Count(SoundType sound) => Sounds.Count(s => s == sound);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Assets.Clear();
    }
}
