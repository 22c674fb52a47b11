namespace Engine;

/// <summary>What the builder adds besides the look: the body's own rigid body and capsule, the ragdoll, layers.</summary>
public sealed class HumanoidOptions
{
    /// <summary>A rigid body and a capsule collider on the root.</summary>
    public bool BodyCollider = true;
    /// <summary>The root body is kinematic (moved by code or agents); dynamic otherwise.</summary>
    public bool KinematicBody = true;
    /// <summary>Bone bodies, colliders and joints for a ragdoll (kinematic until it takes over).</summary>
    public bool Ragdoll = true;
    /// <summary>Layer of the bone objects; -1 keeps the root's.</summary>
    public int BoneLayer = -1;
    /// <summary>Total mass of the bone bodies.</summary>
    public float RagdollMass = 11f;
    /// <summary>The material drawn for every part (one per character); null makes a plain white one.</summary>
    public Material? Material;
}
