using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Components;

/// <summary>A crowd spawn point of a level: the humans appear around it when play starts.</summary>
public class HumanSpawnPoint : Component
{
    /// <summary>The kind of human spawned here.</summary>
    public BotConfig BotConfig = null!;
    /// <summary>Humans are placed at random inside a circle of this radius around the point.</summary>
    public float SpawnRadius = 3f;
    /// <summary>Spawn big crowd humans instead of ordinary ones.</summary>
    public bool SpawnBigHumans;
}
