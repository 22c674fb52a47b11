using System.Numerics;

namespace Engine;

/// <summary>
/// The parts of a built humanoid, found by role: the model object (animator, renderer, ragdoll), the bones,
/// the body and the bone bodies. It also knows how to go limp and stand up again.
/// </summary>
public sealed class Humanoid : Component
{
    public Transform Model = null!;
    public Animator Animator = null!;
    public SkinnedMeshRenderer Renderer = null!;
    public Ragdoll? Ragdoll;
    public RigidBody? Body;
    public CapsuleCollider? BodyCollider;

    public Transform Hips = null!;
    public Transform Spine = null!;
    public Transform Chest = null!;
    public Transform Head = null!;
    public Transform UpperArmLeft = null!;
    public Transform LowerArmLeft = null!;
    public Transform HandLeft = null!;
    public Transform UpperArmRight = null!;
    public Transform LowerArmRight = null!;
    public Transform HandRight = null!;
    public Transform UpperLegLeft = null!;
    public Transform LowerLegLeft = null!;
    public Transform FootLeft = null!;
    public Transform UpperLegRight = null!;
    public Transform LowerLegRight = null!;
    public Transform FootRight = null!;

    /// <summary>Bone bodies that take pushes well (torso and limbs).</summary>
    public List<RigidBody> HitBodies = new();

    public bool IsLimp => Ragdoll is { IsSimulated: true };

    /// <summary>
    /// Hands the body to the ragdoll: the animation stops where it is, the root body turns kinematic and its
    /// capsule a trigger, the bones fall.
    /// </summary>
    public void GoLimp()
    {
        if (Ragdoll == null) return;
        if (Body != null) Body.IsKinematic = true;
        if (BodyCollider != null) BodyCollider.IsTrigger = true;
        Ragdoll.TakeOver();
    }

    /// <summary>
    /// Stands up where the ragdoll lies: the root moves under the hips at ground height 0, the hips keep only
    /// their height, the bones return to the animation and the capsule is solid again.
    /// </summary>
    public void StandUp(bool dynamicBody = false)
    {
        if (Ragdoll == null) return;
        var hips = Hips.Position;
        Ragdoll.SetBones(kinematic: true, detectCollisions: true);
        Transform.Position = new Vector3(hips.X, 0f, hips.Z);
        Hips.LocalPosition = new Vector3(0f, Hips.LocalPosition.Y, 0f);
        Model.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (BodyCollider != null) BodyCollider.IsTrigger = false;
        if (Body != null) Body.IsKinematic = !dynamicBody;
        Animator.Enabled = true;
    }
}
