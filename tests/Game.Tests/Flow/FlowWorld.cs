using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Glimmoth.Content.Levels;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Engine.Desktop;
using Sdk.Ads;
using Sdk.Recording;
using TestSupport;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Flow;

/// <summary>
/// The game's main scene in a headless run, started on a chosen level, with what the level flow needs that
/// is not yet part of the scene standing in: any window whose contract no real window registered is a small
/// double that only records its openings, and a missing sound service is a contract that plays nothing. The
/// test acts where a window would (<see cref="Play"/>, <see cref="Next"/>), and a pointer on the input surface
/// drives the joystick as a player's finger does.
/// </summary>
public sealed class FlowWorld : IPilotHost, IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The headless host, when the world runs headless.</summary>
    public HeadlessHost? Headless { get; }
    /// <summary>The window, when the world is drawn.</summary>
    public DesktopHost? Desktop { get; }
    /// <summary>The scripted finger.</summary>
    public ScriptedInput Pointer { get; }
    public LogCapture Log { get; } = new();
    public MGameplay Manager { get; private set; } = null!;
    public CGameplay Gameplay { get; private set; } = null!;
    public CData Data { get; private set; } = null!;
    public CInput Input { get; private set; } = null!;

    /// <summary>How many times each window contract's Open ran, by contract type name.</summary>
    public Dictionary<string, int> Opened { get; } = new(StringComparer.Ordinal);

    /// <summary>The window contracts that are doubles rather than real windows.</summary>
    public HashSet<string> Doubles { get; } = new(StringComparer.Ordinal);

    private readonly JoystickFinger _finger;

    /// <param name="level">The saved level the game starts on.</param>
    /// <param name="edit">Changes to the configuration files before they load.</param>
    /// <param name="game">Changes to the saved game record.</param>
    /// <param name="drawn">Runs in a window (for drawing tests) instead of headless.</param>
    /// <param name="quality">
    /// The graphics quality stored as the player's choice (0 Low to 3 Ultra); the device's by default, but High when
    /// drawn, so the pictures show the same look whatever draws them (a software rasteriser would start at Low).
    /// </param>
    /// <param name="dataDirectory">Where the preference store is kept (headless only); in memory by default.</param>
    public FlowWorld(int level = 0, Action<Dictionary<string, JsonObject>>? edit = null, Action<GameData>? game = null, int seed = 12345,
        bool drawn = false, int? quality = null, string? dataDirectory = null)
    {
        if (drawn)
        {
            quality ??= (int)Zanthope.Common.Modules.Quality.Quality.High;
            Desktop = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
            Pointer = new ScriptedInput();
            Desktop.Open(_ =>
            {
                Rand.Seed(seed);
                BuildScene(level, edit, game, quality);
            });
            Engine.Input.Source = Pointer;
        }
        else
        {
            Headless = new HeadlessHost(frameTime: FrameTime, seed: seed, dataDirectory: dataDirectory);
            Pointer = Headless.Input;
            BuildScene(level, edit, game, quality);
        }
        _finger = new JoystickFinger(() => Pointer, () => Step());
    }

    /// <summary>
    /// A configuration edit that makes every level the one given: <paramref name="levelJson"/> registered as
    /// <paramref name="name"/> and played at every level number.
    /// </summary>
    public static void OnlyLevel(Dictionary<string, JsonObject> json, string name, string levelJson)
    {
        LevelLibrary.Register(name, levelJson);
        var core = json["CoreConfig/CoreConfig.json"];
        core["levels"] = new JsonArray(Enumerable.Range(0, 5).Select(_ => (JsonNode?)name).ToArray());
        core["cyclingLevel"] = 0;
    }

    private void BuildScene(int level, Action<Dictionary<string, JsonObject>>? edit, Action<GameData>? game, int? quality)
    {
        if (quality is int q) Preferences.SetInt(Zanthope.Common.Modules.Quality.QualityManager.QualityFileName, q);
        var record = new GameData();
        record.Level.Value = level;
        record.PreviousLevel.Value = level;
        record.PrivacyPolicyAccepted.Value = true;
        game?.Invoke(record);
        MSave.SaveGameData(record);

        var json = GameFixture.ConfigJson();
        edit?.Invoke(json);
        GameContent.Load(GameFixture.Texts(json));

        var scene = MainScene.Instantiate();
        // The sound service may not be in the scene yet: the flow waits for its contract.
        if (App.Common.Resolve<CSound>() == null && scene.GetComponentInChildren<MSound>(includeInactive: true) == null)
            GameFixture.RegisterStandIn<CSound>(App.Common);
        Manager = scene.GetComponentInChildren<MGameplay>()
                  ?? GameplayManager.Build(new SceneObject(nameof(MGameplay), scene.Transform.Find(MainScene.ManagersName)), scene);

        Watch<CUIMain>();
        Watch<CUIGameplay>();
        Watch<CUIWin>();
        Watch<CUIFail>();
        Watch<CUIGift>();
        Watch<CUIPresent>();
        Watch<CUILootboxes>();
        Watch<CUIRateUs>();
        Watch<CUIPrivacyPolicy>();

        // Ads are watched and closed as soon as they let themselves be closed, as a player would.
        new SceneObject("Ad closer").AddComponent<AdCloser>();

        Data = App.Common.Resolve<CData>()!;
        Input = Modules.All.Resolve<CInput>()!;
        Gameplay = Manager.Get<CGameplay>();
    }

    // ---------------- frames ----------------

    public void Step(int frames = 1)
    {
        if (Headless != null) Headless.Step(frames);
        else Desktop!.Step(frames, FrameTime);
    }

    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds or the real-time limit passes.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step();
            elapsed += FrameTime;
        }
        return true;
    }

    // A real window's openings are counted; a missing window is replaced by a double that only counts.
    private void Watch<T>() where T : WindowContract<T>, new()
    {
        var contract = UIManagerX.Windows.Resolve<T>();
        if (contract == null)
        {
            var owner = new SceneObject(typeof(T).Name + " double");
            contract = owner.Get<T>();
            UIManagerX.Windows.Register(contract);
            Doubles.Add(typeof(T).Name);
        }
        contract.Open.Subscribe(_ => Opened[typeof(T).Name] = Opened.GetValueOrDefault(typeof(T).Name) + 1);
    }

    public int OpenCount<T>() => Opened.GetValueOrDefault(typeof(T).Name);

    public Player? Player => Gameplay.Player.Value;

    public Level? Level => Gameplay.Level.Value;

    /// <summary>The level is loaded and waits under the menu.</summary>
    public bool LevelReady => Gameplay.Level.Value.IsAlive() && Player.IsAlive() && OpenCount<CUIMain>() > 0;

    /// <summary>Runs until the first level has loaded, the menu has been offered and the fade has lifted.</summary>
    public void WaitForMenu(float seconds = 10f)
    {
        int starts = Progressions().Count(p => p.Status == "Start");
        if (!RunUntil(() => LevelReady && Progressions().Count(p => p.Status == "Start") > starts, seconds))
            throw new TimeoutException("The level did not load: " + string.Join("; ", Log.Errors));
    }

    /// <summary>
    /// What the menu's play does: the real window's play button when the menu is there, else the start of play
    /// executed as the window would.
    /// </summary>
    public void PressPlay()
    {
        if (!Doubles.Contains(nameof(CUIMain)) && Runtime.Current.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<UIMain>()).FirstOrDefault() is { } menu
            && menu.PlayButton.IsAlive() && menu.PlayButton.SceneObject.ActiveInHierarchy)
            menu.PlayButton.Click();
        else Gameplay.StartGameplay.Execute();
    }

    /// <summary><see cref="PressPlay"/>, then runs until the start of play has finished.</summary>
    public void Play()
    {
        PressPlay();
        if (!RunUntil(() => Manager.PlayStarted, 10f)) throw new TimeoutException("Play did not start.");
    }

    /// <summary>What the last window of a win does: the next level, then the wait for its menu.</summary>
    public void Next()
    {
        int menus = OpenCount<CUIMain>();
        Gameplay.NextLevel.Execute();
        // An interstitial may come first: the ad closer ends it when it can be closed.
        int starts = Progressions().Count(p => p.Status == "Start");
        if (!RunUntil(() => OpenCount<CUIMain>() > menus && Gameplay.Level.Value.IsAlive() && Player.IsAlive()
                && Progressions().Count(p => p.Status == "Start") > starts, 40f))
            throw new TimeoutException("The next level did not load.");
    }

    public void Stick(Vector2 stick) => _finger.Stick(stick);

    public void Finger(Vector2 at) => _finger.Finger(at);

    /// <summary>Lifts the joystick finger.</summary>
    public void ReleaseStick() => _finger.Release();

    /// <summary>The progression events written so far, as (status, progression) pairs.</summary>
    public List<(string Status, string Name)> Progressions() =>
        SdkRecord.Lines.Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(o => (string?)o["sdk"] == "progression" && (string?)o["kind"] == "progression")
            .Select(o => ((string)o["status"]!, (string)o["progression"]!))
            .ToList();

    /// <summary>The named events and profile numbers the second analytics stand-in wrote.</summary>
    public List<string> Events() =>
        SdkRecord.Lines.Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(o => (string?)o["sdk"] == "events")
            .Select(o => (string?)o["name"] ?? $"{o["attribute"]}={o["value"]}")
            .ToList();

    /// <summary>
    /// Lets the pilot play until the level-complete window opens, a fail happens or the game time runs out;
    /// true when the level was won. <paramref name="each"/> runs after every frame.
    /// </summary>
    public bool PlayToWin(Pilot pilot, float maxGameSeconds, Action? each = null)
    {
        float start = Clock.Time;
        int wins = OpenCount<CUIWin>(), fails = OpenCount<CUIFail>();
        while (Clock.Time - start < maxGameSeconds)
        {
            pilot.Steer();
            Step();
            each?.Invoke();
            if (OpenCount<CUIWin>() > wins) return true;
            if (OpenCount<CUIFail>() > fails) return false;
        }
        return false;
    }

    public void Dispose()
    {
        Headless?.Dispose();
        Desktop?.Dispose();
        Log.Dispose();
    }

    /// <summary>Closes an ad on the frame it can first be closed.</summary>
    private sealed class AdCloser : Component
    {
        protected override void OnUpdate()
        {
            if (AdMediationSdk.Current.CurrentSession is { CanClose: true } session) session.RequestClose();
        }
    }
}
