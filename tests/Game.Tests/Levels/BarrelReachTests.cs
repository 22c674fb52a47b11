/*
 * Checks for each gun in the shop that a level shot from muzzle height strikes a barrel. A player
 * holding the gun is set moving and its muzzle heights are read; a separate pellet is then fired
 * at each height towards a fresh barrel.
 */
using System.Numerics;
using Engine;
using Game.Tests.Characters;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Levels;

public class BarrelReachTests
{
    [Fact]
    public void A_pellet_fired_level_from_any_gun_s_muzzle_hits_a_barrel_instead_of_flying_over_it()
    {
        using var w = new CombatWorld();
        for (int gun = 0; gun < w.Config.Shop.Guns.Count; gun++)
        {
            var player = w.SpawnPlayer(new Vector3(gun * 6f, 0, 0), gun);
            w.Step(5);
            player.Move(Vec3.Forward, null!);
            w.Step(10);
            // The list fixes the heights now, before later steps can move the muzzles; a missing
            // left-hand muzzle is skipped.
            var muzzles = new[] { player.BulletSpawnTransform, player.LeftHandBulletSpawnTransform }.Where(t => t != null).Select(t => t!.Position.Y).ToList();
            foreach (float y in muzzles)
            {
                // Stands clear of the player: for gun 2 at height 1.2 the barrel is at (42, 0, 52)
                // and the pellet starts at Z 48.
                var barrel = w.PlaceBarrel(new Vector3(gun * 6f + 30f, 0, 40f + y * 10f));
                w.Step(2);
                int health = barrel.Health;
                // Level at the muzzle's height, as the player's pellets fly.
                w.Fire(new Vector3(barrel.Transform.Position.X, y, barrel.Transform.Position.Z - 4f), Vec3.Forward);
                Assert.True(w.RunUntil(() => barrel.Health < health, 1f), $"gun {gun}: a pellet at {y:0.00} flew over the barrel");
                SceneObject.Destroy(barrel.SceneObject);
            }
            SceneObject.Destroy(player.SceneObject);
            w.Step();
        }
    }
}
