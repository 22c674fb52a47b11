using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using R3;
using TestSupport;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Vibrations;

namespace Game.Tests.Characters;

/// <summary>
/// A small fight in a headless run: the content's configuration with the template fields pointing at the
/// character, prop and effect templates, the services the characters talk to as stand-ins, a flat ground at
/// height 0 over an open walkable grid, and a driver that does the gameplay manager's share in a few lines —
/// it moves the humans every frame, flies the pellets and ends them, and counts what is painted.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    /// <summary>
    /// Also the step of the headless host, so RunFor(2) covers about 100 frames.
    /// </summary>
    public const float FrameTime = 1f / 50f;

    /// <summary>The headless host, when the world made one (a drawing test brings its own window).</summary>
    public HeadlessHost? Host { get; }
    public LogCapture Log { get; } = new();
    public CConfig Config { get; }
    public CGameplay Gameplay { get; }
    public CSkins Skins { get; }
    public CData Data { get; }
    public CVibrationsManager Vibrations { get; }
    public SceneObject Level { get; }
    public Driver Combat { get; }
    public ConfigSet Set { get; }

    /// <summary>Every reward of <see cref="CGameplay.HumanPainted"/>, in order.</summary>
    public List<float> Painted { get; } = new();
    public List<Vector3> Vanished { get; } = new();
    public List<Bomb> Exploded { get; } = new();
    public List<IGrenadeThrower> GrenadeRequests { get; } = new();

    public CoreConfig Core => Config.Core;

    /// <summary>
    /// This constructor always starts a headless host; InRunningEngine is the way to get a world
    /// without one.
    /// </summary>
    public CombatWorld(Action<Dictionary<string, JsonObject>>? edit = null, float groundSize = 80f) : this(true, edit, groundSize)
    {
    }

    /// <summary>The world in an engine already running (a window's), without a headless host.</summary>
    public static CombatWorld InRunningEngine(Action<Dictionary<string, JsonObject>>? edit = null, float groundSize = 80f) => new(false, edit, groundSize);

    private CombatWorld(bool headless, Action<Dictionary<string, JsonObject>>? edit, float groundSize)
    {
        // The host has to exist before the templates, assets and scene objects below are made. Log
        // is created by its initializer before this body runs, so it already listens during setup.
        if (headless) Host = new HeadlessHost(frameTime: FrameTime);
        CharacterTemplates.Register();
        // The caller's edit runs after the template fields are filled, so it can override any of
        // them.
        var configService = GameFixture.AddConfigService(json =>
        {
            PointAtTemplates(json);
            edit?.Invoke(json);
        });
        Config = configService.Get<CConfig>();
        // The armed humans and bosses read these when built: the edited set, with its pellets.
        Set = new ConfigLoader().Load(GameFixture.Texts(EditedJson(edit)));
        // Registered before anything is placed, because the armed humans and bosses look their
        // configurations up while being built.
        foreach (var asset in Set.All) Assets.Register("Configs/" + asset.AssetName, asset);
        CollisionMatrix.Apply();

        Gameplay = GameFixture.RegisterGameplay();
        Vibrations = GameFixture.RegisterVibrations();
        Skins = GameFixture.RegisterStandIn<CSkins>(App.Common);
        Data = GameFixture.RegisterStandIn<CData>(App.Common);
        // The data and clothes are filled in here because every player's Init is handed these same
        // service objects.
        Data.UpgradesData.Value = new UpgradesData();
        Data.GameData.Value = new GameData();
        Skins.CurrentClothes.Value = Config.Shop.Clothes[0];
        // The lists subscribe before any character exists, so they miss no event from the start of
        // the fight.
        Gameplay.HumanPainted.Subscribe(Painted.Add);
        Gameplay.OnHumanRagdollDespawn.Subscribe(Vanished.Add);
        Gameplay.BombExploded.Subscribe(Exploded.Add);
        Gameplay.SpawnGrenade.Subscribe(GrenadeRequests.Add);

        Level = new SceneObject("Level");
        var ground = new SceneObject("Ground", Level.Transform) { Layer = Layers.Require("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // A box 1 thick centred at -0.5 puts the walking surface at height 0. The visible top is a
        // separate mesh that gets no collider.
        ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1f, groundSize);
        var top = new SceneObject("Ground Top", Level.Transform);
        var r = top.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(groundSize, groundSize);
        r.SharedMaterial = Config.Material.GroundTopMaterial;
        r.CastShadows = false;
        // The grid matches the ground's extent: a size of 14 runs from -7 to 7 on both axes.
        Navigation.Current.Grid = NavGrid.Open(new Vector3(-groundSize / 2, 0, -groundSize / 2), new Vector3(groundSize / 2, 0, groundSize / 2));
        Combat = Level.AddComponent<Driver>();
        // Set straight after the component is added, because its update reaches the level, the
        // configuration and Fire through World.
        Combat.World = this;
    }

    /// <summary>The content's files with every template field pointing at its template.</summary>
    private static Dictionary<string, JsonObject> EditedJson(Action<Dictionary<string, JsonObject>>? edit)
    {
        var json = GameFixture.ConfigJson();
        PointAtTemplates(json);
        edit?.Invoke(json);
        return json;
    }

    /// <summary>
    /// Changes the given files in place. It relies on the core and shop files being present under
    /// these exact keys, and on the guns and clothes being arrays.
    /// </summary>
    public static void PointAtTemplates(Dictionary<string, JsonObject> json)
    {
        foreach (var (field, template) in TemplateFields.Core) json["CoreConfig/CoreConfig.json"][field] = template;
        var shop = json["ShopConfig/ShopConfig.json"];
        var guns = shop["guns"]!.AsArray();
        for (int i = 0; i < guns.Count; i++)
        {
            var (model, left) = TemplateFields.GunModels(i);
            guns[i]!["gunModel"] = model;
            guns[i]!["gunLeftHandModel"] = left;
        }
        var clothes = shop["clothes"]!.AsArray();
        for (int i = 0; i < clothes.Count; i++) clothes[i]!["playerPrefab"] = TemplateFields.PlayerPrefab(i);
        foreach (var (file, node) in json)
            if (file.StartsWith("WeaponConfig/", StringComparison.Ordinal))
                node["bulletPrefab"] = TemplateFields.BulletPrefab(file["WeaponConfig/".Length..^".json".Length]);
    }

    /// <summary>
    /// Looks in Set, not in Config, and takes the name with its folder; Bot and Weapon add that
    /// folder themselves.
    /// </summary>
    public T ConfigAsset<T>(string name) where T : ConfigAsset => Set.Require<T>(name);

    public BotConfig Bot(string name = "BotWalker") => ConfigAsset<BotConfig>("BotConfig/" + name);

    public WeaponConfig Weapon(string name) => ConfigAsset<WeaponConfig>("WeaponConfig/" + name);

    // ---------------- placing things ----------------

    /// <summary>A crowd human from the pool, set up as the level's spawner does, already awake and following when asked.</summary>
    public MAHuman SpawnHuman(Vector3 at, string bot = "BotWalker", bool big = false, float reward = 5f, bool awake = false)
    {
        var template = Assets.RequireTemplate(big ? CharacterTemplates.BigHumanPrefab : CharacterTemplates.HumanPrefab);
        var human = Pools.Spawn<MAHuman>(template, at, Quaternion.Identity, Level.Transform);
        human.NavMeshAgent.Warp(at);
        human.Init(Bot(bot), Gameplay, Config, reward, big, setNavMeshPosition: true);
        // Null when no player exists yet; SpawnPlayer fills the gap later.
        human.MoveTarget = Combat.Player?.Transform;
        if (awake)
        {
            human.IsAwake = true;
            // A human with no movement speed wakes without following. The wake collider is
            // switched off because its job is already done.
            human.FollowTarget = human.Config.MovementSpeed > 0f;
            human.WakeCollider.Enabled = false;
        }
        Combat.Humans.Add(human);
        return human;
    }

    /// <summary>The player in the first clothes with the first gun, set up as the level flow does, active.</summary>
    public Player SpawnPlayer(Vector3 at, int gun = 0)
    {
        // The body is the first outfit whichever gun is chosen. The gun has to be set in Skins
        // before Init, which receives Skins, and its index must be within the shop's list.
        var template = Config.Shop.Clothes[0].PlayerPrefab!;
        var player = SceneObject.Instantiate<Player>(template, at, Quaternion.Identity, Level.Transform);
        Skins.CurrentGun.Value = Config.Shop.Guns[gun];
        player.Init(Gameplay, Data, Config, Skins, Vibrations);
        Gameplay.Player.Value = player;
        player.IsActive = true;
        Combat.Player = player;
        // Humans placed before the player get their target now, while a target a test has already
        // set is kept.
        foreach (var h in Combat.Humans) h.MoveTarget ??= player.Transform;
        return player;
    }

    public Bomb PlaceBarrel(Vector3 at) => SceneObject.Instantiate<Bomb>(Assets.RequireTemplate(CharacterTemplates.Barrel), at, Quaternion.Identity, Level.Transform);

    public DynamicCube PlaceCube(Vector3 at) =>
        SceneObject.Instantiate<DynamicCube>(Assets.RequireTemplate(CharacterTemplates.DynamicCube), at, Quaternion.Identity, Level.Transform);

    public GunHuman PlaceGunHuman(Vector3 at)
    {
        var gunner = SceneObject.Instantiate<GunHuman>(Assets.RequireTemplate(CharacterTemplates.GunHuman), at, Quaternion.Identity, Level.Transform);
        gunner.NavMeshAgent.Warp(at);
        gunner.Init(Core, Gameplay, 5f, false, setNavMeshPosition: true);
        gunner.MoveTarget = Combat.Player?.Transform;
        Combat.Humans.Add(gunner);
        return gunner;
    }

    public GrenadeHuman PlaceGrenadeHuman(Vector3 at)
    {
        var thrower = SceneObject.Instantiate<GrenadeHuman>(Assets.RequireTemplate(CharacterTemplates.GrenadeHuman), at, Quaternion.Identity, Level.Transform);
        thrower.NavMeshAgent.Warp(at);
        thrower.Init(Core, Gameplay, 5f, false, setNavMeshPosition: true);
        thrower.MoveTarget = Combat.Player?.Transform;
        Combat.Humans.Add(thrower);
        return thrower;
    }

    public BigHuman PlaceBoss(Vector3 at, string config = "BossBrute")
    {
        var boss = SceneObject.Instantiate<BigHuman>(Assets.RequireTemplate(CharacterTemplates.Boss(config)), at, Quaternion.Identity, Level.Transform);
        boss.NavMeshAgent.Warp(at);
        // Both this call and the next line use the player without a check, so SpawnPlayer must
        // have run. The 100 is the reward that later appears in Painted.
        boss.Init(Core, Gameplay, Combat.Player!, 100f);
        boss.MoveTarget = Combat.Player!.Transform;
        Combat.Humans.Add(boss);
        return boss;
    }

    /// <summary>A player pellet of <paramref name="weapon"/> at a point, flying along a direction (no sway).</summary>
    public Bullet Fire(Vector3 from, Vector3 direction, string weapon = "SplatPistol", bool enemy = false)
    {
        // The weapon supplies both the pellet template and its flight settings. The direction may
        // have any length except zero, because it is normalized. The -1 takes the place of the
        // barrel index that the driver passes for the player's volleys.
        var w = Weapon(weapon);
        var bullet = Pools.Spawn<Bullet>(w.BulletPrefab!, from, Quaternion.Identity, Level.Transform);
        bullet.Init(Vector3.Normalize(direction), w, -1);
        (enemy ? Combat.EnemyBullets : Combat.Bullets).Add(bullet);
        return bullet;
    }

    /// <summary>
    /// Fails with a clear message when a windowed world is stepped by mistake, since its time
    /// belongs to the window's host.
    /// </summary>
    private HeadlessHost Headless => Host ?? throw new InvalidOperationException("This world runs in a window: step the window's host.");

    public void Step(int frames = 1) => Headless.Step(frames);

    public void RunFor(float seconds) => Headless.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Headless.RunUntil(condition, seconds);

    public void Dispose()
    {
        // The host goes first, so the log still listens while it shuts down; a windowed world only
        // releases its log.
        Host?.Dispose();
        Log.Dispose();
    }

    /// <summary>
    /// A controlled stand-in for the gameplay manager's share of a fight, for tests of the characters on their
    /// own: every frame each human moves and each pellet flies and ends on a hit or past its range; a steering
    /// tick five times a second sends the awake humans after the player and stands up the knocked-down ones.
    /// The game's own combat loop (fire, bursts, targets, armed humans' fire) is tested in the main scene.
    /// </summary>
    public sealed class Driver : Component
    {
        public CombatWorld World = null!;
        public Player? Player;
        public readonly List<IHuman> Humans = new();
        public readonly List<Bullet> Bullets = new();
        public readonly List<Bullet> EnemyBullets = new();
        public Vector3 MoveDirection;
        public IPlayerTarget? Target;
        public bool Steering = true;
        /// <summary>The player fires its weapon at the nearest standing human on the fire interval.</summary>
        public bool AutoFire;
        /// <summary>Ended player pellets leave a paint decal and a splash where they come down.</summary>
        public bool Paint;
        public Color PaintColor = Color.FromHex("#FF3D8B");
        private float _shot;
        private float _tick;
        private static readonly int GroundMask = Layers.GetMask("Ground", "Traps", "Obstacles");

        protected override void OnUpdate()
        {
            float dt = Clock.Delta;
            if (Player.IsAlive() && !Player.IsRagdoll) Player.Move(MoveDirection, Target);
            for (int i = Humans.Count - 1; i >= 0; i--)
                if (Humans[i] is { IsFalling: false, IsPainted: false } h && (h is not Component c || c.IsAlive())) h.Move();
            Fly(Bullets, Player.IsAlive() ? Player.Speed : 0f, dt, Paint);
            Fly(EnemyBullets, 0f, dt, false);
            if (AutoFire && Player.IsAlive() && Player.Weapon.Value is { } weapon && (_shot += dt) >= 1f / weapon.FireSpeed)
            {
                _shot = 0f;
                if (Player.HasTarget && !Player.IsRagdoll)
                    for (int i = 0; i < weapon.Barrels.Count; i++)
                    {
                        var b = Pools.Spawn<Bullet>(weapon.BulletPrefab!, Player.BulletSpawnTransform.Position, Quaternion.Identity, World.Level.Transform);
                        b.Init(Vector3.Normalize(Player.TargetDirection), weapon, i);
                        Bullets.Add(b);
                    }
            }
            if (Steering && (_tick += dt) >= 0.2f)
            {
                _tick -= 0.2f;
                Steer();
            }
        }

        private void Fly(List<Bullet> list, float originSpeed, float dt, bool paint)
        {
            // Runs backwards because finished pellets are removed by index. Those already gone are
            // dropped without a splat.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i];
                if (!b.IsAlive())
                {
                    list.RemoveAt(i);
                    continue;
                }
                b.Move(originSpeed, dt);
                // A pellet flies on until it has hit something or gone beyond its weapon's range;
                // either way it ends below.
                if (!b.HasCollided && b.Distance <= b.Weapon.BulletDistance) continue;
                // Only ground within 2 below the pellet takes paint, so one that ends higher up
                // leaves none. This has to come before the despawn, while the pellet's position
                // still counts.
                if (Physics.Raycast(b.Transform.Position, Vec3.Down, out var hit, 2f, GroundMask) && paint) Splat(hit.Point, b.Transform.Position);
                Pools.Despawn(b.SceneObject);
                list.RemoveAt(i);
            }
        }

        // The combat loop's decal and splash where a pellet comes down.
        private void Splat(Vector3 ground, Vector3 at)
        {
            var core = World.Core;
            if (core.PaintDecalPrefab is { } decalTemplate)
            {
                // The decal's origin goes 0.49 below the hit point, and a random turn keeps
                // neighbouring splats from looking alike.
                var decal = Pools.Spawn<PaintDecal>(decalTemplate, ground - new Vector3(0, 0.49f, 0), Rotations.Euler(0, Rand.Range(0f, 360f), 0), Transform);
                decal.LifeTime = 1f;
                decal.Props = new MaterialPropertyBlock();
                decal.Color = PaintColor;
                decal.Props.SetColor(ShaderProperties.Color, PaintColor);
                // The first value narrows the texture to a third of its width, and the random
                // multiple of 0.33 shifts which third is shown.
                decal.Props.SetVector(ShaderProperties.TextureST, new Vector4(0.33f, 1f, Rand.Range(0, 2) * 0.33f, 0f));
                decal.MeshRenderer.SetPropertyBlock(decal.Props);
            }
            if (core.PaintFXPrefab is { } fx)
            {
                var splash = Pools.Spawn(fx, at, null, Transform);
                foreach (var e in splash.GetComponentsInChildren<ParticleEmitter>()) e.StartColor = PaintColor;
            }
        }

        private void Steer()
        {
            // Without a living player there is no one to chase or face, so knocked-down humans are
            // not stood up either.
            if (!Player.IsAlive()) return;
            var p = Player.Transform.Position;
            float best = float.MaxValue;
            IPlayerTarget? target = null;
            foreach (var h in Humans)
            {
                if (h is Component c && !c.IsAlive()) continue;
                // Only humans that are still in play and can be aimed at compete for nearest; the
                // others are passed over.
                if (h.IsFalling || h.IsPainted || h.IsDead || h is not IPlayerTarget t) continue;
                float d = Vector3.Distance(h.Transform.Position, p);
                if (d < best)
                {
                    best = d;
                    target = t;
                }
            }
            // Target is written only under AutoFire, so a target set by a test is otherwise left
            // alone. HasTarget also needs the nearest human to be within the weapon's range; with
            // no weapon the range is 0 and it stays false.
            if (AutoFire && target != null)
            {
                Target = target;
                Player.HasTarget = best < (Player.Weapon.Value?.BulletDistance ?? 0f);
            }
            foreach (var h in Humans)
            {
                if (h is Component c && !c.IsAlive()) continue;
                if (h.IsFalling || h.IsPainted || h.IsDead) continue;
                if (h.FollowTarget && h is not BigHuman) h.NavMeshAgent.SetDestination(p);
                // The destination is the player's position even if the boss has chosen a human as
                // its MoveTarget, so tests of that choice switch Steering off.
                if (h is BigHuman && h.FollowTarget) h.NavMeshAgent.SetDestination(p);
                // This is where the driver stands humans up, so with Steering off a knocked-down
                // human stays down unless a test or the human itself acts.
                if (h.CanGetUp) h.TryGetUp(p);
            }
        }
    }
}
