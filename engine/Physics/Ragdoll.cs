using System.Numerics;

namespace Engine;

/// <summary>
/// The bone bodies of one character. Bones of one ragdoll never collide with each other. While the animation
/// drives the character the bones are kinematic and follow their transforms; <see cref="TakeOver"/> hands
/// them to the simulation (the animator stops, so the pose stays where it was), and <see cref="HandBack"/>
/// returns them to the animation.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>The bone bodies, in the same order in every copy of a template (set by the builder).</summary>
    public List<RigidBody> Bones = new();
    /// <summary>The animator that poses the bones while the ragdoll is not simulated (may be null).</summary>
    public Animator? Animator;
    /// <summary>The character's own body (its capsule): never paired with the bones it wraps.</summary>
    public RigidBody? OwnerBody;

    [NonSerialized] private bool _simulated;

    public RigidBody? Root => Bones.Count > 0 ? Bones[0] : null;

    /// <summary>True between <see cref="TakeOver"/> and <see cref="HandBack"/>.</summary>
    public bool IsSimulated => _simulated;

    protected override void OnWake()
    {
        if (Bones.Count == 0) Bones.AddRange(GetComponentsInChildren<RigidBody>(includeInactive: true));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Makes every listed bone (and the owner body) a member of this ragdoll; call after changing <see cref="Bones"/>.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        foreach (var b in Bones)
            if (b != null) b.Group = this;
        if (OwnerBody != null) OwnerBody.Group = this;
    }

    protected override void OnDisable()
    {
        foreach (var b in Bones)
            if (b != null && b.Group == this) b.Group = null;
        if (OwnerBody != null && OwnerBody.Group == this) OwnerBody.Group = null;
    }

    /// <summary>Stops the animation where it is and lets the bones fall, starting at rest.</summary>
    public void TakeOver()
    {
        if (Animator != null) Animator.Enabled = false;
        foreach (var b in Bones)
        {
            if (!b.IsAlive()) continue;
            b.DetectCollisions = true;
            b.IsKinematic = false;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
        _simulated = true;
    }

    /// <summary>Makes the bones kinematic again and lets the animation pose them.</summary>
    public void HandBack()
    {
        foreach (var b in Bones)
            if (b.IsAlive()) b.IsKinematic = true;
        if (Animator != null) Animator.Enabled = true;
        _simulated = false;
    }

    /// <summary>Puts every bone's object on a layer.</summary>
    public void SetLayer(int layer)
    {
        foreach (var b in Bones)
            if (b.IsAlive()) b.SceneObject.Layer = layer;
    }

    public void SetLayer(string layer) => SetLayer(Layers.Require(layer));

    /// <summary>Copies each bone's local pose from the bone of the same index of another ragdoll (a template's).</summary>
    public void CopyPose(Ragdoll source)
    {
        int n = Math.Min(Bones.Count, source.Bones.Count);
        for (int i = 0; i < n; i++)
        {
            var from = source.Bones[i].Transform;
            Bones[i].Transform.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
            Bones[i].Velocity = Vector3.Zero;
            Bones[i].AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Kinematic or simulated, with or without collisions, for every bone.</summary>
    public void SetBones(bool kinematic, bool detectCollisions)
    {
        foreach (var b in Bones)
        {
            if (!b.IsAlive()) continue;
            b.IsKinematic = kinematic;
            b.DetectCollisions = detectCollisions;
        }
        _simulated = !kinematic;
    }
}
