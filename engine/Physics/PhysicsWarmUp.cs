using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Steps the physics library through what a fight does before a fight needs it. The first contact of a new
/// pair of shape kinds, the first solved joint and the first sweep each compile large pieces of Jitter's code
/// (up to 10 ms for one narrow-phase pairing), which landed in the frame where the first human went limp. A
/// small private world with every shape kind the layer builds (bare and offset), a kinematic pusher, a jointed
/// chain with swing and twist limits, sleeping and waking, ray and sweep queries; it shares no object with the
/// game's worlds, only the library's process-wide id counter, so the game's first world waits until this one has
/// made all it makes (<see cref="WarmUp.AwaitPhysicsObjects"/>). Run on a warm-up thread of its own
/// (<see cref="WarmUp"/>).
/// </summary>
internal static class PhysicsWarmUp
{
    /// <summary>Builds the world, calls <paramref name="built"/> once everything in it is made, then steps it.</summary>
    public static void Run(Action built)
    {
        bool told = false;
        void Built()
        {
            if (told) return;
            told = true;
            built();
        }
        try
        {
            using var world = new World { SubstepCount = 2, AllowDeactivation = true };
            world.DynamicTree.Filter = PhysicsWorld.KeepsPair;
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(new JVector(40f, 1f, 40f)));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;

            // Every kind of shape, bare and placed off its body, falling on the ground and on each other.
            RigidBodyShape[] Kinds() =>
            [
                new SphereShape(0.3f), new BoxShape(new JVector(0.5f, 0.4f, 0.6f)), new CapsuleShape(0.2f, 0.6f),
                new TransformedShape(new SphereShape(0.25f), new JVector(0f, 0.2f, 0f), JMatrix.Identity),
                new TransformedShape(new BoxShape(0.4f), new JVector(0.1f, 0f, 0f), JMatrix.CreateRotationY(0.5f)),
                new TransformedShape(new CapsuleShape(0.2f, 0.5f), new JVector(0f, 0.1f, 0f), JMatrix.CreateRotationZ(1.5707964f)),
            ];
            // Each pair of kinds meets once (and each meets the ground): a row of overlapping pairs.
            var bodies = new List<JBody>();
            int kindCount = Kinds().Length, pair = 0;
            for (int i = 0; i < kindCount; i++)
            for (int j = i; j < kindCount; j++, pair++)
            {
                var at = new JVector(-10f + pair * 1.2f, 0.45f, 4f);
                var a = world.CreateRigidBody();
                a.AddShape(Kinds()[i]);
                a.Position = at;
                var b = world.CreateRigidBody();
                b.AddShape(Kinds()[j]);
                // Half of them deep inside each other: the expanding-polytope path of deep contacts runs too.
                b.Position = at + ((pair & 2) == 0 ? new JVector(0.25f, 0.35f, 0f) : new JVector(0.01f, 0.02f, 0f));
                b.EnableCcd = (pair & 1) == 0;
                bodies.Add(a);
                bodies.Add(b);
            }

            // Fast ones (thrown cubes, flung limbs), with and without continuous collision: the sweeps of fast contacts.
            for (int i = 0; i < kindCount; i++)
            for (int ccd = 0; ccd < 2; ccd++)
            {
                var fast = world.CreateRigidBody();
                fast.AddShape(Kinds()[i]);
                fast.Position = new JVector(-10f + i * 1.5f, 2f, -4f - ccd * 2f);
                fast.Velocity = new JVector(12f, -40f, 6f);
                fast.AngularVelocity = new JVector(20f, 5f, 0f);
                fast.EnableCcd = ccd == 1;
                bodies.Add(fast);
            }

            // A stack of boxes that goes to sleep and is knocked over (a level's cubes): resting manifolds,
            // islands falling asleep and waking.
            var stack = new List<JBody>();
            for (int i = 0; i < 8; i++)
            {
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(0.5f));
                box.Position = new JVector(8f + (i & 1) * 0.5f, 0.25f + (i >> 2) * 0.5f, 3f + ((i >> 1) & 1) * 0.5f);
                stack.Add(box);
            }

            // A kinematic capsule walking through them, as the crowd's bodies do.
            var pusher = world.CreateRigidBody();
            pusher.AddShape(new CapsuleShape(0.35f, 1.1f));
            pusher.Position = new JVector(-4f, 0.9f, 0f);
            pusher.MotionType = MotionType.Kinematic;

            // A jointed chain with the layer's joints: ball and socket, swing cone, twist.
            JBody? previous = null;
            for (int i = 0; i < 4; i++)
            {
                var link = world.CreateRigidBody();
                link.AddShape(new CapsuleShape(0.1f, 0.3f));
                link.Position = new JVector(3f, 1.5f + i * 0.5f, 0f);
                if (previous != null)
                {
                    var anchor = new JVector(3f, 1.25f + i * 0.5f, 0f);
                    world.CreateConstraint<BallSocket>(previous, link).Initialize(anchor);
                    world.CreateConstraint<ConeLimit>(previous, link).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                    world.CreateConstraint<TwistAngle>(previous, link).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
                }
                previous = link;
            }

            // All its bodies, shapes and joints are made: from here on it takes no ids from the library's counter.
            Built();
            DynamicTree.RayCastFilterPre rayPre = static _ => true;
            DynamicTree.SweepCastFilterPre sweepPre = static _ => true;
            var candidates = new List<IDynamicTreeProxy>();
            for (int step = 0; step < 150; step++)
            {
                if (step == 120)
                    foreach (var box in stack)
                    {
                        box.SetActivationState(true);
                        box.Velocity = new JVector(4f, 3f, 0f);
                    }
                pusher.Velocity = new JVector(3f, 0f, 0f);
                if (step == 40) bodies[0].MotionType = MotionType.Kinematic;
                if (step == 45) bodies[0].MotionType = MotionType.Dynamic;
                world.Step(0.02f, multiThread: false);
                world.DynamicTree.RayCast(new JVector(-5f, 0.5f, 0f), JVector.UnitX, 10f, rayPre, null, out _, out _, out _);
                world.DynamicTree.SweepCastSphere(0.15f, new JVector(-5f, 0.6f, 0.1f), new JVector(10f, 0f, 0f), 1f, sweepPre, null,
                    out _, out _, out _, out _, out _);
                candidates.Clear();
                world.DynamicTree.Query(candidates, new JBoundingBox(new JVector(-1f), new JVector(1f)));
                foreach (var proxy in candidates)
                    if (proxy is RigidBodyShape shape)
                        NarrowPhase.Overlap(SupportPrimitives.CreateSphere(1f), shape, shape.RigidBody.Orientation, shape.RigidBody.Position);
            }
            // Removing bodies and joints, as despawns do.
            foreach (var c in previous!.Constraints.ToArray()) world.Remove(c);
            world.Remove(bodies[^1]);
            world.Step(0.02f, multiThread: false);
        }
        catch (Exception ex)
        {
            // Only the first fight's smoothness depends on it.
            Log.Warning($"The physics warm-up stopped: {ex.Message}");
        }
        finally
        {
            Built();
        }
    }
}
