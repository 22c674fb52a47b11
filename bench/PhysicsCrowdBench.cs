/*
 * Builds a crowd scene through the engine and measures it in two passes that share the same counts
 * and step length. Crowd runs the complete frame loop, and hooks placed around the frame phases
 * add up time and allocated bytes for physics, navigation and animation. LayerAgainstBare builds a
 * similar scene, copies its bodies and joints into a plain Jitter2 world before the first step,
 * then advances both worlds in turn and compares their cost. Both passes warm up before measuring,
 * and the hooks write into captured locals that are divided by the step count at the end.
 */
using System.Diagnostics;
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
/// A crowd level's simulation cost per 0.02 s step, single thread: 300 agents walking kinematic capsules to a
/// moving point with crowd poses, and 20 ragdolls kept awake on the ground. It prints physics, navigation and
/// animation times per step and the bytes allocated per step; then our physics layer alone against a bare
/// Jitter2 world holding the same bodies and joints, stepped the same way, side by side.
/// Run: <c>dotnet run -c Release --project bench -- frames physics-crowd [steps]</c>.
/// </summary>
public sealed class PhysicsCrowdBench : IFrameCostProgram
{
    /// <summary>
    /// Program.cs matches this text exactly against the word after "frames" and sorts the programs
    /// by it, so changing it changes the command.
    /// </summary>
    public string Name => "physics-crowd";
    public string Description => "300 agents + 300 kinematic capsules + 20 ragdolls: physics, navigation, animation per step; layer vs bare Jitter2";

    private const int Agents = 300;
    private const int Ragdolls = 20;
    /// <summary>
    /// Serves as the host's frame time, the bare world's step and the divisor that turns distance
    /// into velocity, so the two worlds advance by equal amounts.
    /// </summary>
    private const float Step = 0.02f;

    public void Run(string[] args)
    {
        // A missing or unparsable first argument gives 1000 measured steps; the warm-up lengths
        // are fixed and do not depend on it.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
        Log.EchoToConsole = false;
        Crowd(steps);
        LayerAgainstBare(steps);
    }

    /// <summary>
    /// Builds one humanoid at the given position. With a bank, the animator is switched off and a
    /// CrowdPosePlayer on the model object takes its place; with null, the animator is left as the
    /// builder made it.
    /// </summary>
    private static Humanoid Human(Vector3 at, bool ragdoll, CrowdPoseBank? bank)
    {
        var root = new SceneObject("human") { Layer = Layers.Require("Humans") };
        root.Transform.Position = at;
        var h = HumanoidBuilder.Build(root, new HumanoidLook(), new HumanoidOptions { Ragdoll = ragdoll, BoneLayer = Layers.Require("HumanRagdoll") });
        if (bank != null)
        {
            h.Animator.Enabled = false;
            var player = h.Model.SceneObject.AddComponent<CrowdPosePlayer>();
            player.Bank = bank;
        }
        return h;
    }

    private static SceneObject Ground()
    {
        // The box is 1 unit thick and centred at y = -0.5, so its top face lies at y = 0. Its
        // 80-unit sides span -40 to 40, the same area as the navigation grid in Crowd.
        var g = new SceneObject("ground") { Layer = Layers.Require("Ground") };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        return g;
    }

    /// <summary>
    /// In the comparison this must come after the bodies are copied, because the copy is meant to
    /// capture the poses from before the dolls fall.
    /// </summary>
    private static void DropRagdolls(List<Humanoid> dolls)
    {
        for (int i = 0; i < dolls.Count; i++)
        {
            var d = dolls[i];
            d.GoLimp();
        }
    }

    // ---------------- the whole crowd ----------------

    private static void Crowd(int steps)
    {
        using var host = new HeadlessHost(frameTime: Step);
        var physics = PhysicsWorld.Current;
        physics.AllowSleeping = false; // the ragdolls stay awake: the cost measured is that of active ones
        Ground();
        Navigation.Current.Grid = NavGrid.Open(new Vector3(-40, 0, -40), new Vector3(40, 0, 40));
        var clips = HumanoidClips.All();
        // Play selects clips by their position in this list: 0 is Idle, 1 is Run, 2 is empty and 3
        // is Fall. Drive passes 0 or 1, so reordering the list changes what the agents show.
        var bank = new CrowdPoseBank(HumanoidClips.Bones, [clips["Idle"], clips["Run"], null, clips["Fall"]]);

        var agents = new List<NavAgent>();
        var players = new List<CrowdPosePlayer>();
        for (int i = 0; i < Agents; i++)
        {
            // The radius cycles through 15 rings, from 6 to 6 + 14 * 1.4 = 25.6, while the angle
            // keeps advancing, so agents that share a ring get different angles. Agent 16, for
            // example, stands on the ring of radius 7.4.
            float a = i * 2.399963f, r = 6f + (i % 15) * 1.4f;
            var h = Human(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), ragdoll: false, bank);
            var agent = h.SceneObject.AddComponent<NavAgent>();
            agent.Speed = 3f + (i % 5) * 0.2f;
            agent.Radius = 0.3f;
            agents.Add(agent);
            players.Add(h.Model.SceneObject.GetComponent<CrowdPosePlayer>()!);
        }
        var dolls = new List<Humanoid>();
        // Two rows of ten, with x from -30 to 24 and z at 30 or 36, outside the agents' largest
        // starting radius. Doll 13 lands at x = -12, z = 36.
        for (int i = 0; i < Ragdolls; i++)
            dolls.Add(Human(new Vector3(-30 + (i % 10) * 6, 1.5f, 30 + (i / 10) * 6), ragdoll: true, null));
        host.Step(5);
        DropRagdolls(dolls);

        var clock = new Stopwatch();
        double physicsTicks = 0, navTicks = 0, animTicks = 0;
        var loop = host.Runtime.Loop;
        // The hooks bracket the engine's work by order number. Physics time runs from just before
        // the Physics phase's order 0 to just after that of Contacts. One stopwatch serves every
        // span, which works only while the spans do not overlap.
        using var h1 = loop.AddHook(FramePhase.Physics, () => clock.Restart(), order: -1);
        using var h2 = loop.AddHook(FramePhase.Contacts, () => physicsTicks += clock.ElapsedTicks, order: 1);
        using var h3 = loop.AddHook(FramePhase.Animation, () => clock.Restart(), order: -101);
        // Navigation is what runs between orders -101 and -99 of the Animation phase. The restart
        // here keeps its time out of the animation span, which ends at order 1.
        using var h4 = loop.AddHook(FramePhase.Animation, () => { navTicks += clock.ElapsedTicks; clock.Restart(); }, order: -99);
        using var h5 = loop.AddHook(FramePhase.Animation, () => animTicks += clock.ElapsedTicks, order: 1);
        long pa = 0, na = 0, aa = 0, mark = 0;
        // The allocation hooks sit one order outside the timing hooks, so reading the counter
        // falls outside the timed spans. They share a single mark, which is overwritten at the
        // start of each span.
        using var g1 = loop.AddHook(FramePhase.Physics, () => mark = GC.GetAllocatedBytesForCurrentThread(), order: -2);
        using var g2 = loop.AddHook(FramePhase.Contacts, () => pa += GC.GetAllocatedBytesForCurrentThread() - mark, order: 2);
        using var g3 = loop.AddHook(FramePhase.Animation, () => mark = GC.GetAllocatedBytesForCurrentThread(), order: -102);
        using var g4 = loop.AddHook(FramePhase.Animation, () => { na += GC.GetAllocatedBytesForCurrentThread() - mark; mark = GC.GetAllocatedBytesForCurrentThread(); }, order: -98);
        using var g5 = loop.AddHook(FramePhase.Animation, () => aa += GC.GetAllocatedBytesForCurrentThread() - mark, order: 2);

        // The goal walks a circle; the steering tick sets destinations five times a second, as the game does.
        int frame = 0;
        void Drive()
        {
            frame++;
            // Frames 1 to 9 leave the agents without a new goal; the first is set on frame 10, at
            // t = 0.2 s and an angle of 0.06 rad. The counter carries on from warm-up into
            // measurement, so the goal does not jump.
            if (frame % 10 != 0) return;
            float t = frame * Step;
            var goal = new Vector3(MathF.Cos(t * 0.3f) * 8f, 0, MathF.Sin(t * 0.3f) * 8f);
            for (int i = 0; i < agents.Count; i++)
            {
                agents[i].Destination = goal;
                // Compares squared speed, so the run pose starts above 0.1 units per second.
                players[i].Play(agents[i].Velocity.LengthSquared() > 0.01f ? 1 : 0);
            }
        }

        // Six simulated seconds of warm-up let the dolls fall and the agents get moving before
        // anything is counted.
        for (int i = 0; i < 300; i++)
        {
            Drive();
            host.Step();
        }
        // The hooks captured these variables and have been adding to them since warm-up began, so
        // they are cleared here rather than by registering the hooks again.
        physicsTicks = navTicks = animTicks = 0;
        pa = na = aa = 0;
        var timings = new double[physics.Jitter.DebugTimings.Length];
        GC.Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            Drive();
            host.Step();
            // Jitter's timings describe the latest step, so they have to be added up after every
            // frame instead of being read once at the end.
            var dt = physics.Jitter.DebugTimings;
            for (int k = 0; k < dt.Length; k++) timings[k] += dt[k];
        }
        total.Stop();

        // Taken before any report line is built, since formatting the strings would add to the
        // thread's count.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Converts stopwatch ticks to milliseconds per step. At a frequency of 10,000,000,
        // 5,000,000 ticks over 1000 steps are 500 ms in total, or 0.5 ms per step.
        double ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency / steps;
        // One awake bone is enough for a doll to count as active. The dolls were built with the
        // ragdoll option on, which is why Ragdoll is taken as non-null.
        int activeDolls = dolls.Count(d => d.Ragdoll!.Bones.Any(b => !b.IsSleeping));
        Console.WriteLine($"crowd: {Agents} agents, {Agents} kinematic capsules, {activeDolls} active ragdolls of 11 bones, {physics.BodyCount} bodies, {steps} steps of {Step} s");
        Console.WriteLine($"  physics    {ms(physicsTicks):F3} ms/step");
        Console.WriteLine($"  navigation {ms(navTicks):F3} ms/step");
        Console.WriteLine($"  animation  {ms(animTicks):F3} ms/step");
        Console.WriteLine($"  sum        {ms(physicsTicks + navTicks + animTicks):F3} ms/step (whole frame incl. loop: {total.Elapsed.TotalMilliseconds / steps:F3} ms)");
        Console.WriteLine($"  allocated  {allocated / (double)steps:F1} bytes/step (physics {pa / (double)steps:F1}, navigation {na / (double)steps:F1}, animation {aa / (double)steps:F1})");
        Console.Write("  inside the Jitter step (ms/step):");
        // Stages averaging under 0.01 ms are left out; the array index doubles as the Timings enum
        // value that names the stage.
        for (int k = 0; k < timings.Length; k++)
            if (timings[k] / steps >= 0.01) Console.Write($" {(World.Timings)k} {timings[k] / steps:F3}");
        Console.WriteLine();
    }

    // ---------------- our layer against bare Jitter2 ----------------

    private static void LayerAgainstBare(int steps)
    {
        using var host = new HeadlessHost(frameTime: Step);
        var physics = PhysicsWorld.Current;
        physics.AllowSleeping = false;
        Ground();
        var capsules = new List<Humanoid>();
        for (int i = 0; i < Agents; i++)
        {
            float a = i * 2.399963f, r = 6f + (i % 15) * 1.4f;
            capsules.Add(Human(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), ragdoll: false, null));
        }
        // Keeps the capsules' animation work out of the frame, which matters for the byte count
        // because that covers the whole frame.
        foreach (var c in capsules) c.Animator.Enabled = false;
        var dolls = new List<Humanoid>();
        for (int i = 0; i < Ragdolls; i++)
            dolls.Add(Human(new Vector3(-30 + (i % 10) * 6, 1.5f, 30 + (i / 10) * 6), ragdoll: true, null));
        // No frame has run yet and the copy reads Jitter's own body list, so the layer's pending
        // changes have to be pushed in first.
        physics.Flush();

        // The bare world: the same bodies, shapes, masses and joints, copied before anything moves.
        // The same solver order and the same pair rule in the tree as ours.
        var bare = new World
        {
            SubstepCount = physics.Jitter.SubstepCount,
            SolveMode = physics.Jitter.SolveMode,
            AllowDeactivation = false,
            BroadPhaseFilter = new BareFilter(),
        };
        bare.DynamicTree.Filter = BareJitterWorld.KeepsPair;
        var map = new Dictionary<JBody, JBody>();
        foreach (var src in physics.Jitter.RigidBodies)
        {
            var dst = bare.CreateRigidBody();
            // Preserve skips recomputing the mass for each added shape; the mass is set once
            // below, after all shapes are attached, because the inertia is derived from them.
            foreach (var shape in src.Shapes) dst.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
            dst.Position = src.Position;
            dst.Orientation = src.Orientation;
            if (src.MotionType == MotionType.Dynamic || src.MotionType == MotionType.Kinematic)
            {
                float mass = src.Mass;
                // A mass that is infinite, NaN or not positive is replaced by 1, so the call gets
                // a usable value.
                dst.SetMassInertia(float.IsFinite(mass) && mass > 0f ? mass : 1f);
            }
            dst.MotionType = src.MotionType;
            dst.AllowedMotion = src.AllowedMotion;
            dst.Damping = src.Damping;
            dst.AffectedByGravity = src.AffectedByGravity;
            map[src] = dst;
        }
        var groups = new Dictionary<JBody, object>();
        foreach (var src in physics.Jitter.RigidBodies)
        foreach (var c in src.Constraints)
        {
            // A joint is listed under both of its bodies. Taking it only from the Body1 side
            // creates one copy instead of two.
            if (c.Body1 != src || !map.ContainsKey(c.Body2)) continue;
            var b1 = map[c.Body1];
            var b2 = map[c.Body2];
            switch (c)
            {
                case BallSocket ball:
                {
                    var copy = bare.CreateConstraint<BallSocket>(b1, b2);
                    // The anchor is a world-space point that Jitter converts to each body's local
                    // frame, so both copies must already have their position and orientation.
                    copy.Initialize(ball.Anchor1);
                    break;
                }
                case ConeLimit cone:
                {
                    var copy = bare.CreateConstraint<ConeLimit>(b1, b2);
                    copy.Initialize(cone.AxisBody1, cone.AxisBody2, cone.Limit);
                    break;
                }
                case TwistAngle:
                {
                    var copy = bare.CreateConstraint<TwistAngle>(b1, b2);
                    // Jitter does not read a twist limit back; the layer's limbs use 10-40 degrees, so 20 stands in.
                    JVector axis1 = JVector.UnitY, axis2 = JVector.UnitY;
                    // The axes are borrowed from the cone limit joining the same two bodies;
                    // without one, both stay at UnitY.
                    foreach (var other in src.Constraints)
                        if (other is ConeLimit cl && cl.Body2 == c.Body2)
                        {
                            axis1 = cl.AxisBody1;
                            axis2 = cl.AxisBody2;
                        }
                    copy.Initialize(axis1, axis2, AngularLimit.FromDegree(-20, 20));
                    break;
                }
            }
            // Bodies joined together are one ragdoll: the bare filter keeps them apart as ours does.
            var g = groups.TryGetValue(b1, out var existing) ? existing : groups.TryGetValue(b2, out var e2) ? e2 : new object();
            // Storing the group under both ends lets it spread along a chain: joint A-B creates a
            // group, then joint B-C finds it through B and gives it to C.
            groups[b1] = g;
            groups[b2] = g;
        }
        foreach (var (body, g) in groups) body.Tag = g;

        DropRagdolls(dolls);
        var bareDolls = groups.Keys.ToList();
        // GoLimp acts on the engine's dolls alone, and the motion types were copied before it ran,
        // so the jointed copies are made dynamic by hand.
        foreach (var b in bareDolls) b.MotionType = MotionType.Dynamic;
        // Finds each agent's copy as the unjointed kinematic body standing at the agent's
        // position, so it must run before anything moves. The list keeps the order of capsules, so
        // index i means the same agent in both worlds; First throws if no body matches.
        var bareCapsules = capsules.Select(c => map.First(kv => !groups.ContainsKey(kv.Value) && kv.Value.MotionType == MotionType.Kinematic
            && Vector3.Distance(kv.Key.Position.ToVector(), c.Transform.Position) < 1e-4f).Value).ToList();

        // Both move the capsules on the same circles: ours through transforms, the bare one by velocity.
        Vector3 Target(int i, float t)
        {
            // At t = 0 this gives the spawn position; afterwards each agent circles at 0.2 rad/s
            // on its own ring.
            float a = i * 2.399963f + t * 0.2f, r = 6f + (i % 15) * 1.4f;
            return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        int ourStep = 0, bareStep = 0;
        void MoveOurs()
        {
            ourStep++;
            for (int i = 0; i < capsules.Count; i++) capsules[i].Transform.Position = Target(i, ourStep * Step);
        }
        void MoveBare()
        {
            bareStep++;
            for (int i = 0; i < bareCapsules.Count; i++)
            {
                var b = bareCapsules[i];
                var target = Target(i, bareStep * Step);
                var p = b.Position;
                // Picks the velocity that covers the remaining distance in one step. On the ring
                // of radius 6 a step is about 0.024 units, giving about 1.2 units per second.
                // Starting from the actual position keeps errors from building up.
                b.Velocity = new JVector((target.X - p.X) / Step, 0, (target.Z - p.Z) / Step);
            }
        }

        // Both worlds take the same 200 steps, so their step counters, and with them the capsule
        // targets, stay level.
        for (int i = 0; i < 200; i++)
        {
            MoveOurs();
            host.Step();
            MoveBare();
            bare.Step(Step, multiThread: false);
        }

        var ours = new Stopwatch();
        var theirs = new Stopwatch();
        var loop = host.Runtime.Loop;
        // Start and Stop accumulate across frames. The hooks are added after warm-up, so nothing
        // needs clearing.
        using var a1 = loop.AddHook(FramePhase.Physics, () => ours.Start(), order: -1);
        using var a2 = loop.AddHook(FramePhase.Contacts, () => ours.Stop(), order: 1);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long ourAlloc = 0, bareAlloc = 0;
        for (int i = 0; i < steps; i++)
        {
            long m0 = GC.GetAllocatedBytesForCurrentThread();
            MoveOurs();
            host.Step();
            long m1 = GC.GetAllocatedBytesForCurrentThread();
            MoveBare();
            // The stopwatch covers the bare step alone, while the byte count between m1 and m2
            // also takes in MoveBare.
            theirs.Start();
            bare.Step(Step, multiThread: false);
            theirs.Stop();
            long m2 = GC.GetAllocatedBytesForCurrentThread();
            ourAlloc += m1 - m0;
            bareAlloc += m2 - m1;
        }
        _ = before;
        double oursMs = ours.Elapsed.TotalMilliseconds / steps, bareMs = theirs.Elapsed.TotalMilliseconds / steps;
        int bareActive = bareDolls.Count(b => b.IsActive);
        Console.WriteLine($"layer vs bare Jitter2: {physics.BodyCount} bodies each, {bareActive} active bare ragdoll bones, {steps} steps");
        Console.WriteLine($"  our layer (push-in, step, write-back, contacts) {oursMs:F3} ms/step, {ourAlloc / (double)steps:F1} bytes/step (whole frame)");
        Console.WriteLine($"  bare Jitter2 step                               {bareMs:F3} ms/step, {bareAlloc / (double)steps:F1} bytes/step");
        // Above 1 means the layer costs more: 1.5 ms against 1.2 ms prints 1.25x.
        Console.WriteLine($"  ratio {oursMs / bareMs:F2}x");
    }

    /// <summary>
    /// Makes new shape objects because a Jitter shape can belong to only one body. A transformed
    /// shape is copied recursively with its inner shape, and an unlisted type throws rather than
    /// being dropped from the comparison.
    /// </summary>
    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        BoxShape b => new BoxShape(b.Size),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };

    /// <summary>The same rules as the layer's filter, written plainly: a dynamic body in the pair, not one ragdoll.</summary>
    private sealed class BareFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            var ga = a.RigidBody.Tag;
            // The null test comes first because two untagged bodies would otherwise compare as
            // equal and be kept apart. Bodies with the same group object are rejected; a tagged
            // bone against the untagged ground passes.
            return ga == null || !ReferenceEquals(ga, b.RigidBody.Tag);
        }
    }
}

internal static class BenchVectors
{
    /// <summary>
    /// Lets Jitter positions be compared with engine positions when capsules are matched to their
    /// copies.
    /// </summary>
    public static Vector3 ToVector(this JVector v) => new(v.X, v.Y, v.Z);
}
