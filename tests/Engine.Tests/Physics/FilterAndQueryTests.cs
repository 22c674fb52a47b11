/*
 * Exercises collision filtering, ray, sweep and overlap queries, and the motion of rigid bodies.
 * Each test creates a HeadlessHost, builds objects directly or with the Ground, Ball and Capsule
 * helpers of PhysicsFixture, and then queries or steps the world. Recorder components log the
 * contacts a body enters, which tells a real contact from a mere change of position. Many tests
 * turn gravity off, so that movement can come only from the contact or impulse being checked.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsFixture;

namespace Engine.Tests.PhysicsLayer;

public class FilterAndQueryTests
{
    public static TheoryData<string, string, bool> LayerCases => new()
    {
        // layer of the wall, layers in the mask, expected hit
        { "Humans", "Humans", true },
        { "Humans", "Ground,Obstacles", false },
        { "Obstacles", "Ground,Obstacles", true },
        { "PaintedHumans", "Humans,Player", false },
        { "Player", "Player,Humans,Obstacles", true },
        { "Default", "", false },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void A_ray_hits_only_colliders_on_layers_of_its_mask(string wallLayer, string mask, bool expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var wall = new SceneObject("wall") { Layer = Layers.Require(wallLayer) };
        wall.Transform.Position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
        int bits = mask.Length == 0 ? 0 : Layers.GetMask(mask.Split(','));
        // The ray runs at height 1, through the middle of a wall 2 m high, so only the mask
        // decides whether it hits.
        bool hit = Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var info, 20f, bits);
        Assert.Equal(expected, hit);
        if (hit)
        {
            // The wall is centred at z = 5 and 0.5 thick, so its near face is at 4.75.
            Assert.Equal(4.75f, info.Distance, 2);
            Assert.Same(wall, info.SceneObject);
            // The normal points back toward the ray's origin, out of the face that was hit.
            Assert.True(Vector3.Dot(info.Normal, -Vector3.UnitZ) > 0.99f);
        }
    }

    [Fact]
    public void Rays_pass_through_triggers_and_stop_at_the_first_solid_within_range()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var trigger = new SceneObject("trigger");
        trigger.Transform.Position = new Vector3(0, 0, 2);
        var t = trigger.AddComponent<SphereCollider>();
        t.IsTrigger = true;
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 6);
        far.AddComponent<SphereCollider>();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(far, hit.SceneObject);
        // A far ball of radius 0.5 begins at z = 5.5, out of reach for 5 m, so a hit here could
        // only be the trigger.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        // A ray that starts inside a collider passes out of it and finds what lies beyond.
        var near = new SceneObject("near");
        near.Transform.Position = new Vector3(0, 0, 9);
        near.AddComponent<SphereCollider>();
        // The origin is the centre of the far ball, so that ball must be left out of its own ray's
        // result.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var fromInside, 10f));
        Assert.Same(near, fromInside.SceneObject);
        // The path runs 0.8 m beside the balls' centres. A thin ray there would miss a ball of
        // radius 0.5, but the swept 0.4 extends the reach to 0.9.
        Assert.True(Physics.SphereCast(new Vector3(0.8f, 0, 0), 0.4f, Vector3.UnitZ, out var sweep, 10f));
        Assert.Same(far, sweep.SceneObject);
    }

    [Fact]
    public void Overlaps_fill_a_caller_buffer_without_overrunning_it_and_honour_the_mask()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        for (int i = 0; i < 30; i++)
        {
            // Every third ball is an obstacle, which makes 10 obstacles and 20 humans, all on a
            // circle of 2 m and so inside the 3 m query.
            var o = new SceneObject("h" + i) { Layer = Layers.Require(i % 3 == 0 ? "Obstacles" : "Humans") };
            o.Transform.Position = new Vector3(MathF.Cos(i) * 2f, 0, MathF.Sin(i) * 2f);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        // As long as the number of humans, so a single obstacle let through would take a human's
        // place and fail the layer check.
        var buffer = new Collider[20];
        int n = Physics.OverlapSphere(Vector3.Zero, 3f, buffer, Layers.GetMask("Humans"));
        Assert.Equal(20, n);
        Assert.All(buffer, c => Assert.Equal(Layers.Require("Humans"), c.SceneObject.Layer));
        Assert.Equal(10, Physics.OverlapSphere(Vector3.Zero, 3f, Layers.GetMask("Obstacles")).Length);
        // Exact shapes, not bounding boxes: a query inside a ball's box corner but outside the ball misses.
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(10, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 1f;
        // The centre is 0.9 off on two axes, 1.27 m away, while ball and query reach only 1.2
        // together. At 0.6 and 0.6 the distance is 0.85, which overlaps.
        Assert.Empty(Physics.OverlapSphere(new Vector3(10.9f, 0.9f, 0), 0.2f));
        Assert.Single(Physics.OverlapSphere(new Vector3(10.6f, 0.6f, 0), 0.2f));

        // A query into the caller's buffer makes nothing: 100 of them stay under one query's worth of bytes. The
        // fewest of three rounds counts, so a one-off of the runtime's on this thread under load is not taken
        // for the query's own.
        int humans = Layers.GetMask("Humans");
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Physics.OverlapSphere(Vector3.Zero, 3f, buffer, humans);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The limit allows about 10 bytes a query, less than the smallest object takes, so even
        // one small allocation per query would exceed it.
        Assert.True(fewest < 1024, $"{fewest} bytes for 100 queries");
    }

    [Fact]
    public void The_broad_phase_drops_pairs_with_no_dynamic_body_pairs_in_one_ragdoll_and_pairs_the_matrix_turns_off()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // Two kinematic bodies pass through each other without a contact.
        var k1 = Capsule(new Vector3(-1, 1, 0), 0.35f, 1.8f, kinematic: true, name: "k1");
        var k2 = Capsule(new Vector3(1, 1, 0), 0.35f, 1.8f, kinematic: true, name: "k2");
        var k1Log = k1.SceneObject.AddComponent<Recorder>();

        // Two dynamic bones of one ragdoll overlap without touching each other.
        var rig = new SceneObject("rig");
        var doll = rig.AddComponent<Ragdoll>();
        var b1 = Ball(new Vector3(5, 1, 0), name: "bone1");
        var b2 = Ball(new Vector3(5.5f, 1, 0), name: "bone2");
        // Without gravity, any shift found at the end must come from a contact.
        b1.UseGravity = b2.UseGravity = false;
        b1.Transform.SetParent(rig.Transform);
        b2.Transform.SetParent(rig.Transform);
        doll.Bones.AddRange([b1, b2]);
        // The ragdoll was added while its bone list was still empty; switching the rig off and on
        // enables it again with the bones in place.
        rig.SetActive(false);
        rig.SetActive(true);

        // Dynamic bodies on layers the matrix keeps apart.
        Physics.SetLayersCollide("Bullets", "Pickups", false);
        var p = Ball(new Vector3(10, 1, 0), layer: "Bullets", name: "pellet");
        var q = Ball(new Vector3(10.5f, 1, 0), layer: "Pickups", name: "pickup");
        p.UseGravity = q.UseGravity = false;

        // k1 covers 60 x 0.04 = 2.4 m, from x = -1 to 1.4, so it goes right through k2 at x = 1.
        for (int i = 0; i < 60; i++)
        {
            k1.Transform.Position += new Vector3(0.04f, 0, 0);
            host.Step();
        }
        Assert.Empty(k1Log.Enters);
        Assert.True(Vector3.Distance(b1.Position, new Vector3(5, 1, 0)) < 1e-3f, "bones of one ragdoll pushed each other");
        Assert.True(Vector3.Distance(p.Position, new Vector3(10, 1, 0)) < 1e-3f, "layers the matrix turns off still touched");
        Assert.True(Physics.LayersCollide(Layers.Require("Bullets"), Layers.Require("Humans")));
        // Asked in the reverse order of the call that set it: the matrix must be symmetric. The
        // line before checks that another pair with the same layer stays on.
        Assert.False(Physics.LayersCollide(Layers.Require("Pickups"), Layers.Require("Bullets")));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(300)] // the crowd asleep, standing for six seconds
    public void The_tree_keeps_no_pair_without_a_dynamic_body_and_a_body_turning_dynamic_meets_what_it_touches(int stepsStanding)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        // A packed crowd of kinematic capsules standing in the ground, each touching its neighbours.
        var crowd = new List<RigidBody>();
        // 300 capsules stand 0.6 m apart with radii of 0.35, so each overlaps its direct
        // neighbours by 0.1 m; diagonal ones, 0.85 m away, do not touch.
        for (int x = 0; x < 20; x++)
        for (int z = 0; z < 15; z++)
            crowd.Add(Capsule(new Vector3(-6 + x * 0.6f, 0.89f, -4 + z * 0.6f), 0.35f, 1.8f, kinematic: true, name: $"h{x}.{z}"));
        host.Step(stepsStanding);
        var tree = PhysicsWorld.Current.Jitter.DynamicTree;
        // Although the whole crowd overlaps, the broad phase must hold no pair while nothing is
        // dynamic.
        Assert.Equal(0, tree.HashSetInfo.Count);

        // One of them goes limp in the middle of the crowd: in its first awake step (a sleeping body wakes at
        // the next step) it stands on the ground and meets its neighbours, pairs the tree never kept before.
        var limp = crowd[7 * 15 + 7];
        var log = limp.SceneObject.AddComponent<Recorder>();
        limp.IsKinematic = false;
        host.Step(2);
        Assert.Contains(log.Enters, c => c.SceneObject.Name == "ground");
        Assert.Contains(log.Enters, c => c.SceneObject.Name.StartsWith('h'));
        // The limp body's bounding box meets the ground and up to 8 neighbours, about 9 pairs. A
        // tree that kept the rest of the crowd's pairs would hold hundreds.
        Assert.InRange(tree.HashSetInfo.Count, 1, 12);
        host.RunFor(1f);
        // It started at 0.89, so it may settle by no more than 4 cm.
        Assert.True(limp.Position.Y > 0.85f, $"the body sank into the ground: {limp.Position}");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var pusher = Capsule(new Vector3(-2, 1, 0), 0.4f, 2f, kinematic: true, name: "pusher");
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var log = ball.SceneObject.AddComponent<Recorder>();
        // The pusher goes 2.5 m, from x = -2 to 0.5, and its front ends at 0.9, well past where
        // the ball's centre stood.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.True(ball.Position.X > 0.8f, $"ball at {ball.Position}");
        Assert.Contains(log.Enters, c => c.SceneObject.Name == "pusher");
        // 0.05 m in 0.02 s is 2.5 m/s, which has to be derived from the transform's movement since
        // no velocity is set.
        Assert.True(pusher.Velocity.X > 1f, "a moving kinematic body reports its velocity");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_scaled_at_run_time_is_met_at_its_new_size_from_the_next_step(bool rigidBody)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var crate = new SceneObject("crate");
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        // Without the body the crate is a bare collider; both kinds must follow a change of scale.
        if (rigidBody) crate.AddComponent<RigidBody>().IsKinematic = true;
        host.Step();
        // The ray starts at x = 5 and runs toward the crate, so its length is 5 less the x of the
        // crate's right face.
        float Distance()
        {
            Assert.True(PhysicsWorld.Current.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var hit), "the ray missed the crate");
            return hit.Distance;
        }
        Assert.Equal(4.5f, Distance(), 3);
        crate.Transform.LocalScale = new Vector3(3, 3, 3);
        host.Step();
        // Three times the size puts the face at 1.5, which leaves 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, Distance(), 3);
        // Moved without a change of scale, it keeps the size it has.
        crate.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        // The face is now at 1 + 1.5 = 2.5. Falling back to the old size would read 3.5, so this
        // tells a kept scale from a lost one.
        Assert.Equal(2.5f, Distance(), 3);
    }

    [Fact]
    public void A_sixty_metre_per_second_pellet_moved_by_its_transform_hits_a_thin_capsule()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var target = Capsule(new Vector3(0, 1, 10), 0.35f, 1.8f, kinematic: true, layer: "Humans", name: "human");
        var targetLog = target.SceneObject.AddComponent<Recorder>();
        var pellet = Ball(new Vector3(0, 1, 0), 0.1f, layer: "Bullets", name: "pellet");
        pellet.UseGravity = false;
        // The pellet moves 1 m a step, while the capsule and the pellet together span only 0.9 m
        // along its path. Contact therefore has to be looked for along the move, not just at its
        // end.
        pellet.SweepMoves = true;
        var pelletLog = pellet.SceneObject.AddComponent<Recorder>();
        // Ends at the first contact; the target is about ten steps away, so 30 steps without one
        // mean a miss.
        for (int i = 0; i < 30 && pelletLog.Enters.Count == 0; i++)
        {
            pellet.Transform.Position += new Vector3(0, 0, 60f / 60f);
            host.Step();
        }
        var hit = Assert.Single(pelletLog.Enters);
        Assert.Equal("human", hit.SceneObject.Name);
        Assert.Single(targetLog.Enters);
        // Seen from the pellet the normal points back along its flight, so it met the front of the
        // capsule.
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal}");
        Assert.True(pellet.Transform.Position.Z < 10f, $"pellet went through to {pellet.Transform.Position}");
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_with_linear_fall_off_and_leaves_bodies_outside_alone()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var near = Ball(new Vector3(1, 0, 0), 0.2f, name: "near");
        var mid = Ball(new Vector3(0, 0, 2), 0.2f, name: "mid");
        // Even the nearest point of this ball, 4.3 m away, lies beyond the 4 m radius.
        var outside = Ball(new Vector3(-4.5f, 0, 0), 0.2f, name: "outside");
        foreach (var b in new[] { near, mid, outside }) b.UseGravity = false;
        host.Step();
        // No step follows: the explosion must change the velocities at once, and a step would only
        // blur the ratio below.
        foreach (var b in new[] { near, mid, outside }) b.ApplyExplosion(500f, Vector3.Zero, 4f, 0f);

        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-4f);
        Assert.True(mid.Velocity.Z > 0f);
        // Strength falls linearly: at 1 m of 4, three quarters; at 2 m, half.
        Assert.Equal(0.75f / 0.5f, near.Velocity.Length() / mid.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside.Velocity);

        // An upward modifier lowers the centre, so the push tilts up.
        var lifted = Ball(new Vector3(2, 0, 0), 0.2f, name: "lifted");
        lifted.UseGravity = false;
        lifted.ApplyExplosion(500f, Vector3.Zero, 4f, 2f);
        // Lowered by 2, the centre is as far below the ball as it is beside it, so the push should
        // rise at about 45 degrees; half of that is enough here.
        Assert.True(lifted.Velocity.Y > 0.5f * lifted.Velocity.X);
    }

    [Fact]
    public void Axis_locks_keep_a_body_level_and_impulses_at_a_point_spin_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var free = Ball(new Vector3(0, 5, 0), name: "free");
        var locked = Ball(new Vector3(3, 5, 0), name: "locked");
        free.UseGravity = locked.UseGravity = false;
        // The impulse (0, 2, 1) at 0.5 m along x gives a turn of (0, -0.5, 1). The locks must take
        // away the rise and the turn about z, but leave the movement along z.
        locked.Locks = AxisLocks.PositionY | AxisLocks.RotationX | AxisLocks.RotationZ;
        host.Step();
        foreach (var b in new[] { free, locked }) b.ApplyImpulseAtPoint(new Vector3(0, 2, 1), b.Position + new Vector3(0.5f, 0, 0));
        host.RunFor(0.5f);
        Assert.True(free.Position.Y > 5.2f);
        Assert.Equal(5f, locked.Position.Y, 3);
        Assert.True(free.AngularVelocity.Length() > 0.1f);
        Assert.True(MathF.Abs(locked.AngularVelocity.X) < 1e-4f && MathF.Abs(locked.AngularVelocity.Z) < 1e-4f);
        // Guards against a lock that freezes the whole body instead of the named axes.
        Assert.True(locked.Position.Z > 0.1f, "a locked body still moves along its free axes");
    }

    [Fact]
    public void Switching_a_collider_to_a_trigger_at_run_time_lets_a_body_fall_through()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ground = Ground();
        var ball = Ball(new Vector3(0, 1, 0));
        host.RunFor(1f);
        Assert.True(ball.Position.Y > 0.4f);
        // The ball is at rest on the ground by now, so the switch must also set a resting body
        // falling, not only let new ones through.
        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.RunFor(1f);
        Assert.True(ball.Position.Y < -1f);
        ground.GetComponent<BoxCollider>()!.IsTrigger = false;
        var sphere = ball.GetComponent<SphereCollider>()!;
        // Resizes a collider whose body is already being simulated; the new radius must be
        // accepted and read back.
        sphere.Radius = 2f;
        Assert.Equal(2f, sphere.Radius);
    }
}
