using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A ball-and-socket joint between this object's rigid body and <see cref="ConnectedBody"/> (or the world):
/// the two share the anchor point, the body's <see cref="Axis"/> stays within <see cref="SwingLimit"/>
/// degrees of where it points at rest, and its twist about that axis within
/// [<see cref="TwistMin"/>, <see cref="TwistMax"/>]. Ragdoll limbs use it; a zero limit holds a gun on a hand.
/// The rest pose is the pose the object had when it first woke.
/// </summary>
public sealed class SocketJoint : Component
{
    public RigidBody? ConnectedBody;
    /// <summary>The shared point, in this object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>The limb's axis in this object's local space (usually toward the next bone).</summary>
    public Vector3 Axis = Vec3.Up;
    public bool UseLimits = true;
    /// <summary>Largest angle, in degrees, between the axis and its rest direction.</summary>
    public float SwingLimit = 45f;
    public float TwistMin = -30f;
    public float TwistMax = 30f;

    [NonSerialized] private Quaternion _restRelative = Quaternion.Identity;
    [NonSerialized] private bool _hasRest;
    [NonSerialized] private BallSocket? _ball;
    [NonSerialized] private ConeLimit? _cone;
    [NonSerialized] private TwistAngle? _twist;

    protected override void OnWake() => CaptureRest();

    /// <summary>Takes the current relative pose as the rest pose (the limits are measured from it).</summary>
    public void CaptureRest()
    {
        if (ConnectedBody == null) return;
        _restRelative = Quaternion.Normalize(Quaternion.Inverse(ConnectedBody.Transform.Rotation) * Transform.Rotation);
        _hasRest = true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(this).AddJoint(this);

    protected override void OnDisable() => PhysicsWorld.OfRunning?.RemoveJoint(this);

    internal void EnsureConstraints(World world)
    {
        if (_ball is { IsValid: true, IsEnabled: true }) return;
        var self = GetComponent<RigidBody>();
        var h2 = self?.Handle;
        if (h2 == null) return;
        var h1 = ConnectedBody?.Handle;
        if (ConnectedBody != null && h1 == null) return;
        var b1 = h1?.Body ?? world.NullBody;
        var b2 = h2.Body;
        bool limits = UseLimits && Axis.LengthSquared() > 1e-8f;
        // The constraints kept from the last enable, on the same two bodies (a pooled ragdoll back from its
        // pool): set up again where the limb stands, rather than made anew.
        bool reuse = _ball is { IsValid: true } && _ball.Body1 == b1 && _ball.Body2 == b2
                     && (limits ? _cone is { IsValid: true } && _twist is { IsValid: true } : _cone == null && _twist == null);
        if (!reuse) DestroyConstraints(world);

        // Build the limits as if the limb stood at rest, whatever pose it has now.
        var saved = b2.Orientation;
        if (_hasRest && h1 != null) b2.Orientation = (b1.Orientation.ToQ() * _restRelative).ToJ();
        var o2 = b2.Orientation.ToQ();
        Vector3 anchor = b2.Position.ToV() + Vector3.Transform(Anchor, o2);
        _ball = reuse ? _ball : world.CreateConstraint<BallSocket>(b1, b2);
        _ball!.Initialize(anchor.ToJ());
        if (limits)
        {
            var axis = Vector3.Transform(Vector3.Normalize(Axis), o2).ToJ();
            _cone = reuse ? _cone : world.CreateConstraint<ConeLimit>(b1, b2);
            _cone!.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(0.01f, SwingLimit)));
            _twist = reuse ? _twist : world.CreateConstraint<TwistAngle>(b1, b2);
            _twist!.Initialize(axis, axis, AngularLimit.FromDegree(TwistMin, MathF.Max(TwistMin, TwistMax)));
        }
        b2.Orientation = saved;
        if (!reuse) return;
        Resume(_ball);
        Resume(_cone);
        Resume(_twist);
    }

    private static void Resume(Constraint? c)
    {
        if (c == null) return;
        c.ResetWarmStart();
        c.IsEnabled = true;
    }

    /// <summary>Lets the bodies go but keeps the constraints for the joint's next enable.</summary>
    internal void SuspendConstraints()
    {
        if (_ball is { IsValid: true }) _ball.IsEnabled = false;
        if (_cone is { IsValid: true }) _cone.IsEnabled = false;
        if (_twist is { IsValid: true }) _twist.IsEnabled = false;
    }

    internal void DestroyConstraints(World world)
    {
        if (_ball is { IsValid: true }) world.Remove(_ball);
        if (_cone is { IsValid: true }) world.Remove(_cone);
        if (_twist is { IsValid: true }) world.Remove(_twist);
        _ball = null;
        _cone = null;
        _twist = null;
    }

    protected override void OnDestroy() => PhysicsWorld.OfRunning?.DestroyJoint(this);

    /// <summary>True while the joint holds its bodies together.</summary>
    public bool IsConnected => _ball is { IsValid: true, IsEnabled: true };
}
