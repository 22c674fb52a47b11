using System.Numerics;
using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>What the gun and grenade humans do alike with their skeletal body: the animator's pose reset and the bones' two states.</summary>
internal static class ArmedRig
{
    /// <summary>The animator's own transform back on its object: identity rotation, no offset.</summary>
    public static void ResetAnimatorTransform(Animator animator) =>
        animator.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// The bones while the animation drives them: kinematic and touching nothing (a pellet then meets the body's
    /// capsule, not an arm that reaches out of it).
    /// </summary>
    public static void BonesAnimated(List<RigidBody> bones, int layer)
    {
        foreach (var b in bones)
        {
            if (!b.IsAlive()) continue;
            b.IsKinematic = true;
            b.DetectCollisions = false;
            b.SceneObject.Layer = layer;
        }
    }

    /// <summary>The bones as a ragdoll: simulated, touching the world, on the limp-body layer.</summary>
    public static void BonesLimp(List<RigidBody> bones, int layer)
    {
        foreach (var b in bones)
        {
            if (!b.IsAlive()) continue;
            b.SceneObject.Layer = layer;
            b.DetectCollisions = true;
            b.IsKinematic = false;
        }
    }
}
