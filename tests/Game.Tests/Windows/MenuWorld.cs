using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using TestSupport;
using Zanthope.Common;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// The app's main scene in a headless run, with stand-ins for the services it does not hold yet (each only
/// when the scene has not registered the real one) and the level-flow double. Paths of the windows' parts
/// start at <see cref="Menu"/> and <see cref="Display"/>.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const string Manager = MainScene.RootName + "/" + MainScene.UiName + "/" + MainScene.WindowManagerName;
    public const string Menu = Manager + "/UIMain/Content";
    public const string Display = Manager + "/UIGameplay/Content";

    public HeadlessHost Host { get; }
    public LogCapture Log { get; } = new();
    public LevelFlowDouble Flow { get; private set; } = null!;
    /// <summary>Every sound asked for, in order.</summary>
    public List<SoundType> Sounds { get; } = new();

    public MenuWorld(Action<GameData>? saved = null, Action<Dictionary<string, JsonObject>>? config = null,
        bool startFlow = true, bool spawnPlayer = true, Action<MenuWorld>? beforeFlow = null)
    {
        Host = new HeadlessHost();
        if (saved != null)
        {
            var game = new GameData();
            saved(game);
            MSave.SaveGameData(game);
        }
        // Templates that another test registered must not become windows of this run.
        Assets.Clear();
        if (config == null) GameContent.Load();
        else
        {
            var json = GameFixture.ConfigJson();
            config(json);
            GameContent.Load(GameFixture.Texts(json));
        }
        // This world plays the level flow's part itself.
        Glimmoth.Content.Levels.GameplayManager.LeaveOutOfMainScene();
        MainScene.Instantiate();
        StandIn<CShop>(App.Common);
        StandIn<CSound>(App.Common).PlaySound.Subscribe(Sounds.Add);
        StandIn<CInput>(Modules.All);
        beforeFlow?.Invoke(this);
        if (startFlow) StartFlow(spawnPlayer);
    }

    public void StartFlow(bool spawnPlayer = true)
    {
        Flow = LevelFlowDouble.Start(spawnPlayer);
        Host.Step();
    }

    /// <summary>The registered contract, or a stand-in registered now when the scene holds no such service.</summary>
    public static T StandIn<T>(Container container) where T : Contract<T>, new() =>
        container.Resolve<T>() ?? GameFixture.RegisterStandIn<T>(container);

    public CData Data => App.Common.Resolve<CData>()!;
    public GameData Game => Data.Game;
    public CGameplay Gameplay => Flow.Contract;
    public CShop Shop => App.Common.Resolve<CShop>()!;

    public UIManagerX WindowManager => Host.Scene.FindPath(Manager)!.GetComponent<UIManagerX>()!;
    public UIMain MainMenu => Host.Scene.FindPath(Manager + "/UIMain")!.GetComponent<UIMain>()!;
    public UIGameplay InLevel => Host.Scene.FindPath(Manager + "/UIGameplay")!.GetComponent<UIGameplay>()!;

    public SceneObject At(string path) => Host.Scene.FindPath(path) ?? throw new ArgumentException($"No object at '{path}'.");
    public T At<T>(string path) where T : class => At(path).GetComponent<T>() ?? throw new ArgumentException($"No {typeof(T).Name} at '{path}'.");
    public string TextAt(string path) => At<UiText>(path).Text;

    /// <summary>Lets the fade lift (it blocks touches until it has).</summary>
    public void SettleFade() => Host.RunFor(1.2f);

    public static T Window<T>() where T : Contract => UIManagerX.Windows.Resolve<T>()!;

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
