/*
 * Checks the armed humans: the gun human's sleep, waking, laser, ragdoll and death, and the
 * grenade human's throwing rhythm. Each test places characters in a CombatWorld, advances it with
 * Step, RunFor or RunUntil, and reads the character's flags and the world's records of rewards,
 * vanish effects and grenade requests. Since those records accumulate, the counts asserted cover
 * the whole test so far.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using R3;
using Xunit;

namespace Game.Tests.Characters;

public class ArmedHumanTests
{
    // Its fire is the gameplay manager's: see the combat loop's tests.
    [Fact]
    public void A_gun_human_faces_the_player_asleep_wakes_on_it_loses_its_sight_when_limp_and_falls_off_counted_but_unseen()
    {
        using var world = new CombatWorld(groundSize: 14f);
        var player = world.SpawnPlayer(new Vector3(0, 0, -6f));
        var gunner = world.PlaceGunHuman(new Vector3(0, 0, 5.5f));
        world.Combat.Steering = false;
        // The player stands 11.5 units away, outside the wake sphere; the later move to 6.5 units
        // brings it inside.
        world.RunFor(2f);
        Assert.False(gunner.IsAwake);
        // Asleep it still faces the player, and its laser runs along that line.
        Assert.True(Vector3.Dot(gunner.Transform.Forward, Vec3.Back) > 0.99f);
        var laser = gunner.GetComponentInChildren<Laser>(includeInactive: true)!;
        Assert.True(laser.SceneObject.ActiveSelf);

        // The player walks into its wake sphere: it wakes.
        player.Transform.Position = new Vector3(0, 0, -1f);
        Assert.True(world.RunUntil(() => gunner.IsAwake, 1f));

        // Knocked down, its sight goes for good.
        gunner.EnableRagdoll(false, true);
        Assert.False(laser.SceneObject.ActiveSelf);

        // Pushed off the edge, it vanishes and counts as dead, its reward paid and no vanish effect shown.
        foreach (var bone in gunner.GetComponentsInChildren<RigidBody>().Where(b => !b.IsKinematic))
            bone.Velocity = new Vector3(0, 3f, 9f);
        Assert.True(world.RunUntil(() => gunner.IsFalling, 3f));
        Assert.True(world.RunUntil(() => gunner.IsDead, world.Core.RagdollMaxDespawnTime + 0.5f));
        // The reward of 5 is paid once, and the empty list beside it is what differs from a death
        // by pellets, which records one vanish.
        Assert.Equal([5f], world.Painted);
        Assert.Empty(world.Vanished);
    }

    [Fact]
    public void A_gun_human_painted_by_pellets_goes_limp_on_its_own_ragdoll_and_vanishes_later()
    {
        using var world = new CombatWorld();
        var gunner = world.PlaceGunHuman(new Vector3(0, 0, 6f));
        int raised = 0;
        gunner.RagdollEnabled.Subscribe(_ => raised++);
        world.Step(2);
        // One pellet for each point of health. Waiting for each to land before the next is fired
        // lets a failure name the pellet that missed.
        for (int i = 0; i < gunner.Config.Health; i++)
        {
            int before = gunner.Health;
            world.Fire(new Vector3(0, 1.1f, 2f), Vec3.Forward);
            Assert.True(world.RunUntil(() => gunner.Health < before, 1f), $"pellet {i + 1} hit the capsule");
        }
        Assert.True(gunner.IsPainted && gunner.IsRagdoll);
        // The later hits and the painting together must raise the event once, not once per hit.
        Assert.Equal(1, raised);
        Assert.Equal("PaintedHumans", Layers.LayerToName(gunner.SceneObject.Layer));
        Assert.True(world.RunUntil(() => gunner.IsDead, world.Core.RagdollMaxDespawnTime + 0.5f));
        Assert.False(gunner.SceneObject.ActiveSelf);
        Assert.Single(world.Vanished);
        Assert.Equal([5f], world.Painted);
    }

    [Fact]
    public void A_grenade_human_throws_on_its_interval_once_woken_and_afresh_after_standing_up()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, -20f));
        var thrower = world.PlaceGrenadeHuman(new Vector3(0, 0, 0));
        float period = thrower.Weapon.BulletsPauseNumber;
        // The waits below rely on this: with a period of at least 1 s, a second throw cannot fall
        // within period + 0.6 s of the waking.
        Assert.True(period >= 1f);
        // Longer than a whole period, so a thrower that ignored the distance of 20 units would
        // have thrown by now.
        world.RunFor(period + 1f);
        Assert.Empty(world.GrenadeRequests);

        player.Transform.Position = new Vector3(0, 0, -4f);
        Assert.True(world.RunUntil(() => thrower.HasGrenadeTarget, 1f));
        world.RunFor(period + 0.6f);
        Assert.Single(world.GrenadeRequests);
        Assert.Same(thrower, world.GrenadeRequests[0]);

        // Knocked down: no throws; standing up starts a fresh interval, a whole period long.
        thrower.EnableRagdoll(false, true);
        world.RunFor(2.2f);
        Assert.Single(world.GrenadeRequests);
        // The position passed in is 30 units away, far enough for it to be allowed up.
        thrower.TryGetUp(new Vector3(0, 0, -30f));
        Assert.False(thrower.IsRagdoll);
        world.RunFor(period + 0.3f);
        // A timer that had kept running while it lay down would have thrown by now. The fresh
        // interval puts the second throw between period + 0.3 and period + 0.8 s after it stands.
        Assert.Single(world.GrenadeRequests);
        world.RunFor(0.5f);
        Assert.Equal(2, world.GrenadeRequests.Count);
    }
}
