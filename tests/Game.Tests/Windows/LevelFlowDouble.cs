using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// Stands in for the level flow until it exists: covers the screen, "loads" a level (publishes a level, a
/// colour scheme and a player), registers <see cref="CGameplay"/>, lifts the fade and opens the main menu, as
/// the real flow does after every load. Play starts are counted; the test paints humans by hand.
/// </summary>
public sealed class LevelFlowDouble : Component
{
    public CGameplay Contract = null!;
    public int StartCount;
    /// <summary>False: the load publishes no player (the play button must wait for one).</summary>
    public bool SpawnPlayer = true;
    public Level Level = null!;
    public int Loads;

    [NonSerialized] private CUI? _ui;
    [NonSerialized] private CConfig? _config;
    [NonSerialized] private readonly CompositeDisposable _life = new();

    /// <summary>Adds the double to the running scene (its start-up runs inside this call when the services are there).</summary>
    public static LevelFlowDouble Start(bool spawnPlayer = true)
    {
        var obj = SceneObject.CreateDormant("LevelFlow");
        var flow = obj.AddComponent<LevelFlowDouble>();
        flow.SpawnPlayer = spawnPlayer;
        return SceneObject.Instantiate(obj).GetComponent<LevelFlowDouble>()!;
    }

    protected override void OnEnable() => StartUp().Forget();

    protected override void OnDisable() => _life.Clear();

    private async Task StartUp()
    {
        Contract = this.Get<CGameplay>();
        _ui = await Modules.All.WhenRegistered<CUI>();
        _ui.DoFadeOut.Execute(0f);
        _config = await App.Common.WhenRegistered<CConfig>();
        await App.Common.WhenRegistered<CData>();
        Contract.StartGameplay.Subscribe(this, static (_, f) => f.StartCount++).AddTo(_life);
        Load();
        App.Common.Register(Contract).AddTo(_life);
        AfterLoad();
    }

    /// <summary>A load: the level, its colours and (unless told otherwise) a player; progress back to 0.</summary>
    public void Load()
    {
        Loads++;
        Contract.Player.Value = null;
        Contract.LevelProgress.Value = 0f;
        Contract.PaintedHumanNumber.Value = 0;
        Contract.PlayerMoved.Value = false;
        var schemes = _config!.Core.ColorConfigs;
        Contract.ColorConfig.Value = schemes[Loads % schemes.Count];
        // The previous level goes, with its player, as a load's clean-up does.
        if (Level.IsAlive()) SceneObject.Destroy(Level.SceneObject);
        Contract.Level.Value = NewLevel();
        if (SpawnPlayer) this.SpawnNewPlayer();
    }

    /// <summary>After a load the flow lifts the fade and opens the menu.</summary>
    public void AfterLoad()
    {
        _ui!.DoFadeIn.Execute(1f);
        UIManagerX.Windows.Resolve<CUIMain>()?.Open.Execute();
    }

    /// <summary>The player in the first outfit, as the flow spawns it at the level's spawn point.</summary>
    public Player SpawnNewPlayer()
    {
        var template = Assets.Template(Glimmoth.Content.Templates.CharacterTemplates.Player(0));
        var player = template != null
            ? SceneObject.Instantiate<Player>(template, Level.PlayerSpawnPoint)!
            : new SceneObject("Player").AddComponent<Player>();
        Contract.Player.Value = player;
        return player;
    }

    /// <summary>A level template's root as the flow would instantiate it; bosses make it a boss level.</summary>
    public Level NewLevel(int bosses = 0)
    {
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        var spawn = new SceneObject("PlayerSpawn", root.Transform).Transform;
        var boss = Enumerable.Range(0, bosses).Select(i => new SceneObject("Boss" + i, root.Transform).AddComponent<BigHuman>()).ToList();
        level.Setup(spawn, [], boss);
        Level = level;
        return level;
    }

    /// <summary>Humans painted so far out of the level's total: the progress the flow publishes.</summary>
    public void Paint(int painted, int total)
    {
        Contract.PaintedHumanNumber.Value = painted;
        Contract.LevelProgress.Value = painted / (float)total;
    }
}
