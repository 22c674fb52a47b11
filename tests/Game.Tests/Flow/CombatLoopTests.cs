using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content.Levels;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using R3;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Vibrations;

namespace Game.Tests.Flow;

/// <summary>
/// The gameplay manager's own combat loop, played in the game's main scene on small levels of its own: the
/// player's fire in bursts at a target in range, its bullets' ends, the target the steering tick chooses, the
/// weapon work timer, armed humans' fire and the grenades the manager throws for them.
/// </summary>
public class CombatLoopTests
{
    /// <summary>What the manager plays and vibrates, frame by frame.</summary>
    private sealed class Effects
    {
        public readonly List<(int Frame, SoundType Sound)> Sounds = new();
        public readonly List<(int Frame, int Id)> Vibrations = new();
        public int Frame;

        public Effects()
        {
            App.Common.Resolve<CSound>()!.PlaySound.Subscribe(s => Sounds.Add((Frame, s)));
            Modules.All.Resolve<CVibrationsManager>()!.PlayVibration.Subscribe(v => Vibrations.Add((Frame, v)));
        }

        public int Count(SoundType sound) => Sounds.Count(s => s.Sound == sound);
    }

    private static FlowWorld World(string level, Action<Dictionary<string, JsonObject>>? edit = null, Action<GameData>? game = null,
        int? quality = null) => new(level: 0, edit: json =>
    {
        FlowWorld.OnlyLevel(json, "Tests/Combat", level);
        // Idle humans that take a long time to paint: the fight goes on as long as a test looks at it.
        json["BotConfig/BotIdle.json"]["health"] = 1000;
        edit?.Invoke(json);
    }, game: game, quality: quality);

    /// <summary>Loads the level, starts play and makes the first movement, then lets go of the stick.</summary>
    private static void FirstMove(FlowWorld w)
    {
        w.WaitForMenu();
        w.Play();
        Push(w);
    }

    /// <summary>The first movement: a push on the stick, let go as soon as the player has moved.</summary>
    private static void Push(FlowWorld w)
    {
        w.Stick(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => w.Gameplay.PlayerMoved.Value, 2f), "no first movement");
        w.ReleaseStick();
        w.Step(2);
    }

    private static float NearestHuman(FlowWorld w) => w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>()
        .Min(h => Vector3.Distance(h.Transform.Position, w.Player!.Transform.Position));

    // A strip with a small crowd of idle humans 14 m ahead: out of every gun's reach from the start.
    private const string CrowdAhead = """
        {
          "ground": [ { "x": 0, "z": 10, "width": 12, "length": 40 } ],
          "spawnPoints": [ { "x": 0, "z": 14, "bot": "BotIdle", "radius": 1 } ]
        }
        """;

    [Theory]
    [InlineData(0, 1)] // the pistol: one bullet a tick
    [InlineData(1, 2)] // the twin squirters, held one in each hand: a bullet from each hand
    public void The_player_fires_its_weapons_bursts_only_at_a_target_in_range_with_one_shot_sound_a_firing_tick(int gun, int bulletsPerTick)
    {
        using var w = World(CrowdAhead, game: g => g.CurrentGun.Value = gun);
        var effects = new Effects();
        FirstMove(w);
        var player = w.Player!;
        var weapon = player.Weapon.Value!;
        Assert.Equal((3, 1), (weapon.BulletsFireNumber, weapon.BulletsPauseNumber));

        // Out of range: a target is chosen but not fired at.
        w.RunFor(1f);
        Assert.NotNull(w.Manager.PlayerTarget);
        Assert.False(player.HasTarget);
        Assert.Empty(w.Manager.PlayerBullets);
        Assert.Equal(0, effects.Count(SoundType.Shot));

        // Walking in: the first shot comes once the nearest human is within the weapon's range.
        w.Stick(new Vector2(0f, 1f));
        float firstShotAt = -1f;
        Assert.True(w.RunUntil(() =>
        {
            if (w.Manager.PlayerBullets.Count > 0) firstShotAt = NearestHuman(w);
            return firstShotAt >= 0f;
        }, 8f), "never fired");
        w.ReleaseStick();
        Assert.InRange(firstShotAt, weapon.BulletDistance - 2f, weapon.BulletDistance);

        // Standing still, every firing tick is recorded: which frame, how many bullets and from where.
        var ticks = new List<(int Frame, List<Vector3> From)>();
        var seen = new HashSet<Bullet>(w.Manager.PlayerBullets);
        effects.Sounds.Clear();
        for (int frame = 1; frame <= 210; frame++)
        {
            effects.Frame = frame;
            w.Step();
            var fresh = w.Manager.PlayerBullets.Where(b => !seen.Contains(b)).ToList();
            seen = new HashSet<Bullet>(w.Manager.PlayerBullets);
            if (fresh.Count > 0) ticks.Add((frame, fresh.Select(b => b.Transform.Position).ToList()));
        }

        Assert.All(ticks, t => Assert.Equal(bulletsPerTick, t.From.Count));
        if (bulletsPerTick == 2)
            Assert.All(ticks, t => Assert.True(Vector3.Distance(t.From[0], t.From[1]) > 0.2f, "both bullets from one hand"));
        // One Shot for each firing tick, on its frame, and none on the rests.
        Assert.Equal(ticks.Select(t => t.Frame), effects.Sounds.Where(s => s.Sound == SoundType.Shot).Select(s => s.Frame));
        // Three shots a tick apart, then a rest of one tick: gaps of one, one and two periods, over and over.
        float period = 1f / weapon.FireSpeed / FlowWorld.FrameTime;
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => (b.Frame - a.Frame) / period).ToList();
        Assert.True(gaps.Count >= 6, $"{gaps.Count + 1} firing ticks");
        int longOnes = 0;
        foreach (float g in gaps)
        {
            bool one = MathF.Abs(g - 1f) < 0.1f, two = MathF.Abs(g - 2f) < 0.1f;
            Assert.True(one || two, $"a gap of {g} periods");
            if (two) longOnes++;
        }
        Assert.InRange(longOnes, gaps.Count / 3 - 1, gaps.Count / 3 + 1);
        Assert.Empty(w.Log.Errors);
    }

    // Idle humans 11 m ahead, a barrel to the right of the start and a gun human to the left further on.
    private const string BarrelAndGunner = """
        {
          "ground": [ { "x": 0, "z": 8, "width": 14, "length": 30 } ],
          "spawnPoints": [ { "x": 0, "z": 11, "bot": "BotIdle", "radius": 0.5 } ],
          "gunHumans": [ { "x": -4, "z": 8, "yaw": 180 } ],
          "barrels": [ { "x": 3, "z": 2 } ]
        }
        """;

    [Fact]
    public void The_steering_tick_weighs_barrels_and_armed_humans_only_while_the_last_human_looked_at_is_far_from_its_target()
    {
        // Nothing is fired: the player's gun reaches a metre and the gunner's pellets end at once.
        using var w = World(BarrelAndGunner, json =>
        {
            json["WeaponConfig/SplatPistol.json"]["bulletDistance"] = 1;
            json["WeaponConfig/EnemyRifle.json"]["bulletDistance"] = 0.1;
        });
        FirstMove(w);
        var core = App.Common.Resolve<CConfig>()!.Core;
        var player = w.Player!.Transform;
        var barrel = w.Manager.Barrels.Single();
        var gunner = w.Level!.GunHumans.Single();
        var crowd = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>().ToList();
        Assert.True(crowd.Count >= 2);
        void Place(Component c, float x, float z)
        {
            var at = new Vector3(player.Position.X + x, 0f, player.Position.Z + z);
            c.Transform.Position = at;
            if (c is IHuman h) h.NavMeshAgent.Warp(at);
        }
        IPlayerTarget? Chosen()
        {
            w.RunFor(0.25f);
            return w.Manager.PlayerTarget;
        }

        // The crowd is 11 m away, past the 6 m at which the last human looked at lets the others compete: the
        // barrel, nearer than any human, is the target; the gunner, farther than it and than 5 m, is not.
        Assert.Equal(6f, core.MinPriorityHumanTargetDistance);
        Assert.Equal(5f, core.MinPriorityEnemyTargetDistance);
        Assert.Same(barrel, Chosen());

        // The gunner within 5 m wins even though the barrel is nearer.
        Place(gunner, -3.3f, 3.3f);
        Place(barrel, 2.5f, 2.5f);
        Assert.Same(gunner, Chosen());

        // A dead gunner is never chosen.
        gunner.IsDead = true;
        Assert.Same(barrel, Chosen());

        // The human looked at last (the first in the list) within 6 m of the player: neither pass runs, and the
        // nearest human is the target although the barrel is nearer still.
        Place(crowd[0], 0f, 4.5f);
        Assert.Same(crowd[0], Chosen());

        // With it far again, a barrel within its own reach of the player wins over a nearer human.
        Place(crowd[0], 0f, 11f);
        Place(crowd[1], -1.2f, 0f);
        Place(barrel, 1.8f, 0f);
        Assert.True(1.8f < barrel.PlayerTargetDistance);
        Assert.Same(barrel, Chosen());
        Assert.False(w.Player!.HasTarget, "beyond the one-metre gun's reach");
        Assert.Empty(w.Manager.PlayerBullets);
    }

    // A crowd 6 m ahead on a strip that ends 9 m out, and a wing of ground to the right of the start.
    private const string StripAndWing = """
        {
          "ground": [ { "x": 0, "z": 1.5, "width": 6, "length": 15 }, { "x": 8.5, "z": -1.5, "width": 11, "length": 9 } ],
          "spawnPoints": [ { "x": 0, "z": 6, "bot": "BotIdle", "radius": 1 } ]
        }
        """;

    /// <summary>
    /// The copies of one pooled template, frame by frame: which were spawned and which went back since the last
    /// look. A copy put back and taken out again within one frame counts as both, by its spawn count.
    /// </summary>
    private sealed class Spawns(Template template)
    {
        private Dictionary<SceneObject, int> _last = Now(template);

        private static Dictionary<SceneObject, int> Now(Template t) =>
            Pools.Current.Of(t).Spawned.ToDictionary(o => o, o => o.GetComponent<PoolMember>()!.SpawnCount);

        private (int Fresh, int Gone) Look()
        {
            var now = Now(template);
            int fresh = now.Count(p => !_last.TryGetValue(p.Key, out var l) || l != p.Value);
            int gone = _last.Count(p => !now.TryGetValue(p.Key, out var l) || l != p.Value);
            _last = now;
            return (fresh, gone);
        }

        public int Fresh() => Look().Fresh;

        public int Ended() => Look().Gone;

        /// <summary>Runs the world frame by frame and counts the copies spawned meanwhile.</summary>
        public int SpawnedOver(FlowWorld w, float seconds)
        {
            Look();
            int n = 0;
            for (int i = 0; i < (int)MathF.Round(seconds / FlowWorld.FrameTime); i++)
            {
                w.Step();
                n += Fresh();
            }
            return n;
        }
    }

    /// <summary>What the ended player bullets left behind.</summary>
    private readonly record struct Ends(int Bullets, int Decals, int Splashes, int PaintHits, int Vibrations);

    [Fact]
    public void An_ending_bullet_paints_the_ground_below_it_vibrates_only_after_a_hit_always_sounds_and_its_decal_fades_in_a_second()
    {
        using var w = World(StripAndWing, quality: 3);
        var effects = new Effects();
        FirstMove(w);
        Assert.True(w.Manager.UsePaintDecals);
        var crowd = w.Manager.Humans.Take(w.Manager.TotalHumanNumber).OfType<MAHuman>().ToList();
        var core = App.Common.Resolve<CConfig>()!.Core;
        var bullets = new Spawns(w.Player!.Weapon.Value!.BulletPrefab!);
        var decals = new Spawns(core.PaintDecalPrefab!);
        var splashes = new Spawns(core.PaintFXPrefab!);

        Ends Run(float seconds)
        {
            var total = new Ends();
            for (int i = 0; i < (int)(seconds / FlowWorld.FrameTime); i++)
            {
                effects.Frame++;
                int sounds = effects.Count(SoundType.PaintHit), vibrations = effects.Vibrations.Count(v => v.Id == 1);
                w.Step();
                total = new Ends(total.Bullets + bullets.Ended(), total.Decals + decals.Fresh(), total.Splashes + splashes.Fresh(),
                    total.PaintHits + effects.Count(SoundType.PaintHit) - sounds, total.Vibrations + effects.Vibrations.Count(v => v.Id == 1) - vibrations);
            }
            return total;
        }

        // On the crowd: a bullet that hits leaves a decal and a splash and vibrates; one that misses flies on past
        // the end of the strip and leaves nothing. Every ended bullet sounds.
        var hits = Run(2f);
        Assert.True(hits.Decals >= 3, $"{hits}");
        Assert.Equal(hits.Decals, hits.Splashes);
        Assert.Equal(hits.Decals, hits.Vibrations);
        Assert.Equal(hits.Bullets, hits.PaintHits);

        // Through the crowd (made of air), every bullet flies its whole range and ends over the water: nothing
        // is left, nothing vibrates, each still sounds.
        foreach (var h in crowd) h.CapsuleCollider.IsTrigger = true;
        Run(0.5f);
        var overWater = Run(1.5f);
        Assert.True(overWater.Bullets >= 3, $"{overWater}");
        Assert.Equal(new Ends(overWater.Bullets, 0, 0, overWater.Bullets, 0), overWater);

        // The crowd moved to the right: the bullets end at their range over the wing, with a decal and a splash
        // each, and without having hit anything, no vibration.
        var player = w.Player!.Transform.Position;
        foreach (var h in crowd)
        {
            var at = new Vector3(player.X + 6f, 0f, player.Z);
            h.Transform.Position = at;
            h.NavMeshAgent.Warp(at);
        }
        Run(0.5f);
        var overGround = Run(1.5f);
        Assert.True(overGround.Bullets >= 3, $"{overGround}");
        Assert.Equal(new Ends(overGround.Bullets, overGround.Bullets, overGround.Bullets, overGround.Bullets, 0), overGround);

        // A decal fades with its life: alpha 1 when laid, 0.5 half a second later, gone after a second of game time.
        var decal = w.Manager.ActivePaintDecals[^1];
        float laid = decal.LifeTime;
        Assert.InRange(laid, 0.9f, 1f);
        w.RunFor(laid - 0.5f);
        Assert.Equal(decal.LifeTime, decal.Color.A, 3);
        Assert.InRange(decal.Color.A, 0.48f, 0.52f);
        w.RunFor(0.55f);
        Assert.DoesNotContain(decal, w.Manager.ActivePaintDecals);
        Assert.False(decal.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_picked_up_weapon_works_for_its_time_plus_the_talents_then_the_players_gun_comes_back_and_fires_afresh()
    {
        using var w = World(CrowdAhead.Replace("\"z\": 14", "\"z\": 6"));
        FirstMove(w);
        var player = w.Player!;
        var gun = player.Weapon.Value!;
        var fan = Assets.Require<Quorvel.Glimmoth.Configs.WeaponConfig>("Configs/WeaponConfig/PickupFan");
        // Five seconds of its own and half a second for each of two levels of the weapon-time talent.
        Assert.Equal((5f, 0.5f), (fan.WorkTime, App.Common.Resolve<CConfig>()!.Upgrades.WeaponBoostTimeCoef));
        w.Data.Upgrades.WeaponBoostTime.Value = 2;
        var bullets = new Spawns(gun.BulletPrefab!);

        player.Weapon.Value = fan;
        w.Step();
        Assert.Equal(6f, player.WeaponTimer.Value, 2);
        // It fires its five barrels on its own ticks.
        int fanBullets = bullets.SpawnedOver(w, 1f);
        Assert.True(fanBullets % fan.Barrels.Count == 0, $"{fanBullets} bullets");
        Assert.InRange(fanBullets / fan.Barrels.Count, (int)fan.FireSpeed - 1, (int)fan.FireSpeed + 1);

        w.RunFor(6f - 1f - FlowWorld.FrameTime - 0.1f);
        Assert.Same(fan, player.Weapon.Value);
        Assert.InRange(player.WeaponTimer.Value, 0.05f, 0.15f);
        w.RunFor(0.2f);
        Assert.Same(gun, player.Weapon.Value);
        Assert.True(player.WeaponTimer.Value <= 0f);

        // The gun's fire starts again, on its own ticks, one bullet each.
        int gunBullets = bullets.SpawnedOver(w, 2f);
        float ticks = 2f * gun.FireSpeed, firing = ticks * gun.BulletsFireNumber / (gun.BulletsFireNumber + gun.BulletsPauseNumber);
        Assert.InRange(gunBullets, firing - 1.5f, firing + 1.5f);
        w.RunFor(2f);
        Assert.Same(gun, player.Weapon.Value);
    }

    // A gun human at the far end of a narrow strip, facing the start, asleep.
    private const string Gunner = """
        {
          "ground": [ { "x": 0, "z": 8, "width": 5, "length": 30 } ],
          "spawnPoints": [ { "x": 1, "z": 20, "bot": "BotIdle", "radius": 0.5 } ],
          "gunHumans": [ { "x": 0, "z": 11, "yaw": 180 } ]
        }
        """;

    [Fact]
    public void A_gun_human_fires_from_the_first_movement_even_asleep_holds_fire_while_limp_and_never_fires_once_it_has_fallen_off()
    {
        using var w = World(Gunner);
        w.WaitForMenu();
        w.Play();
        var gunner = w.Level!.GunHumans.Single();
        var weapon = gunner.Weapon;
        var pellets = new Spawns(weapon.BulletPrefab!);
        Assert.Equal(0, pellets.SpawnedOver(w, 2f));

        Push(w);
        int fired = pellets.SpawnedOver(w, 3f);
        Assert.False(gunner.IsAwake);
        float ticks = 3f * weapon.FireSpeed, firing = ticks * weapon.BulletsFireNumber / (weapon.BulletsFireNumber + weapon.BulletsPauseNumber);
        Assert.InRange(fired, firing - 1.5f, firing + 1.5f);
        // From its own muzzle, straight ahead along its forward.
        var pellet = w.Manager.EnemyBullets[^1];
        Assert.True(Vector3.Dot(pellet.Direction, gunner.Transform.Forward) > 0.999f);

        // Knocked down, it holds fire.
        gunner.EnableRagdoll(false, true);
        Assert.Equal(0, pellets.SpawnedOver(w, 1f));

        // Pushed off the edge, it falls, vanishes, counts as dead and never fires again.
        foreach (var bone in gunner.GetComponentsInChildren<RigidBody>().Where(b => !b.IsKinematic))
            bone.Velocity = new Vector3(6f, 3f, 0f);
        var core = App.Common.Resolve<CConfig>()!.Core;
        Assert.True(w.RunUntil(() => gunner.IsDead, 3f + core.RagdollMaxDespawnTime), "it never fell");
        Assert.Equal(0, pellets.SpawnedOver(w, 3f));
    }

    [Theory]
    [InlineData("BossGunner")]
    [InlineData("BossGrenadier")]
    public void A_gun_or_grenade_boss_knocks_down_a_player_in_range_through_the_managers_fire_and_grenades(string config)
    {
        using var w = World($$"""
            {
              "ground": [ { "x": 0, "z": 12, "width": 14, "length": 40 } ],
              "spawnPoints": [ { "x": 5, "z": 22, "bot": "BotIdle", "radius": 0.5 } ],
              "bosses": [ { "x": 0, "z": 16, "config": "{{config}}" } ]
            }
            """);
        var effects = new Effects();
        var blasts = new List<Vector3>();
        w.Gameplay.GrenadeExploded.Subscribe(blasts.Add);
        w.WaitForMenu();
        // Each throw, heard after the manager's own handler (subscribed at the load): where the grenade appeared
        // against the thrower's muzzle, and which way it was sent.
        var throws = new List<(float FromMuzzle, float TowardPlayer)>();
        w.Gameplay.SpawnGrenade.Subscribe(thrower =>
        {
            var grenade = w.Level!.SceneObject.GetComponentsInChildren<Grenade>().Last();
            var toPlayer = Vector3.Normalize((w.Player!.Transform.Position - grenade.Transform.Position) with { Y = 0f });
            var v = grenade.GetComponent<RigidBody>()!.Velocity with { Y = 0f };
            throws.Add((Vector3.Distance(grenade.Transform.Position, thrower.BulletSpawnTransform.Position), Vector3.Dot(Vector3.Normalize(v), toPlayer)));
        });
        int starts = 0;
        w.Gameplay.PlayerStartMove.Subscribe(_ => starts++);
        w.Play();
        var player = w.Player!;
        var contacts = new List<string>();
        player.GetComponent<RigidBody>()!.CollisionEntered.Subscribe(c => contacts.Add(c.SceneObject.Tag));
        // The first push: the camera shows the boss, then hands the player back, which walks on until the boss
        // wakes and then stands.
        w.Stick(new Vector2(0f, 1f));
        Assert.True(w.RunUntil(() => starts > 0, 15f), "the camera never let the player go");
        var boss = w.Level!.BigHumans[0];
        Assert.True(w.RunUntil(() => boss.IsAwake, 5f), "the boss never woke");
        w.ReleaseStick();

        Assert.True(w.RunUntil(() => player.IsRagdoll, 8f), $"the player at {player.Transform.Position} stood through it; the boss at {boss.Transform.Position}");
        Assert.False(player.IsDead, "knocked down, not killed");
        if (config == "BossGunner")
        {
            Assert.Contains(App.Consts.ENEMY_BULLET_TAG, contacts);
            Assert.NotEmpty(w.Manager.EnemyBullets);
        }
        else
        {
            // The manager threw the grenade from the boss's hand; its blast went off within reach of the player (the
            // push comes a frame after the fall), with its effect, the barrel-explosion sound and vibration 2; the
            // effect goes a second later.
            w.Step(2);
            var blast = Assert.Single(blasts);
            Assert.NotEmpty(throws);
            Assert.All(throws, t => Assert.True(t.FromMuzzle < 0.01f && t.TowardPlayer > 0.95f, $"{t}"));
            var core = App.Common.Resolve<CConfig>()!.Core;
            Assert.True(Vector3.Distance(blast with { Y = 0f }, player.RagdollTransform.Position with { Y = 0f }) < 3f);
            Assert.Contains(effects.Sounds, e => e.Sound == SoundType.BarrelExplosion);
            Assert.Contains(effects.Vibrations, v => v.Id == 2);
            var fx = Pools.Current.Of(core.GrenadeFXPrefab!).Spawned.Single();
            Assert.True(Vector3.Distance(fx.Transform.Position, blast) < 0.01f);
            w.RunFor(1.1f);
            Assert.Empty(Pools.Current.Of(core.GrenadeFXPrefab!).Spawned);
        }
    }

    [Fact]
    public void A_barrel_the_player_shoots_goes_off_with_its_blast_a_screen_splash_the_barrel_sound_and_vibration_2()
    {
        // The gunner's pellets end at once: only the player shoots.
        using var w = World(BarrelAndGunner, json => json["WeaponConfig/EnemyRifle.json"]["bulletDistance"] = 0.1);
        var effects = new Effects();
        FirstMove(w);
        var barrel = w.Manager.Barrels.Single();
        var at = barrel.Transform.Position;
        int exploded = 0;
        w.Gameplay.BombExploded.Subscribe(_ => exploded++);
        var ui = App.Common.Resolve<CConfig>()!.UIColor;
        var core = App.Common.Resolve<CConfig>()!.Core;
        Assert.True(w.RunUntil(() => exploded == 1, 6f), "the barrel never went off");
        Assert.DoesNotContain(effects.Sounds, e => e.Sound == SoundType.BarrelExplosion);
        w.RunFor(0.1f);
        Assert.Single(effects.Sounds, e => e.Sound == SoundType.BarrelExplosion);
        Assert.Single(effects.Vibrations, v => v.Id == 2);
        var blast = Pools.Current.Of(core.BarrelExplosionFXPrefab!).Spawned.Single();
        Assert.True(Vector3.Distance(blast.Transform.Position, at) < 0.01f);
        Assert.Equal(1, ui.ScreenDrops.Sum(t => Pools.Current.Of(t).Spawned.Count));
        Assert.False(barrel.CanBeTarget);
    }
}
