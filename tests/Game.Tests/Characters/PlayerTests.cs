/*
 * Puts a player character into a simulated combat world and checks its set-up, running, aiming,
 * death, knock-down and backpacks. Each test owns a fresh CombatWorld, spawns the player, then
 * writes the values the player reacts to: the stick and target on world.Combat, the gun and
 * clothes on world.Skins, or the player's own weapon. Frames pass when the test calls Step, RunFor
 * or RunUntil, so an assert placed straight after an assignment demands an immediate effect, while
 * one placed after a step allows the effect to come with the frame.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using R3;
using Xunit;

namespace Game.Tests.Characters;

public class PlayerTests
{
    [Fact]
    public void Set_up_takes_the_talents_the_gun_and_a_dance_and_the_models_come_a_frame_later()
    {
        using var world = new CombatWorld();
        // Both levels are set before the spawn, because the asserts that follow it expect them
        // applied with no frame in between.
        world.Data.Upgrades.MoveSpeed.Value = 2;
        world.Data.Upgrades.HealthBoost.Value = 3;
        var player = world.SpawnPlayer(Vector3.Zero, gun: 1);
        var core = world.Core;
        Assert.Equal(core.PlayerMovementSpeed + world.Config.Upgrades.MoveSpeedCoef * 2, player.MaxSpeed, 1e-5f);
        // The health bonus is rounded down to whole points: at level 3 a coefficient of 0.5 would
        // give 1.5 and add 1.
        Assert.Equal(core.PlayerHealth + (int)MathF.Floor(world.Config.Upgrades.HealthBoostCoef * 3), player.Health);
        Assert.Same(world.Config.Shop.Guns[1].WeaponConfig, player.Weapon.Value);
        Assert.NotNull(player.Animator.Overrides);
        Assert.Contains(player.Animator.Overrides, player.DanceVariants);
        // Still the frame of the spawn: the weapon value is already set, but its model is not
        // built yet.
        Assert.Null(player.RightHandGun);

        world.Step(2);
        // The two-gun pose: a model in each hand, each with its muzzle.
        Assert.True(player.RightHandGun.IsAlive() && player.LeftHandGun.IsAlive());
        Assert.Same(player.RightHandGun.BulletSpawnPoint, player.BulletSpawnTransform);
        Assert.Same(player.LeftHandGun.BulletSpawnPoint, player.LeftHandBulletSpawnTransform);
        Assert.Equal(2, player.Animator.GetInteger("WeaponType"));

        // A one-gun pose takes the left model away at once.
        var left = player.LeftHandGun!;
        // The local keeps hold of the old model, because the player's property becomes null and
        // could not show that the object itself is gone.
        world.Skins.CurrentGun.Value = world.Config.Shop.Guns[0];
        world.Step(2);
        Assert.False(left.IsAlive());
        Assert.Null(player.LeftHandGun);
        Assert.True(player.RightHandGun.IsAlive());
        // Held at about a hand and a half above the ground, out in front.
        Assert.InRange(player.BulletSpawnTransform.Position.Y, 0.9f, 1.35f);

        // Two choices within one frame make one set of models, the last one's.
        world.Skins.CurrentGun.Value = world.Config.Shop.Guns[2];
        world.Skins.CurrentGun.Value = world.Config.Shop.Guns[7];
        world.Step(2);
        // One Gun per hand for the last choice; models left behind by Guns[2] would raise the
        // count.
        Assert.Equal(2, player.GetComponentsInChildren<Gun>().Length);
        Assert.Same(world.Config.Shop.Guns[7].WeaponConfig, player.Weapon.Value);
    }

    /// <summary>
    /// The rows vary direction and stick length together. Straight sideways (z = 0) still counts as
    /// running forward; the row with z = -1 expects the backward run.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0.6f, 0.8f, 0.5f, true)]
    [InlineData(0f, -1f, 1f, false)]
    [InlineData(1f, 0f, 0.3f, true)]
    public void Moving_runs_toward_the_stick_and_backward_toward_the_camera(float x, float z, float length, bool forward)
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        // Normalising first makes the length alone the stick's deflection: (0.6, 0.8) at 0.5
        // becomes (0.3, 0, 0.4).
        var dir = Vector3.Normalize(new Vector3(x, 0, z)) * length;
        world.Combat.MoveDirection = dir;
        world.RunFor(1.5f);
        // Speed is proportional to the deflection and capped at MaxSpeed, so a stick at 0.5 runs
        // at half of it.
        float expected = MathF.Min(length * player.MaxSpeed, player.MaxSpeed);
        Assert.Equal(expected, player.Speed, 1e-4f);
        Assert.True(Vector3.Dot(player.MoveDirection, Vector3.Normalize(dir)) > 0.999f, "turned fully toward the stick");
        var moved = player.Transform.Position with { Y = 0 };
        // The position sums up the whole run, including any frames spent turning, so it gets a
        // looser limit than the final direction above.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(dir)) > 0.95f, $"moved along the stick ({moved})");
        // 1 means the body looks along the run, -1 that it runs backward.
        float facing = Vector3.Dot(player.Transform.Forward, Vector3.Normalize(dir));
        float speedParam = player.Animator.GetFloat(Player.SPEED_PARAM);
        if (forward)
        {
            Assert.True(facing > 0.99f);
            // The parameter is half the speed but at least 0.3, so a slow run still animates:
            // speed 2 gives 1, while speed 0.4 gives 0.2 and is raised to 0.3.
            Assert.Equal(MathF.Max(expected * 0.5f, 0.3f), speedParam, 1e-4f);
        }
        else
        {
            Assert.True(facing < -0.99f, "faces away from the camera while running toward it");
            // The same rule mirrored below zero: speed 2 gives -1, and speed 0.4 gives -0.2,
            // pushed out to -0.3.
            Assert.Equal(MathF.Min(expected * -0.5f, -0.3f), speedParam, 1e-4f);
        }
        Assert.True(player.Animator.GetBool("IsRunning"));

        // A stick of length 0.01 is standing still; the speed parameter keeps its last value.
        world.Combat.MoveDirection = Vector3.Normalize(dir) * 0.01f;
        world.Step(2);
        Assert.Equal(0f, player.Speed);
        Assert.Equal(Vector3.Zero, player.MoveDirection);
        Assert.False(player.Animator.GetBool("IsRunning"));
        Assert.Equal(speedParam, player.Animator.GetFloat(Player.SPEED_PARAM));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    public void Pulling_the_stick_straight_back_turns_the_player_round_about_the_vertical_without_tipping_it(float x, float z)
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        var ahead = Vector3.Normalize(new Vector3(x, 0, z));
        world.Combat.MoveDirection = ahead;
        world.RunFor(0.5f);
        // Exactly opposite directions are the hard case: their cross product is zero, so it names
        // no turning axis, and a half turn about a horizontal axis would reach the same heading by
        // way of upside down.
        world.Combat.MoveDirection = -ahead;
        float worstTilt = 0f, highest = 0f;
        // The worst value over all 50 frames is kept, since a tip in the middle of the turn would
        // be gone by its end.
        for (int i = 0; i < 50; i++)
        {
            world.Step();
            // The body's up stays the world's up, the direction of travel stays in the ground plane.
            worstTilt = MathF.Max(worstTilt, 1f - Vector3.Dot(player.Transform.Up, Vec3.Up));
            highest = MathF.Max(highest, MathF.Abs(player.MoveDirection.Y));
        }
        Assert.True(worstTilt < 1e-4f, $"the body tipped (1 - up·up = {worstTilt})");
        Assert.True(highest < 1e-4f, $"the direction of travel left the ground plane ({highest})");
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(player.MoveDirection, -ahead) > 0.999f, $"turned round to {player.MoveDirection}");
    }

    [Fact]
    public void The_upper_body_turns_toward_a_target_beside_the_player()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        var human = world.SpawnHuman(new Vector3(6, 0, 0));
        world.Combat.Target = human;
        // The flag is set by hand together with the target; the test does the targeting itself.
        player.HasTarget = true;
        world.RunFor(1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(player.TargetDirection with { Y = 0 }), Vec3.Right) > 0.99f, $"aims at the human ({player.TargetDirection})");
        // The upper-body pivot faces away from the aim, so the chest under it faces the target.
        var chest = player.UpperBody.GetChild(0).GetChild(0);
        // The forward is flattened but not normalised again, so a chest pitched up or down also
        // loses part of the 0.95. Held level, that limit allows about 18 degrees.
        Assert.True(Vector3.Dot(chest.Forward with { Y = 0 }, Vec3.Right) > 0.95f, $"the chest faces the target ({chest.Forward})");
        Assert.True(Vector3.Dot(player.Transform.Forward, Vec3.Forward) > 0.99f, "the legs keep facing the way they were");
    }

    [Fact]
    public void Touching_a_standing_human_kills_the_player_and_fails_the_level()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        int fails = 0;
        // Both subscriptions are made before the contact, so that the counts cover the whole
        // death.
        world.Gameplay.LevelFail.Subscribe(_ => fails++);
        var vibrations = new List<int>();
        world.Vibrations.PlayVibration.Subscribe(vibrations.Add);
        world.SpawnHuman(new Vector3(0, 0, 2f), awake: true);
        world.Step(2);
        world.Combat.MoveDirection = Vec3.Forward;
        Assert.True(world.RunUntil(() => player.IsDead, 2f));
        Assert.True(player.IsRagdoll);
        Assert.Equal(1, fails);
        // One vibration in total, of kind 4; a second contact handled as another death would add
        // to the list.
        Assert.Equal([4], vibrations);
        Assert.Same(world.Config.Material.BotMaterial, player.MeshRenderer.SharedMaterial);
        Assert.False(player.RingFX.ActiveSelf);
        // Lying dead, further contacts change nothing.
        world.RunFor(1f);
        Assert.Equal(1, fails);
    }

    [Fact]
    public void An_enemy_pellet_knocks_the_player_down_for_two_seconds_and_it_stands_up_at_height_0()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        world.Step(3);
        // The pellet starts 4 units ahead at chest height and flies back at the player standing at
        // the origin.
        world.Fire(new Vector3(0, 1f, 4f), Vec3.Back, "EnemyRifle", enemy: true);
        Assert.True(world.RunUntil(() => player.IsRagdoll, 1f));
        Assert.False(player.IsDead);
        Assert.False(player.Animator.Enabled);
        // Together with the next wait this brackets the two seconds: still down after 1.5, up
        // again before 2.5.
        world.RunFor(1.5f);
        Assert.True(player.IsRagdoll);
        Assert.True(world.RunUntil(() => !player.IsRagdoll, 1f));
        Assert.Equal(0f, player.Transform.Position.Y, 1e-4f);
        Assert.True(player.Animator.Enabled);
        Assert.True(player.RingFX.ActiveSelf);
        // With the ragdoll over, the main body is handed back to the physics simulation.
        Assert.False(player.Body.IsKinematic);
    }

    [Fact]
    public void A_picked_up_weapon_shows_the_bonus_backpack_unless_the_clothes_hide_them()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(Vector3.Zero);
        var pickup = world.Weapon("PickupHose");
        // The test rests on this: the pickup is a weapon with a working time.
        Assert.True(pickup.WorkTime > 0f);
        Assert.True(player.DefaultBackPack.ActiveSelf && !player.BonusBackPack.ActiveSelf);
        // No frame is stepped in this test, so the backpacks must switch within the assignment
        // itself.
        player.Weapon.Value = pickup;
        Assert.True(!player.DefaultBackPack.ActiveSelf && player.BonusBackPack.ActiveSelf);
        player.Weapon.Value = world.Config.Shop.Guns[0].WeaponConfig;
        Assert.True(player.DefaultBackPack.ActiveSelf && !player.BonusBackPack.ActiveSelf);

        // First throws if no clothes in the configuration hide the backpack, so the case cannot be
        // skipped silently.
        world.Skins.CurrentClothes.Value = world.Config.Shop.Clothes.First(c => c.HideBackpack);
        player.Weapon.Value = pickup;
        // The clothes win over the weapon: the pickup that showed the bonus backpack above now
        // shows neither.
        Assert.False(player.DefaultBackPack.ActiveSelf || player.BonusBackPack.ActiveSelf);
    }
}
