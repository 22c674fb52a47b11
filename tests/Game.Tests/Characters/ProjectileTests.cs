/*
 * Fires pellets and drops grenades in a CombatWorld, then checks how far they travel and what they
 * do to cubes, humans and the player. Each test builds its own world, disposes it on exit and
 * advances time itself, either by calling Move on a pellet or through Step, RunFor and RunUntil. A
 * pellet spawned straight from the pool must get Init before it is moved or read, and a grenade
 * needs Init before the first step. Results are read from transforms, state flags and the events
 * the world collects.
 */
using System.Numerics;
using Engine;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using R3;
using Xunit;

namespace Game.Tests.Characters;

public class ProjectileTests
{
    [Fact]
    public void A_pellet_fired_on_the_run_lands_farther_than_its_range_by_the_runners_share()
    {
        using var world = new CombatWorld();
        var w = world.Weapon("SplatPistol");
        var bullet = Pools.Spawn<Bullet>(w.BulletPrefab!, new Vector3(0, 1.1f, 0), Quaternion.Identity, world.Level.Transform);
        bullet.Init(Vec3.Forward, w, 0);
        var start = bullet.Transform.Position;
        // The pellet is moved by hand, with a runner speed of 5 and steps of 0.02 s, until
        // Distance passes BulletDistance. Distance has to leave the runner's share out, or the
        // loop would end at the plain range.
        const float run = 5f;
        while (bullet.Distance <= w.BulletDistance) bullet.Move(run, 0.02f);
        float flown = Vector3.Distance(start, bullet.Transform.Position);
        // Flight time is range / speed, and the pellet covers (speed + run) * time. A range of 10
        // at speed 20 would take 0.5 s and land at 12.5 with a run of 5. The tolerance absorbs the
        // overshoot of the last step.
        Assert.Equal(w.BulletDistance * (w.BulletSpeed + run) / w.BulletSpeed, flown, 0.5f);
    }

    [Fact]
    public void Successive_pellets_sway_across_the_fire_angle_around_their_barrel()
    {
        using var world = new CombatWorld();
        var w = world.Weapon("FanBlaster");
        // With a FireAngle of zero the expected sway would be zero throughout, so the weapon is
        // checked first.
        Assert.True(w.Barrels.Count > 1 && w.FireAngle > 0f);
        var angles = new List<float>();
        for (int k = 0; k < 40; k++)
        {
            var bullet = Pools.Spawn<Bullet>(w.BulletPrefab!, Vector3.Zero, Quaternion.Identity, world.Level.Transform);
            bullet.Init(Vec3.Forward, w, 0);
            // Atan2(X, Z) measures the heading from +Z, so Vec3.Forward reads as 0 degrees.
            // Subtracting the barrel's own angle leaves the sway alone.
            float a = MathF.Atan2(bullet.Direction.X, bullet.Direction.Z) * Maths.Rad2Deg - w.Barrels[0].Angle;
            angles.Add(a);
            // No step runs between Init and this line, so Clock.Time is the value Init saw. The
            // three steps at the end of the loop move the sine on for the next pellet.
            float expected = w.FireAngle * MathF.Sin(Clock.Time * w.FireAngleSpeed);
            Assert.Equal(expected, a, 0.01f);
            Pools.Despawn(bullet);
            world.Step(3);
        }
        Assert.True(angles.Max() > w.FireAngle * 0.5f && angles.Min() < -w.FireAngle * 0.5f, "the sway reaches both sides");
    }

    [Fact]
    public void A_player_pellet_pushes_and_paints_a_cube_an_enemy_pellet_only_pushes_and_painted_cubes_vanish()
    {
        using var world = new CombatWorld();
        var a = world.PlaceCube(new Vector3(-2, 0.35f, 4));
        var b = world.PlaceCube(new Vector3(2, 0.35f, 4));
        world.RunFor(0.5f);
        world.Fire(new Vector3(-2, 0.4f, 1), Vec3.Forward);
        world.Fire(new Vector3(2, 0.4f, 1), Vec3.Forward, "EnemyRifle", enemy: true);
        world.RunFor(0.4f);
        Assert.True(a.IsPainted);
        Assert.False(b.IsPainted);
        // Both cubes were placed at Z 4, so passing 4.05 takes a push along the line of fire.
        Assert.True(a.Transform.Position.Z > 4.05f && b.Transform.Position.Z > 4.05f, "both were pushed");
        Assert.Same(world.Config.Material.PaintedBotMaterial, a.GetComponent<MeshRenderer>()!.SharedMaterial);

        // The hit fell within the 0.4 s already run, so waiting the full despawn time from here
        // covers even a late hit.
        world.RunFor(world.Core.CubeDespawnTime);
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
        Assert.Single(world.Vanished);
    }

    [Fact]
    public void A_grenade_grows_its_marker_as_it_falls_then_knocks_down_what_is_around_and_pushes_the_cubes()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(1.2f, 0, 0));
        var human = world.SpawnHuman(new Vector3(-1f, 0, 0.5f));
        var far = world.SpawnHuman(new Vector3(8f, 0, 0));
        var cube = world.PlaceCube(new Vector3(0, 0.35f, -1.2f));
        var exploded = new List<Vector3>();
        // Subscribed before the grenade exists, so its explosion cannot be missed.
        world.Gameplay.GrenadeExploded.Subscribe(exploded.Add);
        // The human stays where it is (woken, it would walk into the player).
        world.Combat.Steering = false;
        world.Step(3);

        var grenade = SceneObject.Instantiate<Grenade>(Assets.RequireTemplate(CharacterTemplates.Grenade), new Vector3(0, 2.2f, 0), Quaternion.Identity,
            world.Level.Transform);
        grenade.Init(world.Gameplay, world.Config);
        world.Step();
        var marker = grenade.TargetFX!;
        float high = marker.Transform.LocalScale.X;
        Assert.Equal(0f, marker.Transform.Position.Y, 0.05f);
        Assert.True(world.RunUntil(() => grenade.Transform.Position.Y < 0.3f, 2f));
        float low = marker.Transform.LocalScale.X;
        Assert.True(low > high && low > 1.5f, $"the marker grows toward twice its size ({high} then {low})");

        // Taken before the blast, so the distance checked later measures the throw and not where
        // the cube was placed.
        var cubeAt = cube.Transform.Position;
        Assert.True(world.RunUntil(() => exploded.Count == 1, grenade.FuseTime + 0.5f));
        Assert.False(grenade.IsAlive());
        Assert.False(marker.IsAlive());
        Assert.True(player.IsRagdoll && !player.IsDead, "the player is knocked down, not killed");
        Assert.True(human.IsRagdoll && !human.IsPainted, "the human goes down unpainted");
        Assert.Same(world.Config.Material.BotMaterial, human.Ragdoll!.MeshRenderer.SharedMaterial);
        Assert.False(far.IsRagdoll);
        Assert.False(cube.IsPainted, "grenades do not paint");
        world.RunFor(0.3f);
        Assert.True(Vector3.Distance(cube.Transform.Position, cubeAt) > 0.3f, "the cube was thrown");
        Assert.Empty(world.Painted);
    }

    [Fact]
    public void A_grenade_with_no_surface_below_shows_no_marker()
    {
        // The grenade at X 10 is beyond this small ground. Its marker object still exists, so
        // hiding shows as a zero scale and not as a null TargetFX.
        using var world = new CombatWorld(groundSize: 4f);
        var grenade = SceneObject.Instantiate<Grenade>(Assets.RequireTemplate(CharacterTemplates.Grenade), new Vector3(10, 1f, 0), Quaternion.Identity,
            world.Level.Transform);
        grenade.Init(world.Gameplay, world.Config);
        world.Step(3);
        Assert.Equal(Vector3.Zero, grenade.TargetFX!.Transform.LocalScale);
    }
}
