using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glimmoth.Bench;

/// <summary>
/// A bare Jitter2 world kept body for body like one of ours, for pricing our physics layer against the library
/// alone. <see cref="Follow"/> (not timed) brings it in line after each of our steps: bodies that came into our
/// world are copied (shapes, masses, joints with their swing and twist limits), bodies that left it are removed,
/// and motion types, layers, trigger flags and ragdoll groups are copied as they change. <see cref="Step"/> (the
/// timed part) then does what our step does with the library's own means: it gives each kinematic body the
/// velocity that reaches the pose ours reached, places the bodies code places (pellets, their moves swept with a
/// ball as ours are), and steps the world.
/// Its pair rules are ours written plainly: the tree keeps no pair without a dynamic body, and the broad phase drops pairs of one ragdoll and pairs the layer
/// matrix turns off; triggers push nothing.
/// </summary>
internal sealed class BareJitterWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    private sealed class ShapeInfo
    {
        public int Layer;
        public bool Trigger;
    }

    private interface IBareShape
    {
        ShapeInfo Info { get; }
    }

    private sealed class BareSphere(ShapeInfo info, float radius) : SphereShape(radius), IBareShape
    {
        public ShapeInfo Info { get; } = info;
    }

    private sealed class BareBox(ShapeInfo info, JVector size) : BoxShape(size), IBareShape
    {
        public ShapeInfo Info { get; } = info;
    }

    private sealed class BareCapsule(ShapeInfo info, float radius, float length) : CapsuleShape(radius, length), IBareShape
    {
        public ShapeInfo Info { get; } = info;
    }

    private sealed class BareTransformed(ShapeInfo info, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : TransformedShape(shape, translation, rotation), IBareShape
    {
        public ShapeInfo Info { get; } = info;
    }

    /// <summary>What a bare body carries for the pair rules (its tag), and what ties it to ours.</summary>
    private sealed class Mirror
    {
        public PhysicsBody Ours = null!;
        public JBody Bare = null!;
        public readonly List<(Collider Collider, RigidBodyShape OurShape, RigidBodyShape BareShape, ShapeInfo Info)> Shapes = new(2);
        public object? Group;
        public bool DetectCollisions = true;
        public int Seen;
        // The motion of the coming step: a kinematic body reaches the pose ours reached; a placed body is put there.
        public bool Kinematic, Placed;
        public JVector Position;
        public JQuaternion Orientation;
        /// <summary>A placed body whose moves are swept (a pellet): the radius of the ball swept.</summary>
        public float SweepRadius;
    }

    public readonly World World;
    private readonly PhysicsWorld _ours;
    private readonly Dictionary<PhysicsBody, Mirror> _mirrors = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mirror> _list = new();
    private readonly Dictionary<Constraint, Constraint> _joints = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> _gone = new();
    private readonly List<Constraint> _goneJoints = new();
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private Mirror? _sweeping;
    private int _stamp;

    public BareJitterWorld(PhysicsWorld ours)
    {
        _ours = ours;
        _sweepPre = proxy => proxy is RigidBodyShape { RigidBody.Tag: Mirror m } shape && m != _sweeping && shape is IBareShape { Info.Trigger: false };
        World = new World
        {
            SubstepCount = ours.Jitter.SubstepCount,
            // The same solver order as ours (ours takes the contacts in a repeatable order for reproducible runs).
            SolveMode = ours.Jitter.SolveMode,
            AllowDeactivation = ours.AllowSleeping,
            Gravity = ours.Jitter.Gravity,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        World.DynamicTree.Filter = KeepsPair;
        Follow();
    }

    /// <summary>The tree's pair rule, written plainly: shapes of two bodies of which at least one is dynamic.</summary>
    public static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    /// <summary>Bodies in the bare world (the world's fixed body not counted).</summary>
    public int BodyCount => _list.Count;

    /// <summary>
    /// Brings the bare world in line with ours (not timed: it reads our world, which a bare program would not
    /// have). Called before our step, it takes in the bodies that came since; after our step, it takes the poses
    /// ours reached as the targets of the bare step.
    /// </summary>
    public void Follow()
    {
        _stamp++;
        var bodies = _ours.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            if (!_mirrors.TryGetValue(h, out var m))
            {
                m = Copy(h);
                _mirrors[h] = m;
                _list.Add(m);
            }
            else Update(m);
            m.Seen = _stamp;
        }
        if (_mirrors.Count != bodies.Count)
        {
            _gone.Clear();
            foreach (var (h, m) in _mirrors)
                if (m.Seen != _stamp) _gone.Add(h);
            foreach (var h in _gone)
            {
                var m = _mirrors[h];
                _mirrors.Remove(h);
                _list.Remove(m);
                World.Remove(m.Bare);
            }
        }
        FollowJoints();
    }

    /// <summary>One step with the library alone: the kinematic bodies' velocities, the placed bodies, the world's step.</summary>
    public void Step(float dt)
    {
        var list = _list;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            var b = m.Bare;
            if (m.Kinematic)
            {
                var current = b.Position;
                var target = m.Position;
                var delta = target - current;
                if (delta.LengthSquared() > PhysicsWorld.TeleportDistance * PhysicsWorld.TeleportDistance)
                {
                    b.Position = target;
                    b.Orientation = m.Orientation;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    continue;
                }
                b.Velocity = delta * (1f / dt);
                var q = m.Orientation.ToQ() * Quaternion.Inverse(b.Orientation.ToQ());
                if (q.W < 0f) q = -q;
                if (q.W >= 1f) b.AngularVelocity = JVector.Zero;
                else
                {
                    float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
                    var axis = s > 1e-5f ? new JVector(q.X / s, q.Y / s, q.Z / s) : JVector.Zero;
                    b.AngularVelocity = axis * (angle / dt);
                }
                if ((delta.LengthSquared() > 0f || q.W < 1f) && !b.IsActive) b.SetActivationState(true);
            }
            else if (m.Placed)
            {
                var target = m.Position;
                if (m.SweepRadius > 0f)
                {
                    // A pellet's move is swept with a ball, so a move longer than what it meets is thick still stops there.
                    var from = b.Position;
                    var move = target - from;
                    if (move.Length() > m.SweepRadius * 0.5f)
                    {
                        _sweeping = m;
                        if (World.DynamicTree.SweepCastSphere(m.SweepRadius, from, move, 1f, _sweepPre, null, out var proxy, out _, out _, out _, out var lambda)
                            && proxy is RigidBodyShape { RigidBody.Tag: Mirror other } hit && SweepAccepted(m, other, hit))
                            target = from + move * lambda;
                        _sweeping = null;
                    }
                }
                b.Position = target;
                b.Orientation = m.Orientation;
                if (!b.IsActive) b.SetActivationState(true);
            }
        }
        World.Step(dt, multiThread: false);
    }

    private Mirror Copy(PhysicsBody h)
    {
        var src = h.Body;
        var m = new Mirror { Ours = h, Bare = World.CreateRigidBody() };
        var dst = m.Bare;
        dst.Tag = m;
        dst.Position = src.Position;
        dst.Orientation = src.Orientation;
        // Settings first: the tree judges a shape's pairs by its body's motion type when the shape comes in.
        CopySettings(m);
        CopyShapes(m);
        if (src.MotionType == MotionType.Dynamic)
        {
            dst.Velocity = src.Velocity;
            dst.AngularVelocity = src.AngularVelocity;
        }
        Update(m);
        return m;
    }

    private static void CopySettings(Mirror m)
    {
        var src = m.Ours.Body;
        var dst = m.Bare;
        var inverse = src.InverseInertia;
        float mass = src.Mass;
        if (float.IsFinite(mass) && mass > 0f) dst.SetMassInertia(inverse, 1f / mass, setAsInverse: true);
        // Jitter puts a body whose motion type changes back into its tree: one that turns dynamic finds its pairs.
        if (dst.MotionType != src.MotionType) dst.MotionType = src.MotionType;
        dst.AllowedMotion = src.AllowedMotion;
        dst.Damping = src.Damping;
        dst.AffectedByGravity = src.AffectedByGravity;
        dst.EnableCcd = src.EnableCcd;
    }

    private static void CopyShapes(Mirror m)
    {
        foreach (var s in m.Shapes) m.Bare.RemoveShape(s.BareShape, MassInertiaUpdateMode.Preserve);
        m.Shapes.Clear();
        foreach (var c in m.Ours.Colliders)
        {
            if (c.Shape == null) continue;
            var info = new ShapeInfo { Layer = c.SceneObject.Layer, Trigger = c.IsTrigger };
            var copy = CopyShape(c.Shape, info);
            m.Bare.AddShape(copy, MassInertiaUpdateMode.Preserve);
            m.Shapes.Add((c, c.Shape, copy, info));
        }
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape, ShapeInfo info) => shape switch
    {
        TransformedShape t => new BareTransformed(info, CopyShape(t.OriginalShape, info), t.Translation, t.Transformation),
        SphereShape s => new BareSphere(info, s.Radius),
        CapsuleShape c => new BareCapsule(info, c.Radius, c.Length),
        BoxShape b => new BareBox(info, b.Size),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };

    private void Update(Mirror m)
    {
        var h = m.Ours;
        var src = h.Body;
        var dst = m.Bare;
        // Shapes rebuilt in ours (a collider added, removed or resized) are copied again.
        bool same = m.Shapes.Count == CountShapes(h);
        if (same)
        {
            int k = 0;
            foreach (var c in h.Colliders)
            {
                if (c.Shape == null) continue;
                if (!ReferenceEquals(m.Shapes[k].OurShape, c.Shape)) same = false;
                k++;
            }
        }
        if (!same) CopyShapes(m);
        foreach (var s in m.Shapes)
        {
            s.Info.Layer = s.Collider.SceneObject.Layer;
            s.Info.Trigger = s.Collider.IsTrigger;
        }
        m.Group = h.Group;
        m.DetectCollisions = h.DetectCollisions;
        if (dst.MotionType != src.MotionType || dst.AffectedByGravity != src.AffectedByGravity || dst.AllowedMotion != src.AllowedMotion)
        {
            CopySettings(m);
            if (src.MotionType == MotionType.Dynamic)
            {
                dst.Velocity = src.Velocity;
                dst.AngularVelocity = src.AngularVelocity;
            }
        }
        m.Kinematic = src.MotionType == MotionType.Kinematic;
        m.Position = src.Position;
        m.Orientation = src.Orientation;
        // Dynamic bodies that code moves each frame (pellets) are placed; others are placed only when ours was
        // put somewhere else (a pooled ragdoll laid down anew), and otherwise simulate on their own.
        m.Placed = src.MotionType == MotionType.Dynamic && h.Owner is { SweepMoves: true };
        m.SweepRadius = m.Placed ? h.SweepRadius : 0f;
        if (src.MotionType != MotionType.Kinematic && !m.Placed && (dst.Position - src.Position).LengthSquared() > 0.25f)
        {
            dst.Position = src.Position;
            dst.Orientation = src.Orientation;
            dst.Velocity = src.Velocity;
            dst.AngularVelocity = src.AngularVelocity;
        }
    }

    private bool SweepAccepted(Mirror self, Mirror other, RigidBodyShape hit)
    {
        if (!self.DetectCollisions || !other.DetectCollisions) return false;
        if (self.Group != null && ReferenceEquals(self.Group, other.Group)) return false;
        if (self.Shapes.Count == 0 || hit is not IBareShape ih) return false;
        return _ours.LayersCollide(self.Shapes[0].Info.Layer, ih.Info.Layer);
    }

    private static int CountShapes(PhysicsBody h)
    {
        int n = 0;
        foreach (var c in h.Colliders)
            if (c.Shape != null) n++;
        return n;
    }

    private void FollowJoints()
    {
        _goneJoints.Clear();
        foreach (var (ours, bare) in _joints)
            if (!ours.IsValid || !bare.IsValid)
            {
                if (bare.IsValid) World.Remove(bare);
                _goneJoints.Add(ours);
            }
        foreach (var c in _goneJoints) _joints.Remove(c);
        foreach (var m in _list)
        foreach (var c in m.Ours.Body.Constraints)
        {
            if (c.Body1 != m.Ours.Body || _joints.ContainsKey(c)) continue;
            if (c.Body2.Tag is not PhysicsBody other || !_mirrors.TryGetValue(other, out var m2)) continue;
            var b1 = m.Bare;
            var b2 = m2.Bare;
            Constraint? copy = null;
            switch (c)
            {
                case BallSocket ball:
                {
                    var j = World.CreateConstraint<BallSocket>(b1, b2);
                    j.Initialize(ball.Anchor1);
                    copy = j;
                    break;
                }
                case ConeLimit cone:
                {
                    var j = World.CreateConstraint<ConeLimit>(b1, b2);
                    j.Initialize(cone.AxisBody1, cone.AxisBody2, cone.Limit);
                    copy = j;
                    break;
                }
                case TwistAngle:
                {
                    // Jitter does not read a twist limit back: it is the limit of our joint on the second body.
                    var joint = m2.Ours.Owner?.GetComponent<SocketJoint>();
                    if (joint == null) break;
                    var limit = AngularLimit.FromDegree(joint.TwistMin, MathF.Max(joint.TwistMin, joint.TwistMax));
                    // Our joints twist about their swing axis: the cone's axes of the same two bodies.
                    JVector a1 = JVector.UnitY, a2 = JVector.UnitY;
                    foreach (var other2 in m.Ours.Body.Constraints)
                        if (other2 is ConeLimit cl && cl.Body2 == c.Body2)
                        {
                            a1 = cl.AxisBody1;
                            a2 = cl.AxisBody2;
                        }
                    var j = World.CreateConstraint<TwistAngle>(b1, b2);
                    j.Initialize(a1, a2, limit);
                    copy = j;
                    break;
                }
            }
            if (copy != null) _joints[c] = copy;
        }
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        var ma = (Mirror)ba.Tag!;
        var mb = (Mirror)bb.Tag!;
        if (!ma.DetectCollisions || !mb.DetectCollisions) return false;
        if (ma.Group != null && ReferenceEquals(ma.Group, mb.Group)) return false;
        if (a is not IBareShape ia || b is not IBareShape ib) return false;
        return _ours.LayersCollide(ia.Info.Layer, ib.Info.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        shapeA is not IBareShape a || shapeB is not IBareShape b || (!a.Info.Trigger && !b.Info.Trigger);
}
