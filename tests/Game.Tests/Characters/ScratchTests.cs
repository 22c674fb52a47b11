/*
 * Lets an auto-firing player shoot at 26 woken humans for 95 steps, then reports the ragdoll state
 * of each painted one as the message of Assert.Fail.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Characters;

public class ScratchTests
{
    [Fact]
    public void Ragdoll_falls()
    {
        using var world = new CombatWorld();
        var player = world.SpawnPlayer(new Vector3(0, 0, -1.5f), gun: 3);
        world.Combat.AutoFire = true;
        var crowd = new List<MAHuman>();
        // The fixed seed repeats the same crowd on each run, with X from -5 to 5 and Z from 4 to
        // 10, ahead of the player at Z -1.5.
        var rnd = new Random(5);
        for (int i = 0; i < 26; i++)
            crowd.Add(world.SpawnHuman(new Vector3(-5f + (float)rnd.NextDouble() * 10f, 0, 4f + (float)rnd.NextDouble() * 6f), awake: true));
        world.Step(95);
        var lines = new List<string>();
        foreach (var h in crowd.Where(h => h.IsPainted))
        {
            var r = h.Ragdoll;
            lines.Add($"hips {r?.RootRigidbody.Transform.Position} kin {r?.RootRigidbody.IsKinematic} sleep {r?.RootRigidbody.IsSleeping} active {r?.SceneObject.ActiveInHierarchy} rend {h.MeshRenderer.Enabled} ragdoll {h.IsRagdoll}");
        }
        Assert.Fail(string.Join("\n", lines));
    }
}
