using Engine;

namespace Glimmoth.Content.Templates;

/// <summary>
/// Which layers of a level touch which. Everything is off but the pairs below: limp bodies lie harmless on the
/// ground, thrown bodies knock the player down until they settle, pellets hit the bodies they are meant for
/// and the ground, and the wake spheres hear only the player.
/// </summary>
public static class CollisionMatrix
{
    /// <summary>The pairs that touch (each in both orders).</summary>
    public static readonly IReadOnlyList<(string A, string[] B)> Pairs =
    [
        ("Player", ["Humans", "Enemies", "ThrowHuman", "Ground", "Obstacles", "Traps", "DynamicObstacles", "EnemyBullets", "Pickups", CharacterTemplates.SensorsLayerName]),
        // Ground is on for the humans the boss drops, which fall onto it; standing humans are moved by code and never meet it.
        ("Humans", ["Bullets", "DynamicObstacles", "Enemies", "Ground"]),
        ("HumanRagdoll", ["Ground", "Obstacles", "DynamicObstacles"]),
        ("ThrowHuman", ["Ground", "Player", "Obstacles", "DynamicObstacles"]),
        ("Enemies", ["Bullets", "Ground", "Obstacles", "DynamicObstacles"]),
        ("Bullets", ["Ground", "Obstacles", "Traps", "DynamicObstacles"]),
        ("EnemyBullets", ["Ground", "Obstacles", "Traps", "DynamicObstacles"]),
        ("Grenades", ["Ground", "Obstacles"]),
        ("DynamicObstacles", ["DynamicObstacles", "Ground", "Obstacles"]),
    ];

    /// <summary>Sets the running physics world's layer matrix.</summary>
    public static void Apply()
    {
        Layers.Define(CharacterTemplates.SensorsLayer, CharacterTemplates.SensorsLayerName);
        var world = PhysicsWorld.Current;
        for (int a = 0; a < 32; a++)
        for (int b = a; b < 32; b++)
            world.SetLayersCollide(a, b, false);
        foreach (var (a, others) in Pairs)
            foreach (var b in others)
                world.SetLayersCollide(Layers.Require(a), Layers.Require(b), true);
    }
}
