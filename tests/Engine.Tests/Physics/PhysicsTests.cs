/*
 * Runs the engine's physics in a headless host and checks what game code gets to see: poses
 * written back to transforms, trigger and collision events, sleep, pooled bodies and heap use.
 * Apart from the plain rotation check, a test opens its own HeadlessHost first, builds its objects
 * inside it, advances time with RunFor or Step, and then reads transforms, bodies or the Recorder
 * components that log an object's events. Expected values are mostly ranges, because the solver's
 * results are approximate, while event counts and allocated bytes are exact.
 */
using System.Numerics;
using Engine;
using R3;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsFixture;

namespace Engine.Tests.PhysicsLayer;

public class PhysicsTests
{
    [Fact]
    public void Engine_and_Jitter_rotate_vectors_the_same_way()
    {
        // The same vector and quaternion go through both libraries, so a different turning sense
        // or component order shows up as a distance. Unequal angles and components keep a swapped
        // axis from passing by symmetry.
        var q = Rotations.Euler(30, 70, 10);
        var v = new Vector3(1, 2, 3);
        var ours = Vector3.Transform(v, q);
        var theirs = Jitter2.LinearMath.JVector.Transform(v.ToJ(), q.ToJ()).ToV();
        Assert.True(Vector3.Distance(ours, theirs) < 1e-5f);
    }

    [Fact]
    public void A_dropped_ball_falls_lands_on_the_ground_and_writes_its_pose_back_to_the_transform()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        host.RunFor(0.3f);
        // Read in mid-fall: the range accepts a drop of 0.1 to 1 m, so it rejects a ball that
        // never started as well as one that has already landed.
        float falling = ball.Transform.Position.Y;
        Assert.InRange(falling, 2f, 2.9f);
        host.RunFor(2f);
        // The lower bound catches a ball that sinks into the ground, the upper one a ball still in
        // the air.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Speed < 0.1f);
    }

    [Fact]
    public void A_trigger_reports_enter_once_stay_on_every_step_and_exit_once()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var zone = new SceneObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        // Touching starts when the centres are 1.25 m apart (radii 1 and 0.25), so after 1.75 m or
        // 0.875 s, and ends at about 2.125 s, well inside the 4 s run.
        var mover = Ball(new Vector3(-3, 0, 0), 0.25f, name: "mover");
        mover.UseGravity = false;
        var moverLog = mover.SceneObject.AddComponent<Recorder>();
        mover.Velocity = new Vector3(2, 0, 0); // crosses the 2 m zone (plus radii) in about 1.25 s

        host.RunFor(4f);

        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
        var enter = zoneLog.Triggers.Single(t => t.Kind == "enter").Step;
        var exit = zoneLog.Triggers.Single(t => t.Kind == "exit").Step;
        var stays = zoneLog.Triggers.Where(t => t.Kind == "stay").Select(t => t.Step).ToList();
        // One stay on every step from the entering step to the last step inside, none missing, none doubled.
        Assert.Equal(Enumerable.Range((int)enter, (int)(exit - enter)).Select(i => (long)i), stays);
        // 2.5 m at 2 m/s takes 1.25 s, about 62 steps of 0.02 s; the range leaves room for where
        // the first and last overlap fall within a step.
        Assert.InRange(stays.Count, 55, 70);
        // Both sides of the pair must hear the same kinds of event in the same order, although the
        // zone has no rigid body of its own.
        Assert.Equal(zoneLog.Triggers.Select(t => t.Kind), moverLog.Triggers.Select(t => t.Kind));
        Assert.All(zoneLog.Triggers, t => Assert.Equal("mover", t.Other));
        // The trigger pushed nothing.
        Assert.True(MathF.Abs(mover.Velocity.X - 2f) < 1e-3f);
    }

    [Fact]
    public void A_collision_reaches_both_bodies_once_with_the_contact_point_and_opposite_normals()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var left = Ball(new Vector3(-2, 1, 0), name: "left");
        var right = Ball(new Vector3(2, 1, 0), name: "right");
        left.UseGravity = right.UseGravity = false;
        var l = left.SceneObject.AddComponent<Recorder>();
        var r = right.SceneObject.AddComponent<Recorder>();
        left.Velocity = new Vector3(3, 0, 0);
        right.Velocity = new Vector3(-3, 0, 0);
        // From 4 m apart and closing at 6 m/s, even bare centres would meet within 0.67 s, so the
        // hit lies well inside this run. Equal and opposite speeds put the contact near x = 0, at
        // the balls' height of 1.
        host.RunFor(1.5f);

        var hitL = Assert.Single(l.Enters);
        var hitR = Assert.Single(r.Enters);
        // What a recorder hears describes the other party: left's event carries right's collider
        // and body.
        Assert.Same(right.GetComponent<Collider>(), hitL.Collider);
        Assert.Same(left.GetComponent<Collider>(), hitR.Collider);
        Assert.Same(right, hitL.Body);
        Assert.True(MathF.Abs(hitL.Point.X) < 0.1f && MathF.Abs(hitL.Point.Y - 1f) < 0.05f, $"point {hitL.Point}");
        // Each normal points from the other body toward the one that hears it.
        Assert.True(Vector3.Dot(hitL.Normal, -Vector3.UnitX) > 0.99f, $"left normal {hitL.Normal}");
        Assert.True(Vector3.Dot(hitR.Normal, Vector3.UnitX) > 0.99f, $"right normal {hitR.Normal}");
        // The other body's velocity as seen by the hearer, from before the bodies stopped: -3 - 3
        // = -6 for left. The loose bound checks the sign and that it is not the near-zero speed
        // after the impact.
        Assert.True(hitL.RelativeVelocity.X < -1f);
        // Without restitution they stopped against each other; pulled apart, the contact ends, once for each.
        Assert.Empty(l.Exits);
        left.Velocity = new Vector3(-3, 0, 0);
        host.RunFor(1f);
        Assert.Single(l.Exits);
        Assert.Single(r.Exits);
    }

    [Fact]
    public void Contacts_of_a_body_also_arrive_as_a_stream_and_skip_objects_deactivated_meanwhile()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var a = Ball(new Vector3(0, 1.5f, 0), name: "a");
        var seen = new List<Collision>();
        // Declared after the host, so it is disposed before it: the subscription ends while the
        // runtime is still there.
        using var sub = a.CollisionEntered.Subscribe(c => seen.Add(c));
        host.RunFor(1f);
        Assert.Single(seen);
        Assert.Equal("ground", seen[0].SceneObject.Name);

        var b = Ball(new Vector3(3, 1.5f, 0), name: "b");
        var log = b.SceneObject.AddComponent<Recorder>();
        host.RunFor(0.3f);
        // At 0.3 s the ball is still falling. The second that follows would be long enough for it
        // to land, so an empty log shows that an inactive object gets no contact.
        b.SceneObject.SetActive(false);
        host.RunFor(1f);
        Assert.Empty(log.Enters);
    }

    [Fact]
    public void Resting_contacts_do_not_flicker_and_sleeping_bodies_keep_their_contact()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0.6f, 0);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<RigidBody>();
        var log = box.AddComponent<Recorder>();
        // Long enough to land, settle and fall asleep. An exit logged on falling asleep, or a
        // second enter from a flickering contact, would fail the counts below.
        host.RunFor(6f);
        Assert.Single(log.Enters);
        Assert.Empty(log.Exits);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_pellet_back_from_its_pool_keeps_its_body_and_shape_hits_again_and_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 3f);
        var template = new Template("Props/TestPellet", root =>
        {
            var body = root.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.SweepMoves = true;
            root.AddComponent<SphereCollider>().Radius = 0.1f;
            root.AddComponent<Recorder>();
        });
        const int rounds = 12;
        Jitter2.Dynamics.RigidBody? body0 = null;
        Jitter2.Collision.Shapes.RigidBodyShape? shape0 = null;
        // Results are counted here and asserted after the loop, so that the assertions add nothing
        // to the measured bytes.
        int hits = 0, sameBody = 0;
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            // The first rounds make the pool's copy and bring every list to its working size.
            if (round == 2) allocated = GC.GetAllocatedBytesForCurrentThread();
            var pellet = Pools.Spawn(template, new Vector3(0, 1, 0));
            var log = pellet.GetComponent<Recorder>()!;
            // The pooled pellet comes back with the same Recorder, still holding the last round's
            // hit; uncleared, it would end the loop below before the first move.
            log.Enters.Clear();
            // Half a metre a frame, farther than the pellet is thick: the swept move stops at the wall.
            for (int i = 0; i < 8 && log.Enters.Count == 0; i++)
            {
                // The wall's near face is at x = 2.85 and the pellet's radius is 0.1, so they
                // touch at x = 2.75. That falls within the sixth move, from 2.5 to 3, and the
                // limit of eight leaves two spare.
                pellet.Transform.Position += new Vector3(0.5f, 0, 0);
                host.Step();
            }
            if (log.Enters.Count == 1 && log.Enters[0].SceneObject == wall) hits++;
            var rb = pellet.GetComponent<RigidBody>()!;
            // The first round fixes the reference body and shape; later rounds compare against
            // these same instances, so a body rebuilt on respawn lowers the count.
            body0 ??= rb.Handle!.Body;
            shape0 ??= pellet.GetComponent<SphereCollider>()!.Shape;
            if (ReferenceEquals(rb.Handle!.Body, body0) && ReferenceEquals(pellet.GetComponent<SphereCollider>()!.Shape, shape0)) sameBody++;
            Pools.Despawn(pellet);
            host.Step();
        }
        // Covers rounds 2 to 11, spawning, stepping and despawning included, and is read before
        // any assertion runs.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(rounds, hits);
        Assert.Equal(rounds, sameBody);
        Assert.Equal(0, bytes);
    }
    [Fact]
    public void Bodies_touching_for_the_first_time_and_joining_one_island_allocate_nothing()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Ground();
        // Six balls dropped onto a plank lying on the ground: each ball's first contact, and all seven bodies
        // joining one island as they land. The first drop brings the world's own lists to their working size;
        // the second, with bodies new to the world, is measured from the step after they were made.
        long Drop(float x)
        {
            var plank = new SceneObject("plank");
            plank.Transform.Position = new Vector3(x, 0.25f, 0);
            plank.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 2f);
            plank.AddComponent<RigidBody>();
            // The balls stand 1.2 m apart, from x - 3 to x + 3, on a plank that reaches from x - 4
            // to x + 4. They do not touch each other, so it is the plank that joins them into one
            // island.
            var balls = Enumerable.Range(0, 6).Select(i => Ball(new Vector3(x - 3f + i * 1.2f, 1.5f, 0))).ToList();
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFor(1.5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The plank's top is at 0.5, so a resting ball's centre is near 1. This proves that
            // the contacts being measured really happened.
            Assert.All(balls, b => Assert.InRange(b.Position.Y, 0.9f, 1.1f));
            Assert.Same(balls[0].Handle!.Body.Island, balls[^1].Handle!.Body.Island);
            // Cleared away so that the second drop again starts with just the ground.
            foreach (var b in balls) SceneObject.DestroyImmediate(b.SceneObject);
            SceneObject.DestroyImmediate(plank);
            host.Step(2);
            return bytes;
        }
        // This result is thrown away, as it includes the growth of the world's lists. The planks
        // cover x from -12 to -4 and from 4 to 12, so the two drops use separate stretches of
        // ground.
        Drop(-8f);
        Assert.Equal(0, Drop(8f));
    }
}
