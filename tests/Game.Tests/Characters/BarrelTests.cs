/*
 * Checks a barrel's life from pellet damage through its blast to its removal. ShootDown drops a
 * pellet from above, and the tests watch the barrel's health, the world's list of explosions and
 * the painted humans and cubes. One test follows a lone barrel hit by hit; the other surrounds it
 * with a dense crowd to show that the blast spreads over many physics steps and that the barrel
 * outlives its usual second until the crowd is painted.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Characters;

public class BarrelTests
{
    // A pellet dropped onto the barrel's lid: the humans standing round it are not in its way.
    private static void ShootDown(CombatWorld world, Bomb barrel) =>
        world.Fire(barrel.Transform.Position + new Vector3(0, 3.5f, 0), Vec3.Down);

    [Fact]
    public void A_barrel_explodes_on_the_pellet_that_takes_its_last_health_and_only_squashes_after()
    {
        using var world = new CombatWorld();
        var barrel = world.PlaceBarrel(new Vector3(0, 0, 5));
        world.Step(3);
        int health = barrel.Health;
        Assert.Equal(4, health);
        // With a health of 4 this runs for i = 1 to 3 and leaves 3, 2 and 1; the fourth pellet,
        // fired after the loop, is the one that sets it off.
        for (int i = 1; i < health; i++)
        {
            ShootDown(world, barrel);
            Assert.True(world.RunUntil(() => barrel.Health == health - i, 1f));
            Assert.Empty(world.Exploded);
            Assert.True(barrel.CanBeTarget);
        }
        ShootDown(world, barrel);
        Assert.True(world.RunUntil(() => world.Exploded.Count == 1, 1f));
        Assert.Same(barrel, world.Exploded[0]);
        Assert.False(barrel.CanBeTarget);
        Assert.False(barrel.GetComponent<MeshRenderer>()!.Enabled, "hidden at once");

        ShootDown(world, barrel);
        // Health going below zero proves that the extra pellet really hit, so the single explosion
        // is not just the result of a miss.
        Assert.True(world.RunUntil(() => barrel.Health < 0, 0.5f));
        Assert.Single(world.Exploded);
        Assert.True(world.RunUntil(() => !barrel.IsAlive(), 1.2f), "removed a second after it went off");
    }

    [Fact]
    public void A_barrel_paints_every_human_in_its_radius_even_far_more_than_fifty_one_per_physics_step()
    {
        using var world = new CombatWorld();
        var barrel = world.PlaceBarrel(Vector3.Zero);
        var inside = new List<MAHuman>();
        // Each axis takes ten values from -3.4 to 3.35. Of the 100 points, the ring between 0.9
        // and 3.5 keeps 64, which clears the check for more than 60 and leaves the barrel's own
        // spot free.
        for (float x = -3.4f; x <= 3.41f; x += 0.75f)
        for (float z = -3.4f; z <= 3.41f; z += 0.75f)
        {
            var p = new Vector3(x, 0, z);
            float d = p.Length();
            if (d < 0.9f || d > 3.5f) continue;
            inside.Add(world.SpawnHuman(p, reward: 1f));
        }
        var outside = world.SpawnHuman(new Vector3(0, 0, 7.5f));
        // The 0.9 scales the whole vector, so the rows stand at z = ±3.78 and x runs from -2.7 to
        // 2.7. As placed, only the three middle cubes of each row are within 4 of the barrel.
        var cubes = Enumerable.Range(0, 14).Select(i => world.PlaceCube(new Vector3(-3 + (i % 7), 0.35f, i < 7 ? -4.2f : 4.2f) * 0.9f)).ToList();
        Assert.True(inside.Count > 60, $"{inside.Count} humans round the barrel");
        world.Step(3);

        for (int i = 0; i < 3; i++)
        {
            ShootDown(world, barrel);
            world.RunFor(0.3f);
        }
        Assert.Empty(world.Exploded);
        ShootDown(world, barrel);
        Assert.True(world.RunUntil(() => world.Exploded.Count == 1, 0.5f));
        // One human per physics step: the barrel stays, hidden, until the last one is reached, which takes
        // longer than a second from the blast.
        world.RunFor(1.05f);
        Assert.True(barrel.IsAlive(), "still painting after a second");
        Assert.Contains(inside, h => !h.IsPainted);
        // At 0.02 seconds per human, 64 humans need 1.28 seconds. About 52 are reached in the 1.05
        // seconds above, which is why some are still unpainted there.
        Assert.True(world.RunUntil(() => inside.All(h => h.IsPainted), inside.Count * 0.02f + 0.5f));
        Assert.True(world.RunUntil(() => !barrel.IsAlive(), 0.3f), "removed once every human was reached");
        Assert.All(inside, h => Assert.True(h.IsRagdoll));
        Assert.False(outside.IsPainted);
        // Equal counts show that no human was paid for twice and that cubes add nothing to the
        // rewards.
        Assert.Equal(inside.Count, world.Painted.Count);
        int cubesInside = cubes.Count(c => Vector3.Distance(c.Transform.Position, Vector3.Zero) < 4f);
        Assert.True(cubes.Count(c => c.IsPainted) >= cubesInside && cubesInside > 0);
    }
}
