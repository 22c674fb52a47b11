using Engine;

namespace Quorvel.Glimmoth;

/// <summary>What the player's gun may aim at.</summary>
public interface IPlayerTarget
{
    Transform Transform { get; }
    bool CanBeTarget { get; }
    /// <summary>0 for crowd humans, 2 for armed humans.</summary>
    int TargetPriority { get; }
}
