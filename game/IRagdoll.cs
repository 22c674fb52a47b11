using Engine;

namespace Quorvel.Glimmoth;

/// <summary>What can go limp.</summary>
public interface IRagdoll
{
    bool IsRagdoll { get; }
    void EnableRagdoll(bool usePaintedMaterial, bool byGrenade);
    /// <summary>A bone body a blast pushes; none while there is no limp body to push.</summary>
    RigidBody? GetRandomRagdollRigidbody();
}
