using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// The physics world of a runtime, over Jitter2. It steps inside each fixed step (single thread, two
/// substeps: Jitter wants steps of at most 1/60 s and ours are 0.02 s), pushes moved transforms into the
/// bodies before the step and writes simulated bodies back after it, and delivers the step's contacts and
/// trigger overlaps afterwards, to both sides. The tree keeps no pair where neither body is dynamic, and one
/// broad-phase filter decides the rest: pairs within one ragdoll and pairs the layer matrix turns off are never
/// tested.
/// </summary>
public sealed class PhysicsWorld : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Shapes closer than this count as touching (a contact is reported); farther ones are only predicted.</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>A kinematic body moved farther than this in one step is placed, not swept through the world.</summary>
    public const float TeleportDistance = 3f;

    private World _world = null!;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<SocketJoint> _joints = new();
    private readonly uint[] _layerCollides = new uint[32];
    // The dynamic bodies in parent-first order, the ones written back after each step; rebuilt when bodies come,
    // go or change their motion type.
    private readonly List<PhysicsBody> _dynamicBodies = new();
    private readonly List<PhysicsBody> _writtenBack = new(64);
    private bool _dynamicDirty = true;
    private bool _jointsDirty;
    private int _nextColliderId;
    private long _step;

    private readonly List<ContactReport> _contactReports = new(256);
    private readonly List<ContactReport> _triggerReports = new(64);
    private readonly Dictionary<long, PairState> _contacts = new(256);
    private readonly Dictionary<long, PairState> _triggers = new(64);
    private readonly List<PendingEvent> _events = new(64);
    private readonly List<PhysicsBody> _parked = new();
    private readonly List<long> _scratchKeys = new(32);
    private readonly List<Collider> _scratchColliders = new(16);

    // Query state read by the cached filter delegates (single thread: one query at a time).
    private int _queryMask;
    private bool _queryTriggers;
    private PhysicsBody? _queryExclude;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostFromInside;
    // Jitter's tree names the first it met of several hits at the same distance, and the order it meets them
    // in is not the same from one process to the next: the queries note every hit and take the nearest,
    // the lowest collider id among equals, so a run plays the same everywhere.
    private IDynamicTreeProxy? _nearest;
    private float _nearestLambda;
    private int _nearestId;
    private JVector _nearestNormal, _nearestPoint;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new(64);
    /// <summary>
    /// Grows by doubling in the array-returning OverlapSphere and keeps its size for later calls.
    /// </summary>
    private Collider[] _overlapBuffer = new Collider[32];

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        _rayPre = AcceptQueryProxy;
        _sweepPre = AcceptQueryProxy;
        _rayPost = r => r.Lambda > 0f && Note(r.Entity, r.Lambda, r.Normal, default);
        _sweepPost = r => r.Lambda > 0f && Note(r.Entity, r.Lambda, r.Normal, r.PointB);
        _sweepPostFromInside = r => Note(r.Entity, r.Lambda, r.Normal, r.PointB);
    }

    /// <summary>The world of the running engine, created on first use.</summary>
    public static PhysicsWorld Current => Runtime.Current.System<PhysicsWorld>();

    /// <summary>
    /// Null when no engine runs or no world exists yet, so disabling a collider or changing its
    /// size never creates a world as a side effect.
    /// </summary>
    internal static PhysicsWorld? OfRunning => Runtime.CurrentOrNull?.SystemIfCreated<PhysicsWorld>();

    internal static PhysicsWorld Of(Component _) => Current;

    /// <summary>
    /// The Jitter world underneath, for tools and benchmarks that compare against it. Bodies, shapes and
    /// filters belong to this layer: changing them behind its back is not supported.
    /// </summary>
    public World Jitter => _world;

    /// <summary>Whether resting bodies may go to sleep (they wake when touched or moved).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount => _step;

    public int BodyCount => _bodies.Count;

    /// <summary>Every body of the layer (rigid bodies and fixed colliders), for benchmarks that mirror the world.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    protected override void OnAttach()
    {
        WarmUp.AwaitPhysicsObjects();
        _world = new World
        {
            SubstepCount = 2,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
            Gravity = new JVector(0f, -9.81f, 0f),
            // Jitter's regular solver does not take the contacts in the same order in every process, so the
            // same run could end differently in another process; the deterministic order costs no measurable
            // time at our sizes (1,000 stacked boxes: 2.5 ms a step either way).
            SolveMode = SolveMode.Deterministic,
        };
        // Pairs without a dynamic body never touch: the tree does not keep them at all (a crowd of kinematic
        // capsules standing side by side would otherwise fill its pair set). A body that turns dynamic has its
        // pairs found again (see PhysicsBody.ApplyMotionType).
        _world.DynamicTree.Filter = KeepsPair;
        JitterReserve.Pool(_world);
        Hook(FramePhase.Physics, Step);
        Hook(FramePhase.Contacts, DeliverContacts);
    }

    protected override void OnDetach()
    {
        foreach (var h in _bodies)
        {
            if (h.Owner != null) h.Owner.Handle = null;
            foreach (var c in h.Colliders)
            {
                c.Attached = null;
                c.Shape = null;
                c.Registered = false;
            }
        }
        _bodies.Clear();
        foreach (var h in _parked) h.Owner!.Parked = null;
        _parked.Clear();
        _world.Dispose();
    }

    // ---------------- layers ----------------

    public void SetLayersCollide(int a, int b, bool collide)
    {
        // Out-of-range layers throw here, because a shift count wraps at 32 and layer 33 would
        // silently change layer 1.
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b));
        if (collide)
        {
            // Both rows change together to keep the matrix symmetric: for layers 2 and 5, bit 5 of
            // row 2 and bit 2 of row 5.
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// Indices wrap instead of throwing, so 32 reads as layer 0.
    /// </summary>
    public bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    // ---------------- registration ----------------

    internal void AddBody(RigidBody body)
    {
        if (!_pendingBodies.Contains(body)) _pendingBodies.Add(body);
    }

    internal void RemoveBody(RigidBody body)
    {
        _pendingBodies.Remove(body);
        var h = body.Handle;
        if (h == null) return;
        body.Handle = null;
        // Its colliders go back to the queue: they find another body above, or stand alone.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(h.Colliders);
        foreach (var c in _scratchColliders)
        {
            DetachCollider(c, removeEmptyStatic: false);
            if (c.Registered) QueueCollider(c);
        }
        _scratchColliders.Clear();
        _bodies.Remove(h);
        _dynamicDirty = true;
        _jointsDirty = true;
        Park(h);
    }

    /// <summary>
    /// A body whose component is switched off (a pellet back in its pool) is kept for its next enable, with no
    /// shapes, joints or contacts and at rest: spawning from a pool then makes no new Jitter body.
    /// </summary>
    private void Park(PhysicsBody h)
    {
        var body = h.Body;
        // Its joints let go (they are kept switched off for the joints' next enable).
        foreach (var c in body.Constraints) c.IsEnabled = false;
        body.ClearContactCache();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        h.Owner!.Parked = h;
        _parked.Add(h);
    }

    /// <summary>A switched-off rigid body is destroyed: the body kept for it goes.</summary>
    internal void ForgetParked(RigidBody rb)
    {
        var h = rb.Parked;
        rb.Parked = null;
        if (h == null || h.World != this || !_parked.Remove(h)) return;
        if (h.Body.IsValid) _world.Remove(h.Body);
    }

    internal void AddCollider(Collider c)
    {
        c.Registered = true;
        // Zero means no id yet. The id is kept when the collider is disabled and enabled again, so
        // its pair keys stay the same.
        if (c.Id == 0) c.Id = ++_nextColliderId;
        QueueCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        // Lowered first, as Flush and RemoveBody read this flag to decide whether a collider still
        // takes part.
        c.Registered = false;
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        DetachCollider(c, removeEmptyStatic: true);
    }

    /// <summary>
    /// Size and centre changes take the same path as a new collider: Flush detaches it and attaches
    /// it again, which rebuilds the shape.
    /// </summary>
    internal void MarkColliderDirty(Collider c) => QueueCollider(c);

    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c.Attached == null) return;
        PurgePairs(c);
        c.Attached.Body.ClearContactCache();
        c.Attached.NoteColliders();
        c.Attached.UpdateMass();
    }

    internal void AddJoint(SocketJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        _jointsDirty = true;
    }

    internal void RemoveJoint(SocketJoint joint)
    {
        _joints.Remove(joint);
        joint.SuspendConstraints();
    }

    internal void DestroyJoint(SocketJoint joint)
    {
        _joints.Remove(joint);
        joint.DestroyConstraints(_world);
    }

    private void QueueCollider(Collider c)
    {
        // The flag stands for membership in the queue, which spares a list search and keeps a
        // collider from being queued twice.
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    /// <summary>Creates the bodies and shapes of everything enabled since the last step or query (steps and queries do this themselves).</summary>
    public void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                if (rb.Handle != null || !rb.Running) continue;
                PhysicsBody h;
                if (rb.Parked is { } parked && parked.World == this && _parked.Remove(parked))
                {
                    rb.Parked = null;
                    h = parked;
                    h.Reuse();
                }
                else
                {
                    var created = _world.CreateRigidBody();
                    JitterReserve.Body(created, rb.IsKinematic);
                    h = new PhysicsBody(this, created, rb, rb.Transform);
                }
                rb.Handle = h;
                h.TeleportToTransform();
                h.ApplySettings();
                var (v, w) = rb.TakePendingVelocity();
                if (h.IsDynamic)
                {
                    h.Body.Velocity = v.ToJ();
                    h.Body.AngularVelocity = w.ToJ();
                }
                h.SyncedVersion = rb.Transform.Version;
                InsertBody(h);
                _jointsDirty = true;
                // Colliders below it that stood alone or belonged to a body above now belong to it.
                _scratchColliders.Clear();
                rb.SceneObject.GetComponentsInChildren(_scratchColliders);
                foreach (var c in _scratchColliders)
                    if (c.Registered) QueueCollider(c);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.Pending = false;
                if (!c.Registered || !c.Running) continue;
                DetachCollider(c, removeEmptyStatic: true);
                AttachCollider(c, FindBody(c));
            }
            _pendingColliders.Clear();
        }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var j in _joints) j.EnsureConstraints(_world);
        }
    }

    /// <summary>
    /// Adds a body after every body no deeper in the hierarchy than it: the list stays parents first, so
    /// writing a parent back never moves a child already written.
    /// </summary>
    private void InsertBody(PhysicsBody h)
    {
        int lo = 0, hi = _bodies.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_bodies[mid].Depth <= h.Depth) lo = mid + 1;
            else hi = mid;
        }
        _bodies.Insert(lo, h);
        _dynamicDirty = true;
    }

    private static PhysicsBody? FindBody(Collider c)
    {
        // The search starts at the collider's own object and skips bodies that are not running, so
        // a disabled body in between lets the collider join one higher up.
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Running) return rb.Handle;
        }
        return null;
    }

    private void AttachCollider(Collider c, PhysicsBody? h)
    {
        if (h == null)
        {
            var body = _world.CreateRigidBody();
            h = new PhysicsBody(this, body, null, c.Transform);
            h.TeleportToTransform();
            h.ApplySettings();
            h.SyncedVersion = c.Transform.Version;
            InsertBody(h);
        }
        c.Attached = h;
        h.Colliders.Add(c);
        BuildShape(c);
        h.NoteColliders();
        if (h.Owner != null) h.UpdateMass();
    }

    private void DetachCollider(Collider c, bool removeEmptyStatic)
    {
        var h = c.Attached;
        if (h == null) return;
        PurgePairs(c);
        if (c.Shape != null && h.Body.Shapes.Count > 0) h.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        // Kept for the collider's next attach: a pooled object coming back builds no new shape.
        c.Spare = c.Shape;
        h.Colliders.Remove(c);
        h.NoteColliders();
        c.Shape = null;
        c.Attached = null;
        if (h.Owner == null)
        {
            if (removeEmptyStatic && h.Colliders.Count == 0)
            {
                _world.Remove(h.Body);
                _bodies.Remove(h);
                _dynamicDirty = true;
            }
        }
        else if (h.Owner.Handle == h) h.UpdateMass();
    }

    private static void BuildShape(Collider c)
    {
        var h = c.Attached!;
        Vector3 scale = c.Transform.LossyScale;
        var (pos, rot) = RelativePose(c, h);
        bool placed = !(pos.LengthSquared() < 1e-12f && IsIdentity(rot));
        var spare = c.Spare;
        c.Spare = null;
        RigidBodyShape shape;
        if (spare != null && scale == c.BuiltScale && (spare is OwnedTransformedShape) == placed)
        {
            // The shape it had last time, the same size: only its place on the body may have changed.
            shape = spare;
            if (spare is OwnedTransformedShape ts)
            {
                ts.Translation = pos.ToJ();
                ts.Transformation = rot.ToJMatrix();
            }
        }
        else if (!placed) shape = c.CreatePrimitive(scale, owned: true);
        else shape = new OwnedTransformedShape(c, c.CreatePrimitive(scale, owned: false), pos.ToJ(), rot.ToJMatrix());
        h.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.BuiltScale = scale;
        c.BuiltLocalPose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        RememberLocalPose(c);
    }

    /// <summary>The collider's volume centre and axes in its body's (unscaled) frame.</summary>
    private static (Vector3 Position, Quaternion Rotation) RelativePose(Collider c, PhysicsBody h)
    {
        var bodyT = h.Transform;
        Quaternion inv = Quaternion.Inverse(bodyT.Rotation);
        // The object's scale enters through TransformPoint, and the inverse rotation then brings
        // the offset into the body's axes. For a body at (5, 0, 0) turned 90 degrees about y, a
        // world centre of (5, 0, -1) becomes (1, 0, 0).
        Vector3 worldCenter = c.Transform.TransformPoint(c.Center);
        Vector3 pos = Vector3.Transform(worldCenter - bodyT.Position, inv);
        Quaternion rot = c.Transform == bodyT ? c.AxisRotation : Quaternion.Normalize(inv * c.Transform.Rotation * c.AxisRotation);
        return (pos, rot);
    }

    /// <summary>
    /// The absolute value is used since q and -q are the same rotation. The limit allows about 0.16
    /// degrees of turn.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    // ---------------- the step ----------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Step()
    {
        // Pending components must exist before poses are pushed in, or they would miss this step.
        Flush();
        float dt = Clock.FixedDelta;
        _step++;
        // Cleared before PushIn and not after it, because a swept move adds its contact there.
        _contactReports.Clear();
        _triggerReports.Clear();
        for (int i = 0; i < _bodies.Count; i++) PushIn(_bodies[i], dt);
        // Single-threaded on purpose: the filters append to plain lists while this call runs.
        _world.Step(dt, multiThread: false);
        WriteBack();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushIn(PhysicsBody h, float dt)
    {
        var t = h.Transform;
        int version = t.Version;
        var body = h.Body;
        if (version == h.SyncedVersion)
        {
            if (h.HasKinematicTarget)
            {
                // It did not move since the last step: it stands still now.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                h.HasKinematicTarget = false;
            }
            return;
        }
        h.SyncedVersion = version;
        // Colliders on the body's own transform follow it by themselves: only a change of scale rebuilds them
        // (checked here, the common case, without a call).
        if (!h.CollidersOnBody || Vector3.DistanceSquared(t.LossyScale, h.ShapeScale) > 1e-8f) RefreshShapes(h);
        // Read from the body's own data (the properties fetch it anew on each read) before anything is written;
        // writes go through the properties, which wake the body and respect its locks.
        ref readonly var data = ref body.Data;
        var motion = data.MotionType;
        if (h.Owner == null || motion == MotionType.Static)
        {
            h.TeleportToTransform();
            return;
        }
        Vector3 target = t.Position;
        Quaternion targetRot = t.Rotation;
        Vector3 current = data.Position.ToV();
        if (motion == MotionType.Kinematic)
        {
            if (Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance)
            {
                h.TeleportToTransform();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                h.HasKinematicTarget = false;
            }
            else
            {
                // Moved by animation, an agent or code: reach the new pose by velocity, so what it meets is pushed.
                Quaternion delta = targetRot * Quaternion.Inverse(data.Orientation.ToQ());
                body.Velocity = ((target - current) / dt).ToJ();
                if (delta.W < 0f) delta = -delta;
                if (delta.W >= 1f) body.AngularVelocity = JVector.Zero; // not turning: no angle to work out
                else
                {
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    Vector3 axis = s > 1e-5f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                    body.AngularVelocity = (axis * (angle / dt)).ToJ();
                }
                h.HasKinematicTarget = true;
                if (!body.IsActive) body.SetActivationState(true);
            }
            return;
        }
        // A dynamic body moved by code: sweep the move when asked, then place it.
        if (h.Owner.SweepMoves) SweepMove(h, current, target);
        else body.Position = target.ToJ();
        body.Orientation = targetRot.ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Child colliders follow their bones; scaled objects resize their volumes (the body's transform has moved).</summary>
    private static void RefreshShapes(PhysicsBody h)
    {
        var bodyT = h.Transform;
        var list = h.Colliders;
        bool rebuilt = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Shape == null) continue;
            var ct = c.Transform;
            Vector3 scale = ct.LossyScale;
            if (Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-8f)
            {
                h.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                BuildShape(c);
                if (h.Owner != null) h.UpdateMass();
                rebuilt = true;
                continue;
            }
            if (ct == bodyT) continue;
            // A collider on a child of the body that kept its local pose sits where it sat (the wake sphere on a
            // walking human): nothing to work out.
            if (ct.Parent == bodyT && ct.LocalPosition == c.PoseLocalPosition && ct.LocalRotation == c.PoseLocalRotation) continue;
            var (pos, rot) = RelativePose(c, h);
            RememberLocalPose(c);
            var pose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            if (NearlyEqual(pose, c.BuiltLocalPose)) continue;
            if (c.Shape is OwnedTransformedShape ts)
            {
                ts.Translation = pos.ToJ();
                ts.Transformation = rot.ToJMatrix();
                c.BuiltLocalPose = pose;
            }
            else
            {
                h.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                BuildShape(c);
                rebuilt = true;
            }
        }
        if (rebuilt) h.NoteColliders();
    }

    /// <summary>Notes the local pose the collider's place on its body was last worked out from.</summary>
    private static void RememberLocalPose(Collider c)
    {
        var t = c.Transform;
        c.PoseLocalPosition = t.LocalPosition;
        c.PoseLocalRotation = t.LocalRotation;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e
               && MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
               && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e;
    }

    private void SweepMove(PhysicsBody h, Vector3 from, Vector3 to)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        float radius = h.SweepRadius;
        if (length <= radius * 0.5f || radius <= 0f)
        {
            h.Body.Position = to.ToJ();
            return;
        }
        _queryMask = -1;
        _queryTriggers = false;
        _queryExclude = h;
        var origin = from.ToJ();
        var direction = delta.ToJ();
        StartNoting();
        bool hit = _world.DynamicTree.SweepCastSphere(radius, origin, direction, 1f, _sweepPre, _sweepPostFromInside,
            out _, out _, out _, out _, out _);
        _queryExclude = null;
        if (!hit || _nearest is not IColliderShape target || !SweepTargetAccepted(h, target.Collider))
        {
            h.Body.Position = to.ToJ();
            return;
        }
        var pointB = _nearestPoint;
        float lambda = _nearestLambda;
        Vector3 n = _nearestNormal.ToV();
        if (Vector3.Dot(n, delta) > 0f) n = -n;
        n = n.Normalized();
        h.Body.Position = (from + delta * lambda).ToJ();
        var self = FirstSolid(h);
        if (self != null) _contactReports.Add(new ContactReport(target.Collider, self, pointB.ToV(), n, (to - from) / Clock.FixedDelta, _contactReports.Count));
    }

    private bool SweepTargetAccepted(PhysicsBody h, Collider other)
    {
        // Repeats the broad-phase rules for one pair. Only the layer of the first solid collider
        // stands for the whole moving body.
        var oh = other.Attached;
        if (oh == null || oh == h || !oh.DetectCollisions || !h.DetectCollisions) return false;
        if (h.Group != null && h.Group == oh.Group) return false;
        var self = FirstSolid(h);
        return self != null && LayersCollide(self.SceneObject.Layer, other.SceneObject.Layer);
    }

    private static Collider? FirstSolid(PhysicsBody h)
    {
        foreach (var c in h.Colliders)
            if (!c.IsTrigger && c.Shape != null) return c;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        if (_dynamicDirty)
        {
            _dynamicBodies.Clear();
            foreach (var b in _bodies)
                if (b.Owner != null && b.IsDynamic) _dynamicBodies.Add(b);
            _dynamicDirty = false;
        }
        var list = _dynamicBodies;
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (!h.Body.IsActive) continue;
            h.Transform.SetPositionAndRotation(h.Body.Position.ToV(), h.Body.Orientation.ToQ());
            _writtenBack.Add(h);
        }
        // After all are written: a child written before its parent moved on has the version it ends with.
        for (int i = 0; i < _writtenBack.Count; i++) _writtenBack[i].SyncedVersion = _writtenBack[i].Transform.Version;
        _writtenBack.Clear();
    }

    internal void MotionTypeChanged() => _dynamicDirty = true;

    // ---------------- filters (called inside the Jitter step) ----------------

    /// <summary>The tree's pair filter: shapes of two bodies of which at least one is dynamic.</summary>
    internal static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        // Two bodies that cannot be pushed give each other nothing to solve. It also means a
        // trigger overlap is noticed only if one of the bodies is dynamic.
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        // Relies on every body being created here, where the PhysicsBody constructor stores itself
        // in Tag.
        var ha = (PhysicsBody)ba.Tag!;
        var hb = (PhysicsBody)bb.Tag!;
        if (ha.Owner is { DetectCollisions: false } || hb.Owner is { DetectCollisions: false }) return false;
        var ga = ha.Group;
        // Null means no group and must not match another null, or ungrouped bodies would pass
        // through one another.
        if (ga != null && ReferenceEquals(ga, hb.Group)) return false;
        if (sa is not IColliderShape ca || sb is not IColliderShape cb) return false;
        // One row is enough because SetLayersCollide keeps the matrix symmetric.
        return (_layerCollides[ca.Collider.SceneObject.Layer & 31] & (1u << (cb.Collider.SceneObject.Layer & 31))) != 0;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        var a = sa.Collider;
        var b = sb.Collider;
        if (a.IsTrigger || b.IsTrigger)
        {
            // A trigger pushes nothing: the overlap is noted and the contact dropped.
            if (penetration >= 0f) _triggerReports.Add(new ContactReport(a, b, ((pointA + pointB) * 0.5f).ToV(), normal.ToV(), default, _triggerReports.Count));
            return false;
        }
        // Predicted contacts (continuous collision) come before the bodies touch: not a contact yet.
        if (penetration >= -ContactOffset)
            _contactReports.Add(new ContactReport(a, b, ((pointA + pointB) * 0.5f).ToV(), normal.ToV(),
                (shapeB.RigidBody.Velocity - shapeA.RigidBody.Velocity).ToV(), _contactReports.Count));
        return true;
    }

    // ---------------- contacts ----------------

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void DeliverContacts()
    {
        // Jitter finds the step's pairs in an order of its own that is not the same from one run to the next:
        // where two contacts compete (two pellets hitting in one step, the first knocking the player down),
        // the outcome must not depend on it.
        _contactReports.Sort(s_reportOrder);
        _triggerReports.Sort(s_reportOrder);
        _events.Clear();
        TrackContacts();
        TrackTriggers();
        for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        _events.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TrackContacts()
    {
        for (int i = 0; i < _contactReports.Count; i++)
        {
            var r = _contactReports[i];
            // A collider may have been detached since the step, and its pairs were purged then;
            // recording it here would bring a dead pair back.
            if (r.A.Attached == null || r.B.Attached == null) continue;
            // The reference points into the dictionary, so nothing may be added or removed while
            // it is in use.
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, PairKey(r.A, r.B), out bool exists);
            if (!exists)
            {
                st.A = r.A;
                st.B = r.B;
            }
            // A pair can be reported several times in a step; only the first report counts and
            // supplies the point and normal.
            if (st.LastStep == _step) continue;
            st.LastStep = _step;
            if (st.Entered) continue;
            st.Entered = true;
            _events.Add(new PendingEvent(EventKind.CollisionEnter, r.A, r.B, r.Point, r.Normal, r.RelativeVelocity));
        }
        _scratchKeys.Clear();
        foreach (var (key, st) in _contacts)
        {
            if (st.LastStep == _step) continue;
            // A missing report alone does not end a contact, because sleeping pairs are not
            // tested.
            if (StillTouching(st.A, st.B)) continue;
            _scratchKeys.Add(key);
            // No contact exists any more, so exit events carry a zero point, normal and velocity.
            _events.Add(new PendingEvent(EventKind.CollisionExit, st.A, st.B, default, default));
        }
        foreach (var k in _scratchKeys) _contacts.Remove(k);
    }

    private bool StillTouching(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null || a.Attached == null || b.Attached == null) return false;
        // Resting pairs that went to sleep are not tested, but their contact stays.
        if (!a.Attached.Body.IsActive && !b.Attached.Body.IsActive) return true;
        // The lookup takes the two ids in a fixed order, smaller first. If Jitter still holds an
        // arbiter for the pair, the contact goes on.
        ulong s1 = a.Shape.ShapeId, s2 = b.Shape.ShapeId;
        return s1 < s2 ? _world.GetArbiter(s1, s2, out _) : _world.GetArbiter(s2, s1, out _);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TrackTriggers()
    {
        for (int i = 0; i < _triggerReports.Count; i++)
        {
            var r = _triggerReports[i];
            if (r.A.Attached == null || r.B.Attached == null) continue;
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, PairKey(r.A, r.B), out bool exists);
            if (!exists)
            {
                st.A = r.A;
                st.B = r.B;
            }
            if (st.LastStep == _step) continue;
            st.LastStep = _step;
            // The first step of an overlap queues both enter and stay, in that order; later steps
            // queue only stay.
            if (!st.Entered)
            {
                st.Entered = true;
                _events.Add(new PendingEvent(EventKind.TriggerEnter, r.A, r.B, r.Point, r.Normal));
            }
            _events.Add(new PendingEvent(EventKind.TriggerStay, r.A, r.B, r.Point, r.Normal));
        }
        _scratchKeys.Clear();
        foreach (var (key, st) in _triggers)
        {
            if (st.LastStep == _step) continue;
            var ha = st.A.Attached;
            var hb = st.B.Attached;
            // Example: a ball asleep inside a fixed trigger is not reported, yet it keeps
            // receiving stay. Once awake, a step without a report ends the overlap.
            if (ha != null && hb != null && st.A.Shape != null && st.B.Shape != null
                && !(ha.Body.IsActive && ha.IsDynamic) && !(hb.Body.IsActive && hb.IsDynamic))
            {
                // Neither side is awake and moving: the pair was not tested, and nothing can have left.
                _events.Add(new PendingEvent(EventKind.TriggerStay, st.A, st.B, default, default));
                continue;
            }
            _scratchKeys.Add(key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, st.A, st.B, default, default));
        }
        foreach (var k in _scratchKeys) _triggers.Remove(k);
    }

    private void PurgePairs(Collider c)
    {
        // Forgets a collider's pairs without queuing events, so a contact that resumes later is
        // entered again.
        if (_contacts.Count > 0) Purge(_contacts, c);
        if (_triggers.Count > 0) Purge(_triggers, c);
    }

    private void Purge(Dictionary<long, PairState> pairs, Collider c)
    {
        _scratchKeys.Clear();
        foreach (var (key, st) in pairs)
            if (st.A == c || st.B == c) _scratchKeys.Add(key);
        foreach (var k in _scratchKeys) pairs.Remove(k);
        _scratchKeys.Clear();
    }

    private static void Dispatch(in PendingEvent e)
    {
        var a = e.A;
        var b = e.B;
        // An earlier event in the same batch may have disabled either side, so this is checked at
        // delivery.
        if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return;
        switch (e.Kind)
        {
            case EventKind.CollisionEnter:
            case EventKind.CollisionExit:
            {
                bool enter = e.Kind == EventKind.CollisionEnter;
                // The reported normal points from A to B: B is pushed along it, A against it. The relative
                // velocity (B's minus A's) is the one the bodies had when the contact was found.
                var forA = new Collision(a, b, e.Point, -e.Normal, e.RelativeVelocity);
                var forB = new Collision(b, a, e.Point, e.Normal, -e.RelativeVelocity);
                SendCollision(a, forA, enter);
                // Checked again, because the handlers of the first side may just have disabled one
                // of the two.
                if (b.IsActiveAndEnabled && a.IsActiveAndEnabled) SendCollision(b, forB, enter);
                break;
            }
            default:
                SendTrigger(a, b, e.Kind);
                if (b.IsActiveAndEnabled && a.IsActiveAndEnabled) SendTrigger(b, a, e.Kind);
                break;
        }
    }

    private static void SendCollision(Collider self, in Collision collision, bool enter)
    {
        var obj = self.SceneObject;
        SendCollisionTo(obj, collision, enter);
        var body = self.AttachedBody;
        // The body's object hears of it too, but only when it is a different object, so nobody is
        // told twice.
        if (body != null && body.SceneObject != obj && self.IsActiveAndEnabled) SendCollisionTo(body.SceneObject, collision, enter);
        // The body publishes the enter only, after the handlers on the objects have run.
        if (enter && body != null && self.IsActiveAndEnabled) body.PublishCollision(collision);
    }

    private static void SendCollisionTo(SceneObject obj, in Collision collision, bool enter)
    {
        var list = obj.ComponentList;
        // The count is read on each pass because a handler may add or remove components. An
        // exception is logged per handler, so the others still get the event.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionHandler handler || !list[i].Running) continue;
            try
            {
                if (enter) handler.OnCollisionEnter(collision);
                else handler.OnCollisionExit(collision);
            }
            catch (Exception ex) { Log.Exception(ex, list[i]); }
        }
    }

    private static void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        var obj = self.SceneObject;
        SendTriggerTo(obj, other, kind);
        var body = self.AttachedBody;
        if (body != null && body.SceneObject != obj && self.IsActiveAndEnabled && other.IsActiveAndEnabled)
            SendTriggerTo(body.SceneObject, other, kind);
    }

    private static void SendTriggerTo(SceneObject obj, Collider other, EventKind kind)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ITriggerHandler handler || !list[i].Running) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: handler.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, list[i]); }
            // A handler may have used up the other object, such as a pickup; the remaining
            // handlers are then not told about it.
            if (!other.IsActiveAndEnabled) return;
        }
    }

    // ---------------- queries ----------------

    private void StartNoting()
    {
        _nearest = null;
        _nearestLambda = float.PositiveInfinity;
        _nearestId = int.MaxValue;
    }

    // Keeps the hit when it is nearer than the one kept, or as near with a lower collider id; accepts it either way.
    private bool Note(IDynamicTreeProxy? proxy, float lambda, JVector normal, JVector point)
    {
        int id = proxy is IColliderShape s ? s.Collider.Id : int.MaxValue;
        if (lambda < _nearestLambda || (lambda == _nearestLambda && id < _nearestId))
        {
            _nearest = proxy;
            _nearestLambda = lambda;
            _nearestId = id;
            _nearestNormal = normal;
            _nearestPoint = point;
        }
        return true;
    }

    private static int ColliderId(IDynamicTreeProxy? proxy) => proxy is IColliderShape s ? s.Collider.Id : int.MaxValue;

    private static readonly Comparison<IDynamicTreeProxy> s_byCollider = static (x, y) => ColliderId(x).CompareTo(ColliderId(y));

    private bool AcceptQueryProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryExclude != null && c.Attached == _queryExclude) return false;
        // Layer 3 is tested with bit value 8. The result is compared with zero and not with a
        // sign, since layer 31 yields a negative number.
        return (_queryMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>The nearest collider along a ray (triggers are not hit unless asked).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        Flush();
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        direction = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        // A collider the ray starts inside is not hit (a grenade's ray does not find the grenade).
        StartNoting();
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _rayPre, _rayPost, out _, out _, out _);
        if (!found || _nearest is not IColliderShape s) return false;
        hit = new RayHit(s.Collider, origin + direction * _nearestLambda, _nearestNormal.ToV(), _nearestLambda);
        return true;
    }

    /// <summary>The first collider a sphere meets when swept along a ray.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        Flush();
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(radius > 0f)) return false;
        direction = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var o = origin.ToJ();
        var d = direction.ToJ();
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        StartNoting();
        bool found = _world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        if (!found || _nearest is not IColliderShape s) return false;
        Vector3 n = _nearestNormal.ToV();
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RayHit(s.Collider, _nearestPoint.ToV(), n.Normalized(), _nearestLambda);
        return true;
    }

    /// <summary>
    /// Writes the colliders that overlap a sphere into <paramref name="results"/> (triggers included unless
    /// excluded) and returns how many it wrote; it never writes past the buffer and allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool hitTriggers = true)
    {
        Flush();
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var r = new JVector(radius, radius, radius);
        var c = center.ToJ();
        var box = new JBoundingBox(c - r, c + r);
        _overlapCandidates.Clear();
        _world.DynamicTree.Query(_overlapCandidates, box);
        // In the colliders' order, not the tree's (see the note on ties above).
        _overlapCandidates.Sort(s_byCollider);
        int count = 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        for (int i = 0; i < _overlapCandidates.Count && count < results.Length; i++)
        {
            var proxy = _overlapCandidates[i];
            if (!AcceptQueryProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position - c;
            if (!NarrowPhase.Overlap(sphere, shape, orientation, position)) continue;
            results[count++] = ((IColliderShape)shape).Collider;
        }
        _overlapCandidates.Clear();
        return count;
    }

    /// <summary>Every collider that overlaps a sphere, as a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = true)
    {
        while (true)
        {
            int n = OverlapSphere(center, radius, _overlapBuffer, layerMask, hitTriggers);
            // A full buffer may have cut results off, so only a count below its length is trusted:
            // 32 hits in 32 slots cause a second run with 64.
            if (n < _overlapBuffer.Length) return _overlapBuffer.AsSpan(0, n).ToArray();
            _overlapBuffer = new Collider[_overlapBuffer.Length * 2];
        }
    }

    // ---------------- records ----------------

    private readonly record struct ContactReport(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, int Order = 0);

    // Pair by pair in the colliders' registration order, each pair's reports in the order they came.
    private static readonly Comparison<ContactReport> s_reportOrder = static (x, y) =>
    {
        int byPair = PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));
        return byPair != 0 ? byPair : x.Order.CompareTo(y.Order);
    };

    /// <summary>
    /// Held by value in the dictionaries, so tracking changes it through a reference; changing a
    /// copy would be lost.
    /// </summary>
    private struct PairState
    {
        public Collider A;
        public Collider B;
        public long LastStep;
        public bool Entered;
    }

    private enum EventKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity = default);
}
