/*
 * Drives humans through a simulated CombatWorld and checks how they take hits, go limp, stand up,
 * fall, vanish, wake and return from the pool. Each test builds its own world and disposes it at
 * the end, so no state passes between tests. The usual path is to spawn, step the world, then
 * cause a hit or knock-down and run simulated time until a condition holds or a limit passes.
 * Results are read from the human and from what the world gathers: Painted for paid rewards,
 * Vanished for vanish effects and Log.Errors.
 */
using System.Numerics;
using Engine;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Characters;

public class CrowdHumanTests
{
    /// <summary>
    /// Height 1.1 and z 2 put this point four units in front of a human spawned at (0, 0, 6), so a
    /// shot along +z meets it.
    /// </summary>
    private static readonly Vector3 Muzzle = new(0, 1.1f, 2);

    /// <summary>Fires a pellet along +z from the muzzle point and waits until the human has taken it.</summary>
    private static void Hit(CombatWorld world, MAHuman human, int healthAfter) =>
        Assert.True(world.RunUntil(() => human.Health <= healthAfter, 1f) || Shoot(world, human, healthAfter), $"a pellet brought it to {healthAfter}");

    /// <summary>
    /// Hit reaches this only when its own wait of up to 1 s has not brought the health down,
    /// because || short-circuits. The shot starts four units behind the human's current position,
    /// so it still lines up after the human has moved.
    /// </summary>
    private static bool Shoot(CombatWorld world, MAHuman human, int healthAfter)
    {
        world.Fire(new Vector3(human.Transform.Position.X, 1.1f, human.Transform.Position.Z - 4f), Vec3.Forward);
        return world.RunUntil(() => human.Health <= healthAfter, 1f);
    }

    [Fact]
    public void A_crowd_human_painted_by_enough_hits_goes_limp_on_PaintedHumans_and_pays_once()
    {
        using var world = new CombatWorld();
        var human = world.SpawnHuman(new Vector3(0, 0, 6), bot: "BotTough", reward: 7f);
        int health = human.Health;
        // With a health of 1 the loop below would have no shot that must leave the human standing.
        Assert.True(health >= 2, "a tough human takes more than one pellet");
        world.Step(2);

        // One pellet must cost exactly one health. With a health of 3 the values are 2, 1, 0, and
        // only shot 3 may paint the human and make it limp.
        for (int shot = 1; shot <= health; shot++)
        {
            world.Fire(Muzzle, Vec3.Forward);
            Assert.True(world.RunUntil(() => human.Health == health - shot, 1f), $"pellet {shot} hit");
            bool last = shot == health;
            Assert.Equal(last, human.IsPainted);
            Assert.Equal(last, human.IsRagdoll);
        }

        Assert.Equal("PaintedHumans", Layers.LayerToName(human.SceneObject.Layer));
        Assert.True(human.CapsuleCollider.IsTrigger, "a limp human's capsule no longer stops anything");
        // Held in a local because the pool check after the vanishing still needs this body, and a
        // human's Ragdoll is null once its body has been handed back.
        var body = human.Ragdoll!;
        Assert.Same(world.Config.Material.PaintedBotMaterial, body.MeshRenderer.SharedMaterial);
        Assert.False(human.MeshRenderer.Enabled);
        Assert.Equal([7f], world.Painted);

        // A pellet into the limp body changes nothing, and the reward is never paid twice.
        world.Fire(Muzzle, Vec3.Forward);
        world.RunFor(0.5f);
        Assert.Equal([7f], world.Painted);

        // Some seconds later it vanishes, with the vanish effect where its body lay.
        Assert.True(world.RunUntil(() => human.IsDead, world.Core.RagdollMaxDespawnTime + 0.5f));
        Assert.False(human.SceneObject.ActiveSelf);
        Assert.Single(world.Vanished);
        Assert.False(Pools.IsSpawned(body.SceneObject), "the limp body went back to its pool");
        Assert.Equal([7f], world.Painted);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Covers the knock-down without paint: the timer alone does not raise the human, the player
    /// must also be far enough away.
    /// </summary>
    [Fact]
    public void A_knocked_down_human_stands_up_at_height_0_once_the_player_is_past_the_get_up_distance()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        var human = world.SpawnHuman(new Vector3(0, 0, 2.5f), awake: true);
        world.Step(2);
        human.EnableRagdoll(false, true);
        // The push moves the body away from the spawn point. Without it, standing up at the old
        // position could pass for standing up where the body lay.
        human.GetRandomRagdollRigidbody()!.ApplyImpulse(new Vector3(1.5f, 2f, 3f));
        Assert.Same(world.Config.Material.BotMaterial, human.Ragdoll!.MeshRenderer.SharedMaterial);

        // Within reach of the player it stays down, however long.
        world.RunFor(3.5f);
        // CanGetUp together with IsRagdoll shows that the waiting time is over and only the
        // player's nearness keeps it down.
        Assert.True(human.CanGetUp);
        Assert.True(human.IsRagdoll);
        // Guards the premise: if the push had thrown the body beyond HumanGetUpDistance, staying
        // down would have another cause.
        Assert.True(Vector3.Distance(human.Ragdoll!.RootRigidbody.Position, player.Transform.Position) <= world.Core.HumanGetUpDistance);

        // The player walks off: the next steering tick stands it up where its body lay, on the ground.
        player.Transform.Position = new Vector3(0, 0, -12f);
        // Position and body are read before the human rises, since rising gives the limp body back
        // to its pool. Only X and Z are compared with it later; the height must be exactly 0.
        var lying = human.Ragdoll.RootRigidbody.Position;
        var body = human.Ragdoll;
        Assert.True(world.RunUntil(() => !human.IsRagdoll, 0.5f));
        Assert.Equal(0f, human.Transform.Position.Y);
        Assert.Equal(lying.X, human.Transform.Position.X, 0.05f);
        Assert.Equal(lying.Z, human.Transform.Position.Z, 0.05f);
        Assert.True(human.MeshRenderer.Enabled);
        Assert.False(human.CapsuleCollider.IsTrigger);
        Assert.True(human.FollowTarget);
        Assert.False(Pools.IsSpawned(body.SceneObject));
        Assert.Empty(world.Painted);
        Assert.Empty(world.Vanished);
    }

    /// <summary>
    /// Falling off is a separate ending: the reward is paid and the human is dead, yet IsPainted
    /// stays false and no vanish effect is recorded.
    /// </summary>
    [Fact]
    public void A_knocked_down_human_that_falls_off_the_level_vanishes_counted_as_painted_and_dead()
    {
        using var world = new CombatWorld(groundSize: 6f);
        var human = world.SpawnHuman(new Vector3(0, 0, 2.3f), reward: 3f);
        world.Step(2);
        human.EnableRagdoll(false, true);
        foreach (var b in human.Ragdoll!.HitRigidbodies) b.ApplyImpulse(new Vector3(0, 4f, 30f));
        Assert.True(world.RunUntil(() => human.IsFalling, 3f), "the body drops off the edge below the ground");
        // Falling by itself neither kills nor pays; both come by the time the human is switched
        // off.
        Assert.False(human.IsDead);
        Assert.Empty(world.Painted);

        Assert.True(world.RunUntil(() => !human.SceneObject.ActiveSelf, world.Core.RagdollMaxDespawnTime + 0.5f));
        Assert.True(human.IsDead, "gone for good: the arrow and the targeting leave it");
        Assert.False(human.IsPainted);
        Assert.Equal([3f], world.Painted);
        Assert.Empty(world.Vanished);
        Assert.Null(human.Ragdoll);
        // Three more seconds give a second payment time to show up, and the list must still hold
        // one entry.
        world.RunFor(3f);
        Assert.Equal([3f], world.Painted);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The cases need a BotBig health of at least 7, because the expected scale reaches 1 when hits
    /// equals health and would drop below it after that.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_big_human_shrinks_with_every_hit_and_is_painted_at_scale_1(int hits)
    {
        using var world = new CombatWorld();
        var human = world.SpawnHuman(new Vector3(0, 0, 6), bot: "BotBig", big: true);
        float s = world.Core.BigHumanDefaultScale;
        int health = human.Health;
        Assert.Equal(s, human.MeshRenderer.Transform.LocalScale.X);
        world.Step(2);
        for (int k = 1; k <= hits; k++) Hit(world, human, health - k);
        // The scale falls in equal steps from s to 1. With s = 2 and a health of 10, three hits
        // would give 2 - 3 * 1 / 10 = 1.7. The product is a float, so the division keeps its
        // fraction.
        Assert.Equal(s - hits * (s - 1f) / health, human.MeshRenderer.Transform.LocalScale.X, 1e-4f);

        for (int k = hits + 1; k <= health; k++) Hit(world, human, health - k);
        Assert.True(human.IsPainted);
        Assert.Equal(1f, human.CurrentScale, 1e-4f);
        Assert.Equal(Vector3.One, human.Ragdoll!.Transform.LocalScale);
    }

    /// <summary>
    /// Guards pooling: timers started in one level must not act on the same objects after they are
    /// handed out again in the next.
    /// </summary>
    [Fact]
    public void A_pooled_human_reused_in_a_new_level_carries_nothing_over()
    {
        using var world = new CombatWorld();
        var painted = world.SpawnHuman(new Vector3(0, 0, 6), reward: 2f);
        var knocked = world.SpawnHuman(new Vector3(3, 0, 6), reward: 2f);
        world.Step(2);
        // Of the two, only this one pays its reward of 2, which is why Painted must still be [2f]
        // at the end.
        painted.ApplyBombPaint();
        knocked.EnableRagdoll(false, true);
        var body = painted.Ragdoll!;
        world.RunFor(0.4f);

        // The level load puts everything back in one call, while the death timer and the 2 s timer are pending.
        Pools.DespawnAll();
        world.Combat.Humans.Clear();
        Assert.Null(painted.Ragdoll);
        Assert.False(Pools.IsSpawned(body.SceneObject));
        world.Step();

        // The next level takes the same copies back.
        var a = world.SpawnHuman(new Vector3(-5, 0, 10), reward: 4f);
        var b = world.SpawnHuman(new Vector3(5, 0, 10), reward: 4f);
        // Sorting both arrays by hash code makes the comparison ignore the order in which the pool
        // hands the two copies back.
        Assert.Equal(new[] { painted, knocked }.OrderBy(h => h.GetHashCode()), new[] { a, b }.OrderBy(h => h.GetHashCode()));
        // A third human goes limp on a reused limp body: an old timer must not take it away.
        var c = world.SpawnHuman(new Vector3(0, 0, 14), reward: 4f);
        world.Step(2);
        c.EnableRagdoll(false, true);
        var cBody = c.Ragdoll!;

        // The wait outlasts the full despawn time, so a timer left from the first level would have
        // fired by now.
        world.RunFor(world.Core.RagdollMaxDespawnTime + 1f);
        foreach (var h in new[] { a, b })
        {
            Assert.True(h.SceneObject.ActiveSelf);
            Assert.False(h.IsDead || h.IsRagdoll || h.IsPainted || h.CanGetUp || h.IsFalling);
            Assert.True(h.MeshRenderer.Enabled);
            Assert.Same(world.Config.Material.BotMaterial, h.MeshRenderer.SharedMaterial);
            Assert.Equal("Humans", Layers.LayerToName(h.SceneObject.Layer));
            Assert.Null(h.Ragdoll);
            Assert.True(h.Rigidbody.IsKinematic);
        }
        Assert.True(Pools.IsSpawned(cBody.SceneObject), "the reused limp body is still the third human's");
        Assert.Same(cBody, c.Ragdoll);
        Assert.Empty(world.Vanished);
        Assert.Equal([2f], world.Painted);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The pairs stand four units apart in x and the cubes move only in y and z, so neither cube
    /// can meet the other's human. At 9 units per second the fast one covers the 2.5 units between
    /// the centres in about 0.28 s, well within the second that is run.
    /// </summary>
    [Fact]
    public void A_painted_cube_that_hits_a_human_hard_paints_and_knocks_it_down_while_a_slow_one_does_not()
    {
        using var world = new CombatWorld();
        var fast = world.SpawnHuman(new Vector3(-2, 0, 6));
        var slow = world.SpawnHuman(new Vector3(2, 0, 6));
        var c1 = world.PlaceCube(new Vector3(-2, 0.5f, 3.5f));
        var c2 = world.PlaceCube(new Vector3(2, 0.5f, 3.5f));
        world.Step(3);
        c1.SetPainted();
        c2.SetPainted();
        c1.Rigidbody.Velocity = new Vector3(0, 1f, 9f);
        c2.Rigidbody.Velocity = new Vector3(0, 0.5f, 1f);
        world.RunFor(1f);
        Assert.True(fast.IsPainted && fast.IsRagdoll);
        Assert.False(slow.IsPainted || slow.IsRagdoll);
        Assert.Single(world.Painted);
    }

    /// <summary>
    /// The player starts 13 units away, where the human must stay asleep, and then jumps to 5
    /// units, where it must wake. The wake sphere's reach has to lie between the two.
    /// </summary>
    [Theory]
    [InlineData("BotWalker", true)]
    [InlineData("BotIdle", false)]
    public void The_player_entering_its_wake_sphere_wakes_a_human_which_follows_only_when_it_can_walk(string bot, bool follows)
    {
        using var world = new CombatWorld();
        var human = world.SpawnHuman(new Vector3(0, 0, 9f), bot);
        var player = world.SpawnPlayer(new Vector3(0, 0, -4f));
        world.RunFor(0.5f);
        Assert.False(human.IsAwake);
        player.Transform.Position = new Vector3(0, 0, 4f);
        Assert.True(world.RunUntil(() => human.IsAwake, 0.5f));
        Assert.Equal(follows, human.FollowTarget);
        Assert.False(human.WakeCollider.Enabled);
        // Taken after waking, so only later movement counts. A walker must cover more than 0.5
        // units in 0.6 s, and an idle human must not.
        var at = human.Transform.Position;
        world.RunFor(0.6f);
        Assert.Equal(follows, Vector3.Distance(at, human.Transform.Position) > 0.5f);
    }
}
