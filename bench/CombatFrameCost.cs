using System.Diagnostics;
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
/// The cost of a level's fight per frame, single thread: 300 crowd humans following the player, 20 of them
/// limp, pellets in flight. It prints the whole frame of the headless loop (game logic, physics, navigation,
/// animation: no drawing) with physics, navigation and animation apart, the bytes allocated per frame, and
/// then the physics step against a bare Jitter2 world holding the same bodies, shapes and joints, stepped in
/// the same run with the same motions.
/// Run: <c>dotnet run -c Release --project bench -- frames combat [frames]</c>.
/// </summary>
public sealed class CombatFrameCost : IFrameCostProgram
{
    public string Name => "combat";
    public string Description => "300 crowd humans following the player, 20 limp, pellets in flight: frame cost, split, allocation; physics vs bare Jitter2";

    private const float Frame = 1f / 60f;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(frameTime: Frame);
        var scene = CombatScene.Build();
        host.Step(30);
        scene.KnockDown();
        var physics = PhysicsWorld.Current;
        var loop = host.Runtime.Loop;

        var clock = new Stopwatch();
        long physicsTicks = 0, navTicks = 0, animTicks = 0;
        using var h1 = loop.AddHook(FramePhase.Physics, () => clock.Restart(), order: -1000);
        using var h2 = loop.AddHook(FramePhase.Contacts, () => physicsTicks += clock.ElapsedTicks, order: 1000);
        using var h3 = loop.AddHook(FramePhase.Animation, () => clock.Restart(), order: -1000);
        using var h4 = loop.AddHook(FramePhase.Animation, () => { navTicks += clock.ElapsedTicks; clock.Restart(); }, order: -99);
        using var h5 = loop.AddHook(FramePhase.Animation, () => animTicks += clock.ElapsedTicks, order: 1000);

        // The bare world: built from ours once it has settled, then stepped beside it on each of our steps.
        var bare = BareWorld.CopyOf(physics);
        double bareTicks = 0, ourStepTicks = 0;
        long bareBytes = 0;
        var stepClock = new Stopwatch();
        // Our step alone (push-in, Jitter step, write-back), without the contacts it then delivers to the game.
        using var b1 = loop.AddHook(FramePhase.Physics, () => stepClock.Restart(), order: -999);
        using var b2 = loop.AddHook(FramePhase.Physics, () => ourStepTicks += stepClock.ElapsedTicks, order: 999);
        // The bare step runs after the frame's physics was timed, so it counts in neither figure of ours.
        using var b3 = loop.AddHook(FramePhase.Contacts, () =>
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            bare.Follow(physics);
            long t0 = Stopwatch.GetTimestamp();
            bare.World.Step(Clock.FixedDelta, multiThread: false);
            bareTicks += Stopwatch.GetTimestamp() - t0;
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }, order: 2000);

        host.Step(600);
        physicsTicks = navTicks = animTicks = 0;
        bareTicks = ourStepTicks = 0;
        bareBytes = 0;
        long steps0 = physics.StepCount;
        int inFlight = 0;
        var times = new double[frames];
        GC.Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            double bareBefore = bareTicks;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long spent = Stopwatch.GetTimestamp() - t0 - (long)(bareTicks - bareBefore);
            times[i] = spent * 1000.0 / Stopwatch.Frequency;
            inFlight += scene.Combat.Bullets.Count;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - bareBytes;
        long steps = physics.StepCount - steps0;

        double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        double whole = times.Average();
        Array.Sort(times);
        int limp = scene.Crowd.Count(h => h.IsRagdoll);
        Console.WriteLine($"fight: {scene.Crowd.Count} crowd humans ({limp} limp), {inFlight / (double)frames:F1} pellets in flight on average, " +
                          $"{physics.BodyCount} bodies, {frames} frames of 1/60 s ({steps} physics steps)");
        Console.WriteLine($"  whole frame   {whole:F3} ms (p99 {times[(int)(frames * 0.99)]:F3} ms): game logic, physics, navigation, animation (the bare world's steps taken out)");
        Console.WriteLine($"  physics       {Ms(physicsTicks):F3} ms/frame");
        Console.WriteLine($"  navigation    {Ms(navTicks):F3} ms/frame");
        Console.WriteLine($"  animation     {Ms(animTicks):F3} ms/frame");
        Console.WriteLine($"  game logic    {whole - Ms(physicsTicks + navTicks + animTicks):F3} ms/frame (the rest of the frame: updates, contacts handled, pellets, steering)");
        Console.WriteLine($"  allocated     {allocated / (double)frames:F1} bytes/frame ({scene.Combat.Ended} pellets ended)");
        double ours = ourStepTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, steps);
        double theirs = bareTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, steps);
        Console.WriteLine($"physics step against bare Jitter2 ({bare.World.RigidBodies.Count} bodies, same shapes, joints and pair rules):");
        Console.WriteLine($"  our layer {ours:F3} ms/step, bare {theirs:F3} ms/step, ratio {ours / theirs:F2}x");
    }

    /// <summary>A bare Jitter2 world copied from ours: the same bodies, shapes, masses and joints, with the same pair rules written plainly.</summary>
    private sealed class BareWorld : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public World World = null!;
        private readonly List<(JBody Ours, JBody Bare)> _pairs = new();
        private readonly Dictionary<RigidBodyShape, (int Layer, bool Trigger)> _shapes = new();
        private PhysicsWorld _ours = null!;

        public static BareWorld CopyOf(PhysicsWorld ours)
        {
            var b = new BareWorld { _ours = ours };
            b.World = new World { SubstepCount = ours.Jitter.SubstepCount, AllowDeactivation = ours.AllowSleeping, BroadPhaseFilter = b, NarrowPhaseFilter = b };
            var map = new Dictionary<JBody, JBody>();
            foreach (var src in ours.Jitter.RigidBodies)
            {
                if (src == ours.Jitter.NullBody) continue;
                var dst = b.World.CreateRigidBody();
                foreach (var shape in src.Shapes)
                {
                    var copy = Copy(shape);
                    dst.AddShape(copy, MassInertiaUpdateMode.Preserve);
                    var info = ColliderOf(shape);
                    b._shapes[copy] = info;
                }
                dst.Position = src.Position;
                dst.Orientation = src.Orientation;
                float mass = src.Mass;
                if (src.MotionType != MotionType.Static) dst.SetMassInertia(float.IsFinite(mass) && mass > 0f ? mass : 1f);
                dst.MotionType = src.MotionType;
                dst.AllowedMotion = src.AllowedMotion;
                dst.Damping = src.Damping;
                dst.AffectedByGravity = src.AffectedByGravity;
                if (src.MotionType != MotionType.Static) dst.Velocity = src.Velocity;
                dst.Tag = GroupOf(src);
                map[src] = dst;
                b._pairs.Add((src, dst));
            }
            foreach (var src in ours.Jitter.RigidBodies)
            foreach (var c in src.Constraints)
            {
                if (c.Body1 != src || !map.TryGetValue(c.Body2, out var b2) || !map.TryGetValue(c.Body1, out var b1)) continue;
                switch (c)
                {
                    case BallSocket ball:
                        b.World.CreateConstraint<BallSocket>(b1, b2).Initialize(ball.Anchor1);
                        break;
                    case ConeLimit cone:
                        b.World.CreateConstraint<ConeLimit>(b1, b2).Initialize(cone.AxisBody1, cone.AxisBody2, cone.Limit);
                        break;
                }
            }
            return b;
        }

        /// <summary>Takes over our world's motions of this step: kinematic velocities, and the bodies code placed.</summary>
        public void Follow(PhysicsWorld ours)
        {
            foreach (var (o, b) in _pairs)
            {
                // A pellet back in its pool left our world; its copy rests where it was.
                if (!o.IsValid) continue;
                if (o.MotionType != b.MotionType) b.MotionType = o.MotionType;
                if (o.MotionType == MotionType.Kinematic) b.Velocity = o.Velocity;
                else if (o.MotionType == MotionType.Dynamic && !o.AffectedByGravity)
                {
                    // Pellets: placed by code each frame in our world.
                    b.Position = o.Position;
                    b.Velocity = o.Velocity;
                }
            }
        }

        private static (int Layer, bool Trigger) ColliderOf(RigidBodyShape shape)
        {
            // Our shapes carry their collider; the layer and the trigger flag are read once, at the copy.
            var colliderProp = shape.GetType().GetProperty("Collider");
            if (colliderProp?.GetValue(shape) is Collider c) return (c.SceneObject.Layer, c.IsTrigger);
            return (0, false);
        }

        private static object? GroupOf(JBody body)
        {
            var tag = body.Tag;
            var prop = tag?.GetType().GetProperty("Group", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            return prop?.GetValue(tag);
        }

        private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
        {
            TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
            SphereShape s => new SphereShape(s.Radius),
            CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
            BoxShape b => new BoxShape(b.Size),
            _ => throw new NotSupportedException(shape.GetType().Name),
        };

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            var ga = a.RigidBody.Tag;
            if (ga != null && ReferenceEquals(ga, b.RigidBody.Tag)) return false;
            return _ours.LayersCollide(_shapes[a].Layer, _shapes[b].Layer);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !_shapes[shapeA].Trigger && !_shapes[shapeB].Trigger;
    }
}
