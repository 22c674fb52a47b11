using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A solid or trigger volume on a scene object. A collider belongs to the nearest enabled <see cref="RigidBody"/>
/// on its object or above it; without one it is a fixed collider that follows its own transform. Its size
/// follows the object's scale. A trigger reports overlaps (enter, stay on every physics step, exit) and pushes
/// nothing; switching <see cref="IsTrigger"/> at run time takes effect at the next step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] internal PhysicsBody? Attached;
    [NonSerialized] internal RigidBodyShape? Shape;
    /// <summary>The shape of the last attach, kept while its size holds (see PhysicsWorld.BuildShape).</summary>
    [NonSerialized] internal RigidBodyShape? Spare;
    [NonSerialized] internal bool Pending;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int Id;
    /// <summary>The collider's pose in its body's space when the shape was built.</summary>
    [NonSerialized] internal Matrix4x4 BuiltLocalPose;
    [NonSerialized] internal Vector3 BuiltScale;
    /// <summary>The object's local pose when its place on the body was last worked out.</summary>
    [NonSerialized] internal Vector3 PoseLocalPosition;
    [NonSerialized] internal Quaternion PoseLocalRotation;

    /// <summary>Overlaps are reported instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.OfRunning?.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>The volume's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a fixed collider.</summary>
    public RigidBody? AttachedBody => Attached?.Owner;

    /// <summary>The world-space centre of the volume.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    protected override void OnEnable() => PhysicsWorld.Of(this).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.OfRunning?.RemoveCollider(this);

    /// <summary>Rebuilds the shape at the next physics step (size, centre or direction changed).</summary>
    protected void ShapeChanged()
    {
        Spare = null;
        if (Registered) PhysicsWorld.OfRunning?.MarkColliderDirty(this);
    }

    /// <summary>The primitive of this collider at the given world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, bool owned);

    /// <summary>Turns the primitive's own axis (y) to the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Radius of a sphere that fits inside the volume, for sweeping moves.</summary>
    internal abstract float InnerRadius(Vector3 scale);

    internal static JVector Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
