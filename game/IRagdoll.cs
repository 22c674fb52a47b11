using Engine;

namespace Quorvel.Glimmoth;

/// <summary>What can go limp.</summary>
public interface IRagdoll
{
    bool IsRagdoll { get; }
    void EnableRagdoll(bool usePaintedMaterial, bool byGrenade);
    RigidBody GetRandomRagdollRigidbody();
}
