using System.Numerics;
using Jitter2.Dynamics;
using R3;

namespace Engine;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by the simulation and writes its pose back to the
/// transform after each step; moving its transform from code teleports it (keeping its velocity). A kinematic
/// body follows its transform (animation, agents, code) and pushes dynamic bodies out of its way. The colliders
/// on this object and below it (down to the next rigid body) make up its shape.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private AxisLocks _locks;
    private bool _continuous;
    private float _linearDamping;
    private float _angularDamping = 0.05f;

    [NonSerialized] internal PhysicsBody? Handle;
    /// <summary>The body kept while the component is off, for its next enable (see PhysicsWorld.Park).</summary>
    [NonSerialized] internal PhysicsBody? Parked;
    [NonSerialized] internal Ragdoll? Group;
    [NonSerialized] private Vector3 _pendingVelocity;
    [NonSerialized] private Vector3 _pendingAngular;
    [NonSerialized] private Subject<Collision>? _collisions;

    /// <summary>Mass in kilograms (the solver treats it relative to other bodies).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            Handle?.UpdateMass();
        }
    }

    /// <summary>Follows its transform instead of being simulated. Turning it off starts the body at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Handle?.ApplyMotionType(resetVelocity: true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Handle != null) Handle.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Off: the body touches nothing and nothing touches it (it still answers queries).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            Handle?.Body.ClearContactCache();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public AxisLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value;
            Handle?.ApplyLocks();
        }
    }

    /// <summary>Continuous collision for bodies the simulation moves fast (thrown objects).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Handle != null) Handle.Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// For bodies that code moves by their transform (pellets): each move is swept with the body's shape before
    /// the step, so a move longer than the target is thick still hits it.
    /// </summary>
    public bool SweepMoves { get; set; }

    /// <summary>Fraction of linear velocity lost per second-ish (0 none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Maths.Clamp01(value);
            Handle?.ApplyDamping();
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Maths.Clamp01(value);
            Handle?.ApplyDamping();
        }
    }

    /// <summary>The ragdoll this body is a bone of; bodies of one ragdoll never collide with each other.</summary>
    public Ragdoll? Ragdoll => Group;

    public Vector3 Velocity
    {
        get => Live() is { } h ? h.Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (Live() is { } h)
            {
                h.Body.Velocity = value.ToJ();
                if (value != Vector3.Zero) h.Body.SetActivationState(true);
            }
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Live() is { } h ? h.Body.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (Live() is { } h)
            {
                h.Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) h.Body.SetActivationState(true);
            }
            else _pendingAngular = value;
        }
    }

    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The simulated position (the transform's after each step).</summary>
    public Vector3 Position => Live() is { } h ? h.Body.Position.ToV() : Transform.Position;

    public Quaternion Rotation => Live() is { } h ? h.Body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Live() is { } h && !h.Body.IsActive;

    public void WakeUp() => Live()?.Body.SetActivationState(true);

    /// <summary>Adds a momentum change through the centre of mass (kilogram metres per second).</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (Live() is not { } h || !h.IsDynamic) return;
        var j = impulse.ToJ();
        h.Body.ApplyImpulse(j);
    }

    /// <summary>Adds a momentum change at a world point, which also sets the body turning.</summary>
    public void ApplyImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        if (Live() is not { } h || !h.IsDynamic) return;
        var j = impulse.ToJ();
        var p = point.ToJ();
        h.Body.ApplyImpulse(j, p);
    }

    /// <summary>
    /// Pushes the body away from a blast: the push points from the centre, lowered by
    /// <paramref name="upwardsModifier"/>, to the body; its strength falls linearly from
    /// <paramref name="force"/> at the centre to nothing at <paramref name="radius"/>. The force acts for one
    /// physics step (impulse = force × step length). A body beyond the radius is left alone.
    /// </summary>
    public void ApplyExplosion(float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        if (Live() is not { } h || !h.IsDynamic || !(radius > 0f)) return;
        Vector3 position = h.Body.Position.ToV();
        float distance = Vector3.Distance(position, center);
        if (distance > radius) return;
        Vector3 from = center - Vec3.Up * upwardsModifier;
        Vector3 direction = position - from;
        direction = direction.LengthSquared() < 1e-10f ? Vec3.Up : Vector3.Normalize(direction);
        float strength = force * (1f - distance / radius);
        ApplyImpulse(direction * (strength * Clock.FixedDelta));
    }

    /// <summary>Solid contacts this body starts, as a stream (what <see cref="ICollisionHandler"/> hears too).</summary>
    public Observable<Collision> CollisionEntered => _collisions ??= new Subject<Collision>();

    internal void PublishCollision(in Collision collision) => _collisions?.OnNext(collision);

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var v = (_pendingVelocity, _pendingAngular);
        _pendingVelocity = default;
        _pendingAngular = default;
        return v;
    }

    private PhysicsBody? Live()
    {
        if (Handle == null && Running) PhysicsWorld.OfRunning?.Flush();
        return Handle;
    }

    protected override void OnEnable() => PhysicsWorld.Of(this).AddBody(this);

    protected override void OnDisable() => PhysicsWorld.OfRunning?.RemoveBody(this);

    protected override void OnDestroy()
    {
        if (Parked != null) PhysicsWorld.OfRunning?.ForgetParked(this);
        _collisions?.Dispose();
        _collisions = null;
    }
}
