using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Services;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Ads;
using Sdk.Recording;
using Sdk.Settings;
using TestSupport;
using Zanthope.Common;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Network;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// The game's services, the real ads module over the simulated network, the sound service and the window
/// manager with every window of the content, as the main scene holds them, but with a stand-in gameplay
/// contract that the test drives (its commands are recorded) instead of the level flow. Built inside a running
/// engine: a headless host of its own, or a window's build step for the drawing tests.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public const float FrameTime = 1f / 30f;

    /// <summary>The headless host of a world made by <see cref="Start"/>; none inside a window.</summary>
    public HeadlessHost? Host { get; private set; }
    public LogCapture? Log { get; private set; }

    public CGameplay Gameplay { get; private set; } = null!;
    public UIManagerX Manager { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;

    /// <summary>What the windows asked of the level flow, in order: "NextLevel", "Continue", "ChangeLevel 0", "ShowRateUs True".</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Fast ads, so the tests wait little: loaded after half a second, a rewarded video of 2 s, skippable after 1 s.</summary>
    public static SdkSettings FastAds(AdsSimulation simulation = AdsSimulation.Normal) => new()
    {
        Ads = new AdsSettings
        {
            Simulation = simulation, LoadDelaySeconds = 0.5f, RewardedSeconds = 2f, RewardedSkippableAfterSeconds = 1f, InterstitialSeconds = 1f,
        },
        Links = new LinkSettings { StorePage = StorePage, PrivacyPolicy = PrivacyPage },
    };

    public const string StorePage = "https://store.example.test/glimmoth";
    public const string PrivacyPage = "https://example.test/glimmoth/privacy";

    /// <summary>Builds everything in the running engine; <paramref name="edit"/> changes the configuration files first.</summary>
    public static PopupWorld Build(Action<Dictionary<string, System.Text.Json.Nodes.JsonObject>>? edit = null,
        AdsSimulation simulation = AdsSimulation.Normal, Action? beforeWindows = null)
    {
        SdkSettings.Current = FastAds(simulation);
        var w = new PopupWorld();
        GameFixture.AddConfigService(edit);
        ServiceWorld.Add<MData>();
        ServiceWorld.Add<MSkins>();
        ServiceWorld.Add<MShop>();
        ServiceWorld.Add<MGameAds>();
        BuildAds();
        GameFixture.RegisterVibrations();
        AddSound();
        w.Gameplay = GameFixture.RegisterGameplay();
        w.Record();
        beforeWindows?.Invoke();
        w.BuildUi();
        return w;
    }

    /// <summary>
    /// A headless run of its own with the world built and the first rewarded ad loaded (unless ads are made
    /// unavailable or <paramref name="waitForAds"/> is false).
    /// </summary>
    public static PopupWorld Start(Action<Dictionary<string, System.Text.Json.Nodes.JsonObject>>? edit = null,
        AdsSimulation simulation = AdsSimulation.Normal, string? dataDirectory = null, bool waitForAds = true)
    {
        var log = new LogCapture();
        var host = new HeadlessHost(frameTime: FrameTime, dataDirectory: dataDirectory);
        var w = Build(edit, simulation);
        w.Host = host;
        w.Log = log;
        host.Step();
        if (waitForAds && simulation != AdsSimulation.Unavailable)
            if (!host.RunUntil(static () => GameAds.CanShowRewarded.Value, 5f)) throw new InvalidOperationException("No rewarded ad loaded.");
        return w;
    }

    public void Run(float seconds) => Host!.RunFor(seconds);

    /// <summary>Taps a button where the player sees it (through the UI's pointer routing).</summary>
    public void Tap(UiButton button) => Host!.Tap(((UiRect)button.Transform).ScreenCenter());

    public void Dispose()
    {
        Host?.Dispose();
        Log?.Dispose();
    }

    private void Record()
    {
        var g = Gameplay;
        g.NextLevel.Subscribe(_ => Requests.Add("NextLevel"));
        g.ContinueLevelAfterFail.Subscribe(_ => Requests.Add("Continue"));
        g.ChangeLevel.Subscribe(d => Requests.Add("ChangeLevel " + d));
        g.ShowRateUs.Subscribe(f => Requests.Add("ShowRateUs " + f));
    }

    private static void BuildAds()
    {
        var net = Inactive("Network");
        var network = net.AddComponent<NetworkManager>();
        network.Timeout = 5f;
        network.StateAlwaysConnected = true;
        net.SetActive(true);

        var ads = Inactive("Ads");
        ads.AddComponent<AdMediatorController>();
        ads.AddComponent<AdsManager>();
        ads.SetActive(true);
    }

    private static void AddSound()
    {
        var config = GameContent.Load().Configs.Require<SoundConfig>("SoundConfig/SoundConfig");
        var obj = Inactive(nameof(MSound));
        SoundSource Source(string name) => new SceneObject(name, obj.Transform).AddComponent<SoundSource>();
        obj.AddComponent<MSound>().Setup(config, Source("Music"), Source("Sound"), Source("LoopedSound"));
        obj.SetActive(true);
    }

    // The window manager's canvas as the main scene lays it out, with the fade already lifted.
    private void BuildUi()
    {
        Canvas = SceneObject.Create("UI", null, static o => new UiRect(o));
        Canvas.AddComponent<Engine.UI.Canvas>();
        var scale = Canvas.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scale.ReferenceResolution = new Vector2(750f, 1334f);
        scale.MatchWidthOrHeight = 0f;

        var fadeObj = SceneObject.Create("Fade", Canvas.Transform, static o => new UiRect(o));
        ((UiRect)fadeObj.Transform).Stretch();
        var fade = fadeObj.AddComponent<UiGroup>();
        fade.Alpha = 0f;
        fade.BlocksTouches = false;

        var managerObject = SceneObject.Create(MainScene.WindowManagerName, Canvas.Transform, static o => new UiRect(o), dormantRoot: false);
        managerObject.SetActive(false);
        ((UiRect)managerObject.Transform).Stretch();
        Manager = managerObject.AddComponent<UIManagerX>();
        Manager.AvailableUIZones = [UiZones.Main];
        Manager.DefaultUIZone = UiZones.Main;
        Manager.FadeCanvasGroup = fade;
        managerObject.SetActive(true);
    }

    private static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    // ---------------- reading the world ----------------

    public static T Window<T>() where T : Contract => UIManagerX.Windows.Resolve<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");

    public T Get<T>() where T : UIBaseX => Manager.AllLoadedWindows.OfType<T>().Single();

    public static CData Data => ServiceWorld.Records;
    public static CConfig Config => ServiceWorld.Configuration;
    public static CGameAds GameAds => ServiceWorld.Require<CGameAds>();
    public static CShop Shop => ServiceWorld.Require<CShop>();
    public static CSound Sound => ServiceWorld.Require<CSound>();
    public static AdMediationSdk Sdk => AdMediationSdk.Current;

    /// <summary>The windows on the manager's stack, top first (read from the manager's own field: the stack has no reader).</summary>
    public IReadOnlyList<UIBaseX> Stack =>
        ((Stack<(UIBaseX Window, IWindowContract? Contract)>)typeof(UIManagerX)
            .GetField("_stack", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Manager)!)
        .Select(e => e.Window).ToList();

    /// <summary>The window on top, as the manager publishes it.</summary>
    public static UIBaseX? Top => Modules.All.Resolve<CUI>()?.CurrentWindow.Value;

    /// <summary>Whether a window shows: opened and drawn.</summary>
    public static bool Shows(UIBaseX window) => window.State == VisibilityState.Opened && window.CanvasGroup is { Alpha: > 0.99f };

    /// <summary>A button is there for the player: active, interactable and in a shown window.</summary>
    public static bool Pressable(UiButton button) => button.SceneObject.ActiveInHierarchy && button.IsInteractable();

    /// <summary>The named analytics events written so far.</summary>
    public static List<string> NamedEvents() => SdkRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("sdk").GetString() == global::Sdk.Analytics.EventAnalytics.SdkName && e.GetProperty("kind").GetString() == "event")
        .Select(e => e.GetProperty("name").GetString()!).ToList();
}
