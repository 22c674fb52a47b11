using System.Numerics;
using Engine;

namespace Quorvel.Glimmoth;

/// <summary>Anything that walks toward a target and can be knocked down: crowd and armed humans, and the boss.</summary>
public interface IHuman
{
    /// <summary>A limp body dropped below the ground; the human is about to vanish.</summary>
    bool IsFalling { get; }
    /// <summary>The human walks along its navigation agent.</summary>
    bool FollowTarget { get; set; }
    bool IsPainted { get; }
    /// <summary>A painted human vanished.</summary>
    bool IsDead { get; }
    bool IsRunningAway { get; }
    /// <summary>The player entered the wake sphere.</summary>
    bool IsAwake { get; }
    /// <summary>A limp unpainted human may stand up.</summary>
    bool CanGetUp { get; }
    Transform Transform { get; }
    /// <summary>What the human is measured against: the player, or the boss for a human the boss drops.</summary>
    Transform? MoveTarget { get; set; }
    NavAgent NavMeshAgent { get; }
    void Move();
    void TryGetUp(Vector3 playerPosition);
}
