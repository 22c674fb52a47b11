using System.Text.Json.Nodes;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Device;
using TestSupport;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.OfflineBonus;
using Zanthope.Common.Modules.Vibrations;

namespace Game.Tests.Services;

/// <summary>
/// A headless run with a device clock the test moves by hand, and the game's services added one object
/// each, as the main scene holds them. Frames of 1/16 s keep game and real time equal (the engine caps a
/// frame's game time at 0.1 s) and add up exactly, so a timer due on a whole second fires on that frame.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public const float FrameTime = 0.0625f;

    private double _clockMs;

    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();

    public ServiceWorld(float clockSeconds = 100_000f)
    {
        _clockMs = clockSeconds * 1000.0;
        DeviceClock.OverrideMilliseconds(() => (long)Math.Round(_clockMs));
        Host = new HeadlessHost(frameTime: FrameTime);
    }

    /// <summary>The device clock, in whole seconds since boot.</summary>
    public float ClockSeconds
    {
        get => DeviceClock.Seconds();
        set => _clockMs = value * 1000.0;
    }

    /// <summary>Runs the game for this long, the device clock moving with it.</summary>
    public void Play(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            _clockMs += FrameTime * 1000.0;
            Host.Step();
        }
    }

    /// <summary>The application is in the background for this long: no frames run, the device clock goes on.</summary>
    public void Background(float seconds)
    {
        Host.SetBackground(true);
        _clockMs += seconds * 1000.0;
        Host.SetBackground(false);
    }

    /// <summary>Saves a game record for the data service to load.</summary>
    public static void Store(Action<GameData> edit)
    {
        var game = new GameData();
        edit(game);
        MSave.SaveGameData(game);
    }

    public static MConfig Config(Action<Dictionary<string, JsonObject>>? edit = null) => GameFixture.AddConfigService(edit);

    public static T Add<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Configuration, saved data and skins: what the shop and the wheel wait for.</summary>
    public static void AddSpine(Action<Dictionary<string, JsonObject>>? edit = null)
    {
        Config(edit);
        Add<MData>();
    }

    public static CData Records => Require<CData>();

    public static CConfig Configuration => Require<CConfig>();

    public static T Require<T>() where T : Contract => App.Common.Resolve<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");

    public static COfflineBonusX RegisterClock() => GameFixture.RegisterStandIn<COfflineBonusX>(Modules.All);

    public static CVibrationsManager RegisterVibrations() => GameFixture.RegisterVibrations();

    /// <summary>A stand-in ads module whose availability and closing events the test drives.</summary>
    public static (CAds Ads, ReactiveProperty<bool> Playing) RegisterAds()
    {
        var owner = new SceneObject("CAds stand-in");
        var ads = owner.Get<CAds>();
        var playing = new ReactiveProperty<bool>(false);
        ads.AdsIsPlaying = playing;
        Modules.All.Register(ads);
        return (ads, playing);
    }

    public void Dispose()
    {
        Host.Dispose();
        DeviceClock.OverrideMilliseconds(null);
        Log.Dispose();
    }
}
