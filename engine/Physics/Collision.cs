using System.Numerics;

namespace Engine;

/// <summary>
/// One side's view of a contact between two colliders: the other collider, its body, the first contact point
/// and the normal, which points from the other collider toward this one (the way this side is pushed).
/// </summary>
public readonly struct Collision
{
    public Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of this side.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other side's rigid body, or null for a fixed collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The first contact point, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal at the contact, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>The other side's velocity relative to this side, when the contact was reported.</summary>
    public Vector3 RelativeVelocity { get; }

    public bool CompareTag(string tag) => Collider.SceneObject.CompareTag(tag);

    public override string ToString() => $"{ThisCollider.Name} touched {Collider.Name} at {Point}";
}
