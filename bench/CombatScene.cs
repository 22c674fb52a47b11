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
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Vibrations;

namespace Glimmoth.Bench;

/// <summary>
/// A fight for the combat benchmark: the content's templates and configuration, 300 crowd humans following
/// a player who runs a circle and fires a fan gun, 20 of them lying limp (or another number of humans at the game's
/// density, one in fifteen limp), and the gameplay manager's per-frame
/// share of the work (every human moved each frame, the pellets flown and ended, the crowd steered five times
/// a second, the fire ticking) done by a small driver, as the level flow does it.
/// </summary>
internal sealed class CombatScene
{
    /// <summary>The game's crowd: 300 humans, 20 of them limp.</summary>
    public const int GameHumans = 300;

    public int Humans { get; private set; }
    /// <summary>Humans lying limp: one in fifteen, as 20 of the game's 300.</summary>
    public int Limp => Math.Max(1, Humans / 15);
    /// <summary>How much wider than the game's the ground and the crowd are, so the crowd's density stays the game's.</summary>
    public float Spread => MathF.Max(1f, MathF.Sqrt(Humans / (float)GameHumans));

    public Player Player = null!;
    public readonly List<MAHuman> Crowd = new();
    public Driver Combat = null!;

    public static CombatScene Build(int humans = GameHumans)
    {
        var s = new CombatScene { Humans = humans };
        CharacterTemplates.Register();
        var files = GameContent.ReadConfigFiles().ToDictionary(p => p.Key, p => JsonNode.Parse(p.Value)!.AsObject(), StringComparer.Ordinal);
        PointAtTemplates(files);
        // The crowd takes pellets without going down, so the fight stays the same size while it is measured.
        files["BotConfig/BotWalker.json"]["health"] = 1_000_000;
        var content = GameContent.Load(files.ToDictionary(p => p.Key, p => p.Value.ToJsonString(), StringComparer.Ordinal));
        CollisionMatrix.Apply();

        var owner = new SceneObject("Services");
        var config = owner.Get<CConfig>();
        config.CoreConfig.Value = content.Core;
        config.MaterialConfig.Value = content.Materials;
        config.UIColorConfig.Value = content.UIColors;
        config.ShopConfig.Value = content.Shop;
        config.FortuneWheelConfig.Value = content.FortuneWheel;
        config.UpgradesConfig.Value = content.Upgrades;
        var gameplay = owner.Get<CGameplay>();
        var data = owner.Get<CData>();
        data.UpgradesData.Value = new UpgradesData();
        var skins = owner.Get<CSkins>();
        skins.CurrentClothes.Value = content.Shop.Clothes[0];
        skins.CurrentGun.Value = content.Shop.Guns[3];
        var vibrations = owner.Get<CVibrationsManager>();

        var level = new SceneObject("Level");
        var ground = new SceneObject("Ground", level.Transform) { Layer = Layers.Require("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        float half = 45f * s.Spread;
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * half, 1, 2 * half);
        Navigation.Current.Grid = NavGrid.Open(new Vector3(-half, 0, -half), new Vector3(half, 0, half));

        s.Player = SceneObject.Instantiate<Player>(content.Shop.Clothes[0].PlayerPrefab!, Vector3.Zero, Quaternion.Identity, level.Transform);
        s.Player.Init(gameplay, data, config, skins, vibrations);
        s.Player.IsActive = true;
        // The player is moved by code along its circle; kept out of the crowd's deadly contacts so the fight goes on.
        s.Player.Body.IsKinematic = true;

        var bot = content.Configs.Require<BotConfig>("BotConfig/BotWalker");
        var template = content.Core.HumanPrefab!;
        Pools.Preload(template, s.Humans);
        Pools.Preload(content.Core.HumanRagdollPrefab!, s.Limp);
        for (int i = 0; i < s.Humans; i++)
        {
            float a = i * 2.399963f, r = (7f + (i % 20) * 1.1f) * s.Spread;
            var at = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var h = Pools.Spawn<MAHuman>(template, at, Quaternion.Identity, level.Transform);
            h.NavMeshAgent.Warp(at);
            h.Init(bot, gameplay, config, 5f, false, setNavMeshPosition: true);
            h.MoveTarget = s.Player.Transform;
            h.IsAwake = true;
            h.FollowTarget = true;
            h.WakeCollider.Enabled = false;
            s.Crowd.Add(h);
        }
        s.Combat = level.AddComponent<Driver>();
        s.Combat.Scene = s;
        s.Combat.Weapon = skins.CurrentGun.Value.WeaponConfig;
        return s;
    }

    /// <summary>Knocks the first <see cref="Limp"/> humans down (they stay down: the driver never stands them up).</summary>
    public void KnockDown()
    {
        for (int i = 0; i < Limp; i++) Crowd[i].EnableRagdoll(false, true);
    }

    private static void PointAtTemplates(Dictionary<string, JsonObject> json)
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

    /// <summary>The gameplay manager's per-frame share, allocation-free in its steady state.</summary>
    internal sealed class Driver : Component
    {
        public CombatScene Scene = null!;
        public WeaponConfig Weapon = null!;
        public readonly List<Bullet> Bullets = new(128);
        public int Ended;
        private float _tick, _fire, _time;
        private int _counter;
        private static readonly int GroundMask = Layers.GetMask("Ground", "Traps", "Obstacles");

        protected override void OnUpdate()
        {
            float dt = Clock.Delta;
            _time += dt;
            var player = Scene.Player;
            // The player runs a circle of radius 9 round the crowd's middle.
            var goal = new Vector3(MathF.Cos(_time * 0.5f) * 9f, 0, MathF.Sin(_time * 0.5f) * 9f);
            var stick = goal - player.Transform.Position;
            player.Move(stick.LengthSquared() > 1e-4f ? Vector3.Normalize(stick) : Vector3.Zero, Scene.Crowd[^1]);
            var crowd = Scene.Crowd;
            for (int i = crowd.Count - 1; i >= 0; i--)
                if (!crowd[i].IsFalling && !crowd[i].IsPainted) crowd[i].Move();
            for (int i = Bullets.Count - 1; i >= 0; i--)
            {
                var b = Bullets[i];
                b.Move(player.Speed, dt);
                if (!b.HasCollided && b.Distance <= b.Weapon.BulletDistance) continue;
                Physics.Raycast(b.Transform.Position, Vec3.Down, 2f, GroundMask);
                Pools.Despawn(b.SceneObject);
                Bullets.RemoveAt(i);
                Ended++;
            }
            if ((_tick += dt) >= 0.2f)
            {
                _tick -= 0.2f;
                Steer();
            }
            // Ten ticks a second, as with the fire-rate talent well up: a steady stream of pellets in flight.
            if ((_fire += dt) >= 0.1f)
            {
                _fire = 0f;
                Fire();
            }
        }

        // The steering tick: destinations set only when they change, and the nearest human as the target.
        private void Steer()
        {
            var player = Scene.Player;
            var p = player.Transform.Position;
            float best = float.MaxValue;
            foreach (var h in Scene.Crowd)
            {
                if (h.IsFalling || h.IsPainted || h.IsDead) continue;
                float d = Vector3.Distance(h.Transform.Position, p);
                if (h.FollowTarget) h.NavMeshAgent.SetDestination(p);
                if (d < best) best = d;
            }
            player.HasTarget = best < Weapon.BulletDistance;
        }

        private void Fire()
        {
            var player = Scene.Player;
            int c = _counter + 1;
            if (c > Weapon.BulletsFireNumber + Weapon.BulletsPauseNumber) c = 1;
            _counter = c;
            if (Weapon.BulletsPauseNumber >= 1 && c > Weapon.BulletsFireNumber) return;
            var dir = player.TargetDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(player.TargetDirection) : player.Transform.Forward;
            for (int i = 0; i < Weapon.Barrels.Count; i++)
            {
                var b = Pools.Spawn<Bullet>(Weapon.BulletPrefab!, player.BulletSpawnTransform.Position, null, Transform);
                b.Init(dir, Weapon, i);
                Bullets.Add(b);
            }
        }
    }
}
