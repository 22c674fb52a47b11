using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="RigidBody"/> component, or a fixed collider of its
/// own. Keeps the transform and the body in step.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JBody Body;
    public readonly RigidBody? Owner;
    public readonly Transform Transform;
    public readonly PhysicsWorld World;
    public readonly List<Collider> Colliders = new(2);
    /// <summary>Every collider sits on the body's own transform, built at <see cref="ShapeScale"/> (see <see cref="NoteColliders"/>).</summary>
    public bool CollidersOnBody;
    public Vector3 ShapeScale;
    /// <summary>The radius of a ball inside the body's solid volume, for sweeping its moves.</summary>
    public float SweepRadius;
    /// <summary>The transform's version when body and transform last agreed.</summary>
    public int SyncedVersion = int.MinValue;
    public int Depth;
    /// <summary>A kinematic body given a velocity to reach its transform's pose in the last step.</summary>
    public bool HasKinematicTarget;

    public PhysicsBody(PhysicsWorld world, JBody body, RigidBody? owner, Transform transform)
    {
        World = world;
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
        Depth = DepthOf(transform);
    }

    private static int DepthOf(Transform transform)
    {
        int depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent) depth++;
        return depth;
    }

    /// <summary>A kept body taken up again by its component: it starts afresh where its transform is now.</summary>
    public void Reuse()
    {
        Depth = DepthOf(Transform);
        SyncedVersion = int.MinValue;
        HasKinematicTarget = false;
    }

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    public bool DetectCollisions => Owner == null || Owner.DetectCollisions;

    public object? Group => Owner?.Group;

    public void ApplySettings()
    {
        if (Owner == null)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        ApplyMotionType(resetVelocity: false);
        Body.AffectedByGravity = Owner.UseGravity;
        Body.EnableCcd = Owner.ContinuousCollision;
        ApplyLocks();
        ApplyDamping();
        UpdateMass();
    }

    public void ApplyMotionType(bool resetVelocity)
    {
        if (Owner == null) return;
        var wanted = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            // The tree kept no pairs of this body with other non-dynamic ones; Jitter puts a body whose motion
            // type changes back into its tree, so one that turns dynamic meets what it already touches (the
            // ground under a human going limp) in its first awake step (a test holds this).
            Body.MotionType = wanted;
            World.MotionTypeChanged();
        }
        if (resetVelocity)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        HasKinematicTarget = false;
        // The transform is the truth at a switch: both kinds start from where the object stands.
        SyncedVersion = int.MinValue;
        Body.SetActivationState(true);
    }

    /// <summary>
    /// Notes whether every collider sits on the body's own transform at one built scale: such a body's shapes
    /// need no refresh while its scale stays (call after the colliders or their shapes change).
    /// </summary>
    public void NoteColliders()
    {
        SweepRadius = InnerRadius();
        CollidersOnBody = true;
        bool first = true;
        foreach (var c in Colliders)
        {
            if (c.Shape == null) continue;
            if (c.Transform != Transform || (!first && c.BuiltScale != ShapeScale))
            {
                CollidersOnBody = false;
                return;
            }
            ShapeScale = c.BuiltScale;
            first = false;
        }
        if (first) ShapeScale = new Vector3(float.NaN);
    }

    public void ApplyLocks()
    {
        if (Owner == null) return;
        var l = Owner.Locks;
        var m = MotionAxes.None;
        if ((l & AxisLocks.PositionX) == 0) m |= MotionAxes.LinearX;
        if ((l & AxisLocks.PositionY) == 0) m |= MotionAxes.LinearY;
        if ((l & AxisLocks.PositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((l & AxisLocks.RotationX) == 0) m |= MotionAxes.AngularX;
        if ((l & AxisLocks.RotationY) == 0) m |= MotionAxes.AngularY;
        if ((l & AxisLocks.RotationZ) == 0) m |= MotionAxes.AngularZ;
        if (Body.AllowedMotion != m) Body.AllowedMotion = m;
    }

    public void ApplyDamping()
    {
        if (Owner == null) return;
        Body.Damping = (Owner.LinearDamping, Owner.AngularDamping);
    }

    /// <summary>Mass from the owner, inertia from the solid colliders' shapes (triggers weigh nothing).</summary>
    public void UpdateMass()
    {
        if (Owner == null) return;
        float mass = Owner.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out var si, out _, out var sm);
            inertia = JSymmetricMatrix.Add(inertia, si);
            shapeMass += sm;
        }
        if (shapeMass <= 1e-9f)
        {
            // No solid volume: treat it as a small ball of its mass.
            float i = 0.4f * mass * 0.25f * 0.25f;
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        }
        Body.SetMassInertia(inertia, mass);
    }

    public void TeleportToTransform()
    {
        Body.Position = Transform.Position.ToJ();
        Body.Orientation = Transform.Rotation.ToJ();
    }

    private float InnerRadius()
    {
        float r = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            r = MathF.Min(r, c.InnerRadius(c.BuiltScale));
        }
        return r == float.MaxValue ? 0f : r;
    }
}
