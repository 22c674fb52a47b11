using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Utils;
using R3;
using Sdk.Analytics;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.Quality;
using Zanthope.Common.Modules.UI;
using Zanthope.Common.Modules.Vibrations;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The gameplay manager: loads and cycles the levels behind the fade, starts play, runs the fire, the bullets,
/// the crowd's steering and the target choice, counts the painted humans and plays the win, the fail and the
/// continue; it publishes the level through <see cref="CGameplay"/>. This file holds its data, its start-up
/// and shut-down and the level colour scheme (every level draws with the shared materials of
/// <see cref="MaterialConfig"/>, so a scheme is written into those materials, the scene's fog and the paint
/// effects); the level flow, the combat loop and the bonus and boss levels are in the other files of the class.
/// </summary>
public partial class MGameplay : Component
{
    /// <summary>Humans a level holds at most, in all.</summary>
    public const int MaxHumans = 300;
    /// <summary>Barrels a level holds at most.</summary>
    public const int MaxBarrels = 10;
    /// <summary>Copies the paint-splash and vanish pools make up front.</summary>
    public const int PreloadedEffects = 16;
    /// <summary>Limp bodies made up front: a fight has a dozen or so at a time, and making one mid-fight costs a frame.</summary>
    public const int PreloadedRagdolls = 12;

    // ---------------- designer data ----------------
    private Canvas? screenDropsCanvas;
    private DirectionalLight? light;
    private Camera? mainCamera;
    private Camera? depthCamera;
    private Camera? ui3DCamera;
    private Camera? qualityCamera;
    private ObjectPool? paintFXPool;
    private ObjectPool? dieFXPool;
    private ObjectPool? bombExplosionFXPool;

    // ---------------- services ----------------
    private CGameplay contract = null!;
    private CUI cUI = null!;
    private CConfig configManager = null!;
    private CData dataManager = null!;
    private CSkins skinsManager = null!;
    private CInput inputManager = null!;
    private CSound soundManager = null!;
    private CVibrationsManager vibrationsManager = null!;
    private IQualityManager? qualityManager;
    private CGameAds gameAds = null!;

    // ---------------- lifetimes ----------------
    private readonly CompositeDisposable lifetimeDisposables = new();
    private readonly CompositeDisposable levelDisposables = new();
    private readonly CompositeDisposable progressDisposables = new();
    private IDisposable? playerMovement;
    private IDisposable? humansMovement;
    private IDisposable? bulletSpawn;
    private IDisposable? weaponTimer;

    // ---------------- level state ----------------
    private Camera? camera;
    private Vector3 moveDirection;
    private readonly IHuman?[] humans = new IHuman?[MaxHumans];
    private BigHuman? bigHuman;
    private readonly List<Bullet> bullets = new();
    private readonly List<Bullet> enemyBullets = new();
    private readonly Bomb?[] barrels = new Bomb?[MaxBarrels];
    private int barrelsNumber;
    private Player? player;
    private WeaponConfig? playerWeapon;
    private TargetArrow? targetArrow;
    private int levelNumber;
    private int totalHumanNumber;
    private int paintedHumanNumber;
    private bool isBossLevel;
    private MaterialConfig materialConfig = null!;
    private ColorConfig defaultColors = null!;
    private ColorConfig colorConfig = null!;
    private readonly List<PaintDecal> activePaintDecals = new();
    private int bulletsQueueLength;
    private int bulletCounter;
    private bool levelCompleted;
    private SceneObject? fakePlayerShadow;
    private bool isBonusLevel;
    private BonusLevel? bonusLevel;
    private Vector2 dragPoint;
    private IPlayerTarget? playerTarget;
    private bool usePaintDecals;
    private bool checkLootBoxes;
    private readonly List<IPlayerTarget> priorityTargets = new();
    private PresentSpawnPoint? presentSpawnPoint;
    private bool canShowIntersitial;

    // Ends the start-up when the manager is disabled before it is done.
    [NonSerialized] private CancellationTokenSource? _startup;
    // One per level: a load cancels it, which ends the previous level's spawning, start of play and continue.
    [NonSerialized] private CancellationTokenSource _level = new();
    // Set once the start of play has finished: the first joystick movement counts only from then on.
    [NonSerialized] private bool _playStarted;
    [NonSerialized] private bool _firstMovementDone;
    // Set by a fail, cleared by the continue and by the next load.
    [NonSerialized] private bool _failed;

    /// <summary>Assigns the designer fields when the scene's template is built.</summary>
    public void Setup(Canvas? screenDrops, DirectionalLight? sceneLight, Camera? main, Camera? depth, Camera? ui3D, Camera? quality)
    {
        screenDropsCanvas = screenDrops;
        light = sceneLight;
        mainCamera = main;
        depthCamera = depth;
        ui3DCamera = ui3D;
        qualityCamera = quality;
    }

    /// <summary>The scheme in force.</summary>
    public ColorConfig? CurrentColorScheme => colorConfig;

    /// <summary>The colours the materials had at start-up.</summary>
    public ColorConfig? DefaultColors => defaultColors;

    /// <summary>0-based number of the loaded level.</summary>
    public int LevelNumber => levelNumber;

    /// <summary>Humans of the level so far (the crowd, armed humans, the boss and those it drops).</summary>
    public int TotalHumanNumber => totalHumanNumber;

    /// <summary>The human entries in joining order (the first <see cref="TotalHumanNumber"/> are used).</summary>
    public IReadOnlyList<IHuman?> Humans => humans;

    /// <summary>The level's barrels, in child order.</summary>
    public IEnumerable<Bomb> Barrels => barrels.Take(barrelsNumber).Where(b => b != null)!;

    /// <summary>The player's and the enemies' bullets in flight.</summary>
    public IReadOnlyList<Bullet> PlayerBullets => bullets;
    public IReadOnlyList<Bullet> EnemyBullets => enemyBullets;

    /// <summary>What the player aims at, chosen by the steering tick.</summary>
    public IPlayerTarget? PlayerTarget => playerTarget;

    /// <summary>The arrow over the player while it points at a human.</summary>
    public TargetArrow? Arrow => targetArrow;

    /// <summary>All humans are painted: the win sequence has begun.</summary>
    public bool LevelCompletedFlag => levelCompleted;

    /// <summary>Paint decals are drawn (High and Ultra quality).</summary>
    public bool UsePaintDecals => usePaintDecals;

    /// <summary>The decals still fading.</summary>
    public IReadOnlyList<PaintDecal> ActivePaintDecals => activePaintDecals;

    /// <summary>The level has failed and has not been continued or loaded again since.</summary>
    public bool LevelFailedFlag => _failed;

    /// <summary>The start of play of this level has finished, so the first joystick movement now counts.</summary>
    public bool PlayStarted => _playStarted;

    /// <summary>The crowd human template for the graphics quality: the low-poly one at Low and Medium.</summary>
    public Template? humanPrefab =>
        qualityManager != null && qualityManager.Quality <= Quality.Medium ? configManager.Core.HumanPrefabLowPoly : configManager.Core.HumanPrefab;

    // ---------------- start-up and shut-down ----------------

    protected override void OnEnable()
    {
        _startup?.Cancel();
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        contract = this.Get<CGameplay>();
        camera = Camera.Main;

        cUI = await Modules.All.WhenRegistered<CUI>(cancellation);
        cUI.DoFadeOut.Execute(0f);

        var warmUp = await Modules.All.WhenRegistered<CShadersWarmUpHelper>(cancellation);
        warmUp.WarmUp.Execute();

        var quality = await Modules.All.WhenRegistered<CQM>(cancellation);
        qualityManager = quality.QualityManager.Value ?? await FirstManager(quality, cancellation);
        qualityManager.InitManager();
        usePaintDecals = qualityManager.Quality is Quality.High or Quality.Ultra;
        if (depthCamera.IsAlive()) depthCamera.SceneObject.SetActive(usePaintDecals);
        if (qualityCamera.IsAlive() && qualityCamera.GetComponent<ImageEffects>() == null) qualityCamera.SceneObject.AddComponent<ImageEffects>();

        ProgressionAnalytics.Initialize();

        configManager = await App.Common.WhenRegistered<CConfig>(cancellation);
        dataManager = await App.Common.WhenRegistered<CData>(cancellation);
        inputManager = await Modules.All.WhenRegistered<CInput>(cancellation);
        skinsManager = await App.Common.WhenRegistered<CSkins>(cancellation);
        soundManager = await App.Common.WhenRegistered<CSound>(cancellation);
        vibrationsManager = await Modules.All.WhenRegistered<CVibrationsManager>(cancellation);
        gameAds = await App.Common.WhenRegistered<CGameAds>(cancellation);

        InitColorScheme(configManager);

        lifetimeDisposables.Add(contract.ShowRateUs.Subscribe(ShowRateUs));
        lifetimeDisposables.Add(contract.RateUsCheck.Subscribe(_ => RateUsCheck()));

        if (paintFXPool != null) paintFXPool.Preload(PreloadedEffects);
        if (dieFXPool != null) dieFXPool.Preload(PreloadedEffects);
        if (configManager.Core.HumanRagdollPrefab is { } ragdoll) Pools.Preload(ragdoll, PreloadedRagdolls);

        levelNumber = dataManager.Game.Level.Value;
        if (configManager.Core.Levels.Count > 0) LoadLevel(levelNumber).Forget();
        else QuorvelLog.LogWarning("[MGameplay] The core configuration lists no levels: nothing to play.");

        lifetimeDisposables.Add(gameAds.CanShowInterstitial.Subscribe(v => canShowIntersitial = v));
        lifetimeDisposables.Add(contract.ChangeLevel.Subscribe(ChangeLevel));
        lifetimeDisposables.Add(contract.NextLevel.Subscribe(_ => NextLevel()));
        lifetimeDisposables.Add(contract.ContinueLevelAfterFail.Subscribe(_ => ContinueLevelAfterFail().Forget()));
        lifetimeDisposables.Add(contract.LevelFail.Subscribe(_ => LevelFail()));
        lifetimeDisposables.Add(contract.BombExploded.Subscribe(b => PaintBombExplosion(b).Forget()));
        lifetimeDisposables.Add(contract.GrenadeExploded.Subscribe(GrenadeExplosion));
        lifetimeDisposables.Add(contract.SpawnGetWeaponFX.Subscribe(SpawnGetWeaponFX));
        lifetimeDisposables.Add(contract.SpawnHuman.Subscribe(callback =>
        {
            callback(SpawnHuman());
            QuorvelLog.Log("Human spawned from boss");
        }));
        lifetimeDisposables.Add(contract.UI3DCameraEnabled.Subscribe(on =>
        {
            if (ui3DCamera.IsAlive()) ui3DCamera.SceneObject.SetActive(on);
        }));

        lifetimeDisposables.Add(App.Common.Register(contract));
    }

    // The quality module publishes its manager when it is enabled; a contract seen before that waits for it.
    private static async Task<IQualityManager> FirstManager(CQM quality, CancellationToken cancellation)
    {
        var source = new TaskCompletionSource<IQualityManager>();
        using var sub = quality.QualityManager.Where(m => m != null).Take(1).Subscribe(m => source.TrySetResult(m!));
        await using var reg = cancellation.Register(() => source.TrySetCanceled(cancellation));
        return await source.Task;
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        // The shared materials outlive the scene: give them back the colours they had at start-up.
        if (defaultColors != null) UpdateColorScheme(defaultColors);
        lifetimeDisposables.Clear();
    }

    // ---------------- each frame ----------------

    protected override void OnUpdate()
    {
        for (int i = totalHumanNumber - 1; i >= 0; i--)
        {
            var human = humans[i];
            if (human == null || human.IsFalling || human.IsPainted) continue;
            human.Move();
        }
        if (usePaintDecals) FadeDecals();
    }

    // ---------------- colour scheme ----------------

    /// <summary>Takes the configuration, the effect pools and the start-up snapshot of the materials' colours.</summary>
    public void InitColorScheme(CConfig config)
    {
        configManager = config;
        materialConfig = config.Material;
        var core = config.Core;
        if (core.PaintFXPrefab != null) paintFXPool = Pools.Current.Of(core.PaintFXPrefab);
        if (core.DieHumanFXPrefab != null) dieFXPool = Pools.Current.Of(core.DieHumanFXPrefab);
        if (core.BarrelExplosionFXPrefab != null) bombExplosionFXPool = Pools.Current.Of(core.BarrelExplosionFXPrefab);
        defaultColors = GetDefaultMaterials();
    }

    /// <summary>Writes a scheme into the shared materials, the fog and the paint effects.</summary>
    public void UpdateColorScheme(ColorConfig scheme)
    {
        colorConfig = scheme;
        ColorSchemeTable.WriteMaterials(materialConfig, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        var core = configManager.Core;
        if (core.PaintFXPrefab != null) UpdateParticleSystemColor([core.PaintFXPrefab.Prototype]);
        if (core.DieHumanFXPrefab != null) UpdateParticleSystemColor([core.DieHumanFXPrefab.Prototype]);
        foreach (var objects in PooledPaintEffects()) UpdateParticleSystemColor(objects);
    }

    /// <summary>Gives every particle effect on the objects and below them the scheme's paint colour as start colour.</summary>
    public void UpdateParticleSystemColor(IEnumerable<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (!obj.IsAlive()) continue;
            foreach (var emitter in obj.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                emitter.StartColor = colorConfig.PaintColor;
        }
    }

    /// <summary>
    /// The materials' current colours in a new scheme (the fog's colour as its fog colour); the paint colour
    /// stays transparent black.
    /// </summary>
    public ColorConfig GetDefaultMaterials()
    {
        var colors = new ColorConfig();
        ColorSchemeTable.ReadMaterials(materialConfig, colors);
        colors.FogLightningColor = RenderSettings.FogColor;
        return colors;
    }

    // The spawned and despawned objects of the paint-splash, vanish and barrel-explosion effect pools, in that order.
    private IEnumerable<IEnumerable<SceneObject>> PooledPaintEffects()
    {
        foreach (var pool in new[] { paintFXPool, dieFXPool, bombExplosionFXPool })
        {
            if (pool == null) continue;
            yield return pool.Spawned.ToList();
            yield return pool.Despawned.ToList();
        }
    }
}
