/*
 * Checks the boss: damage and painting, lifting and throwing humans, leaps, grenades, close
 * attacks and its choice of target. Each test places a boss, often of a named configuration, in a
 * CombatWorld and turns steering off where the characters should act undisturbed. It then runs
 * time until a flag changes. PelletHit deals damage at once by calling the boss's collision
 * handler, so tests can paint it at an exact moment.
 */
using System.Numerics;
using Engine;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using R3;
using Xunit;

namespace Game.Tests.Characters;

public class BossTests
{
    /// <summary>A player pellet landing on the boss's capsule, as the physics reports it.</summary>
    private static void PelletHit(CombatWorld world, BigHuman boss)
    {
        // The pellet is real, but its flight is not awaited: the handler is called directly below,
        // so the hit counts without a physics step.
        var pellet = world.Fire(boss.Transform.Position + new Vector3(0, 2f, -3f), Vec3.Forward);
        var capsule = boss.GetComponent<CapsuleCollider>()!;
        boss.OnCollisionEnter(new Collision(capsule, pellet.GetComponent<Collider>()!, capsule.WorldCenter, Vec3.Back, Vec3.Forward * 20f));
    }

    [Fact]
    public void Each_bullet_costs_one_health_plus_the_damage_boost_and_the_last_paints_the_boss()
    {
        using var world = new CombatWorld();
        world.SpawnPlayer(new Vector3(0, 0, -20f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 10));
        boss.Health = 10;
        // Set along with Health, so that the stream observed below starts from the same number.
        boss.ReactiveHealth.Value = 10;
        boss.HealthDamageBoost = 2;
        var seen = new List<int>();
        // Subscribing delivers the current value first, which is why the expected list begins with
        // 10.
        boss.ReactiveHealth.Subscribe(seen.Add);
        int hits = 0, painted = 0;
        world.Gameplay.BigHumanHit.Subscribe(_ => hits++);
        world.Gameplay.BigHumanPainted.Subscribe(_ => painted++);
        for (int i = 0; i < 4; i++) PelletHit(world, boss);
        // Each hit costs 1 + 2 = 3: 10, 7, 4, 1, and the last stops at 0 instead of -2.
        Assert.Equal([10, 7, 4, 1, 0], seen);
        Assert.Equal(4, hits);
        Assert.Equal(1, painted);
        Assert.True(boss.IsPainted && boss.IsRagdoll);
        Assert.Equal([100f], world.Painted);
        Assert.All(boss.DisableAfterDeathList, o => Assert.False(o.ActiveSelf));
        // A hit on a boss already painted must neither announce it nor pay the reward again.
        PelletHit(world, boss);
        Assert.Equal(1, painted);
        Assert.Equal([100f], world.Painted);
    }

    [Fact]
    public void A_boss_painted_while_it_holds_a_human_throws_it_at_once_so_the_level_can_be_won()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 2f));
        // 1.6 units in front of the boss, inside its detect sphere and nearer than the player.
        var human = world.SpawnHuman(new Vector3(0.3f, 0, 8.4f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 10), "BossBrute");
        world.Combat.Steering = false;
        Assert.True(world.RunUntil(() => boss.IsAwake, 1f));
        Assert.Equal(FollowMode.Human, boss.FollowMode);
        Assert.Same(human, boss.TargetHuman);
        Assert.True(world.RunUntil(() => boss.IsThrowing, 1f), "the human in its detect sphere is lifted");
        Assert.True(world.RunUntil(() => human.Transform.Parent == boss.ThrowHolder, 1.5f), "held overhead after a second");
        Assert.Equal("ThrowHuman", Layers.LayerToName(human.SceneObject.Layer));

        world.RunFor(0.3f);
        // One point left, so the next pellet paints it in the middle of the hold.
        boss.Health = 1;
        PelletHit(world, boss);
        Assert.True(boss.IsPainted);
        // Checked with no step in between: the human must leave the holder as part of the
        // painting, or it would stay stuck to a defeated boss.
        Assert.Same(world.Level.Transform, human.Transform.Parent);
        Assert.True(human.IsRagdoll, "thrown: it flies as a limp body");
        Assert.NotNull(human.Ragdoll);

        // It lands, stands free of the boss and can still be painted: the level is winnable.
        world.RunFor(3.5f);
        Assert.Equal("Humans", Layers.LayerToName(human.SceneObject.Layer));
        Assert.True(human.CanGetUp);
        human.ApplyBombPaint();
        Assert.True(human.IsPainted);
        // One reward for the boss and one for the human.
        Assert.Equal(2, world.Painted.Count);
    }

    [Fact]
    public void A_human_the_boss_has_thrown_stands_up_upright_even_one_that_never_walks()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 2f));
        var human = world.SpawnHuman(new Vector3(0.3f, 0, 8.4f), bot: "BotIdle");
        var boss = world.PlaceBoss(new Vector3(0, 0, 10), "BossBrute");
        world.Combat.Steering = false;
        Assert.True(world.RunUntil(() => human.Transform.Parent == boss.ThrowHolder, 3f), "lifted");
        Assert.True(world.RunUntil(() => human.Transform.Parent == world.Level.Transform, 1.5f), "thrown");
        Assert.True(world.RunUntil(() => human.CanGetUp, 4f), "landed and free to stand");

        // The steering tick stands it up once the player is far enough.
        human.TryGetUp(new Vector3(0, 0, -40f));
        Assert.False(human.IsRagdoll);
        world.RunFor(1f);
        // Within about 2.6 degrees of upright; being carried overhead tilts the body, and that
        // tilt must not survive the standing up.
        Assert.True(Vector3.Dot(human.Transform.Up, Vec3.Up) > 0.999f, $"standing with its up at {human.Transform.Up}");
        Assert.Equal(0f, human.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_boss_painted_in_mid_leap_lands_with_no_shock_wave()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 4f));
        // Close to the player the boss leaps at, so a shock wave landing there would knock this
        // one down as well.
        var near = world.SpawnHuman(new Vector3(1.5f, 0, 4.5f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 8), "BossJumper");
        world.Combat.Steering = false;
        Assert.True(world.RunUntil(() => boss.IsAwake, 1f));
        // Started by hand, so the test does not wait for the boss to choose this attack.
        boss.JumpToTarget();
        Assert.True(boss.IsBusy);
        world.RunFor(0.45f);
        var inAir = boss.Transform.Position;
        Assert.True(inAir.Y > 1f, $"in the air ({inAir})");
        boss.Health = 1;
        PelletHit(world, boss);
        Assert.True(boss.IsPainted);

        world.RunFor(2f);
        Assert.False(player.IsRagdoll, "no shock wave knocked the player down");
        Assert.False(near.IsRagdoll);
        // It comes straight down from where it was hit; X and Z must not travel on towards the
        // target.
        Assert.Equal(inAir.X, boss.Transform.Position.X, 1e-3f);
        Assert.Equal(inAir.Z, boss.Transform.Position.Z, 1e-3f);
        Assert.True(boss.NavMeshAgent.IsStopped);

        // For comparison, a leap that lands knocks down what stands round the landing point.
        var other = world.PlaceBoss(new Vector3(6, 0, 8), "BossJumper");
        var target = world.SpawnHuman(new Vector3(6, 0, 4.5f));
        // The target is set by hand, so this leap goes for the human and not for whatever the boss
        // would pick.
        other.MoveTarget = target.Transform;
        other.JumpToTarget();
        world.RunFor(1.3f);
        Assert.True(target.IsRagdoll, "a landing leap knocks the human down");
    }

    [Fact]
    public void A_grenade_boss_destroyed_while_alive_throws_no_more()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 2f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 9), "BossGrenadier");
        Assert.True(world.RunUntil(() => boss.HasGrenadeTarget, 1f));
        float period = boss.Weapon.BulletsPauseNumber;
        world.RunFor(period + 0.7f);
        int thrown = world.GrenadeRequests.Count;
        Assert.True(thrown >= 1);
        SceneObject.Destroy(boss.SceneObject);
        world.Step();
        // Three more periods, so a throw timer that outlived the boss would show up as further
        // requests.
        world.RunFor(3 * period + 1f);
        Assert.Equal(thrown, world.GrenadeRequests.Count);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_boss_lifts_humans_only_above_a_fifth_of_its_health(int aboveFifth, bool lifts)
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 2f));
        world.SpawnHuman(new Vector3(0.3f, 0, 8.4f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 10), "BossBrute");
        // Keeps the integer division below exact, so the cases sit right at the limit: with a
        // maximum of 100, health 20 must not lift and 21 must.
        Assert.Equal(0, boss.MaxHealth % 5);
        boss.Health = boss.MaxHealth / 5 + aboveFifth;
        world.Combat.Steering = false;
        world.RunFor(1.5f);
        Assert.Equal(lifts, boss.IsThrowing);
    }

    [Fact]
    public void A_boss_kicks_a_player_inside_its_detect_sphere_and_never_asks_for_a_human_then()
    {
        using var world = new CombatWorld();
        // 1.9 units in front of the boss, with no human about for it to pick instead.
        var player = world.SpawnPlayer(new Vector3(0, 0, 8.1f));
        int drops = 0;
        world.Gameplay.SpawnHuman.Subscribe(_ => drops++);
        var boss = world.PlaceBoss(new Vector3(0, 0, 10), "BossBrute");
        world.Combat.Steering = false;
        Assert.True(world.RunUntil(() => boss.IsAwake, 1f));
        Assert.Equal(FollowMode.Player, boss.FollowMode);
        // Looked up for the failure message, which shows how near the foot came.
        var foot = boss.DisableAfterDeathList.First(o => o.Name == "KickFoot");
        Assert.True(world.RunUntil(() => player.IsDead, 3f),
            $"the kick kills the player (kicked: {boss.Animator.GetCurrentState().Name}, foot at {foot.Transform.Position}, player at {player.Transform.Position})");
        Assert.Equal(0, drops);
    }

    // The close attacks against a player standing in the boss's kick zone: the punch and the kick kill through the
    // fist or the foot (not the body: the boss stays where it is), the leap and the stamp knock it down.
    [Theory]
    [InlineData("BossPuncher", 1.5f, true)]
    [InlineData("BossPuncher", 1.9f, true)]
    [InlineData("BossPuncher", 2.4f, true)]
    [InlineData("BossBrute", 1.9f, true)]
    [InlineData("BossJumper", 4.5f, false)]
    [InlineData("BossStomper", 3f, false)]
    public void A_close_attack_reaches_a_player_standing_in_the_kick_zone(string config, float distance, bool kills)
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, 10f - distance));
        var boss = world.PlaceBoss(new Vector3(0, 0, 10), config);
        // KickZoneRadius is compared with the squared distance: 4.5 units needs a value above
        // 20.25.
        Assert.True(distance * distance < boss.BossConfig.KickZoneRadius);
        world.Combat.Steering = false;
        var contacts = new List<string>();
        player.GetComponent<RigidBody>()!.CollisionEntered.Subscribe(c => contacts.Add(c.SceneObject.Tag));
        var path = new List<string>();
        // May be null for a boss without an active striking part; it serves the failure message
        // alone.
        var striker = boss.DisableAfterDeathList.FirstOrDefault(o => o.ActiveSelf && o.CompareTag("BigHumanFoot"));
        bool busy = false;
        bool reached = world.RunUntil(() =>
        {
            // Remembers that an attack has begun, so a player who goes limp before the boss has
            // acted does not pass as a hit.
            busy |= boss.IsBusy;
            path.Add($"{boss.Animator.GetCurrentState().Name} {striker?.Transform.Position:F2}");
            return kills ? player.IsDead : busy && player.IsRagdoll;
        }, kills ? 3f : boss.BossConfig.ChangeTargetTime + 2f);
        // Lists every third recorded state, which keeps the message readable.
        Assert.True(reached, $"missed the player at {player.Transform.Position}: " + string.Join("; ", path.Where((_, i) => i % 3 == 0)));
        if (kills)
        {
            // Other contacts, such as the ground, are passed over: of the striking part and the
            // body, the striking part must touch the player first.
            Assert.Equal("BigHumanFoot", contacts.First(t => t is "BigHumanFoot" or "Human"));
            Assert.Equal(10f, boss.Transform.Position.Z, 0.05f);
        }
        else Assert.False(player.IsDead, "a shock wave knocks down; it does not kill");
    }

    [Fact]
    public void A_boss_kept_at_a_distance_asks_for_a_human_in_front_of_it_and_goes_after_it()
    {
        using var world = new CombatWorld();
        // 9.5 units from the boss, out of reach of its close attacks.
        var player = world.SpawnPlayer(new Vector3(0, 0, 2f));
        var boss = world.PlaceBoss(new Vector3(0, 0, 11.5f), "BossBrute");
        world.Combat.Steering = false;
        MAHuman? dropped = null;
        world.Gameplay.SpawnHuman.Subscribe(callback =>
        {
            // The boss level's drop: a crowd human in front of the boss, handed to the callback.
            dropped = world.SpawnHuman(boss.Transform.Position + boss.Transform.Forward * 1.5f);
            // Answered inside the event, so the boss has its human before the request returns.
            callback(dropped);
        });
        Assert.True(world.RunUntil(() => boss.IsAwake, 1f));
        // The request may take up to one change of target, with half a second to spare.
        Assert.True(world.RunUntil(() => dropped != null, boss.BossConfig.ChangeTargetTime + 0.5f));
        Assert.Equal(FollowMode.Human, boss.FollowMode);
        Assert.Same(dropped!.Transform, boss.MoveTarget);
    }
}
