using System.Numerics;
using Engine;
using Glimmoth.Content.Templates;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Characters;

public class CrowdHumanTests
{
    [Fact]
    public void A_crowd_human_painted_by_enough_hits_goes_limp_on_PaintedHumans_and_pays_once()
    {
        using var world = new CombatWorld();
        var human = world.SpawnHuman(new Vector3(0, 0, 6), bot: "BotTough", reward: 7f);
        int health = human.Health;
        Assert.True(health >= 2, "a tough human takes more than one pellet");
        world.Step(2);

        for (int shot = 1; shot <= health; shot++)
        {
            world.Fire(new Vector3(0, 1.1f, 2), Vec3.Forward);
            Assert.True(world.RunUntil(() => human.Health == health - shot, 1f), $"pellet {shot} hit");
            bool last = shot == health;
            Assert.Equal(last, human.IsPainted);
            Assert.Equal(last, human.IsRagdoll);
        }

        Assert.Equal("PaintedHumans", Layers.LayerToName(human.SceneObject.Layer));
        Assert.True(human.CapsuleCollider.IsTrigger, "a limp human's capsule no longer stops anything");
        var body = human.Ragdoll!;
        Assert.Same(world.Config.Material.PaintedBotMaterial, body.MeshRenderer.SharedMaterial);
        Assert.False(human.MeshRenderer.Enabled);
        Assert.Equal([7f], world.Painted);

        // A pellet into the limp body changes nothing, and the reward is never paid twice.
        world.Fire(new Vector3(0, 1.1f, 2), Vec3.Forward);
        world.RunFor(0.5f);
        Assert.Equal([7f], world.Painted);

        // Some seconds later it vanishes, with the vanish effect where its body lay.
        Assert.True(world.RunUntil(() => human.IsDead, world.Core.RagdollMaxDespawnTime + 0.5f));
        Assert.False(human.SceneObject.ActiveSelf);
        Assert.Single(world.Vanished);
        Assert.Equal([7f], world.Painted);
        Assert.Empty(world.Log.Errors);
    }
}
