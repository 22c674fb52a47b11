using Engine;

namespace Quorvel.Glimmoth;

/// <summary>What throws grenades: where they appear and what they are.</summary>
public interface IGrenadeThrower
{
    Transform BulletSpawnTransform { get; }
    /// <summary>The `Grenade` template.</summary>
    Template GrenadePrefab { get; }
}
