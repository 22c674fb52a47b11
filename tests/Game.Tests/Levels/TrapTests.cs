/*
 * Runs traps in a headless host with a fixed 0.02 s frame and checks positions, angles or sizes at
 * chosen moments of their cycles. Spawn registers a template built by the test's own callback and
 * instantiates it, while two tests load Level06 to see a trap or the ground blocks as a level lays
 * them out. Each test starts its own host through Host. Successive RunFor calls add up from the
 * spawn, so changing one duration shifts every later check in that test.
 */
using System.Numerics;
using Engine;
using Glimmoth.Content;
using Glimmoth.Content.Templates.Traps;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>The traps' cycles, timed in game seconds from the moment the trap appears.</summary>
public class TrapTests
{
    /// <summary>
    /// The checks are timed around this step: a 1.5 s trip, for instance, is looked at after 1.52
    /// s, one frame past its end.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Loads the game content into the new host, so that templates such as the saw blade and
    /// Level06 can be looked up. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: Frame);
        GameContent.Load();
        return host;
    }

    /// <summary>
    /// The component must sit on the template's root, because only the root is asked for it. Theory
    /// cases add their side or direction to the path, which gives each case a template name of its
    /// own.
    /// </summary>
    private static T Spawn<T>(string path, Action<SceneObject> build) where T : Component
    {
        var template = Assets.RegisterTemplate(path, build);
        return SceneObject.Instantiate(template).GetComponent<T>()!;
    }

    // An angle read back in [0, 360) as one in (-180, 180].
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// The absolute value is there because a quaternion and its negative are the same rotation, and
    /// the clamp keeps rounding from pushing Acos out of its domain into NaN. The result runs from
    /// 0 to 180 without a sign: a 45 degree turn gives a dot of about 0.924, whose arc cosine is
    /// 22.5 degrees, doubled to 45.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(TrapSide.Left)]
    [InlineData(TrapSide.Right)]
    public void A_saw_runs_from_its_spawn_side_to_the_other_end_rests_there_and_comes_back_its_blade_spinning(TrapSide side)
    {
        using var host = Host();
        var trap = Spawn<SawTrap>("Tests/Saw" + side, root =>
        {
            var t = TrapTemplates.BuildSawTrap(root, 6f);
            // With 2 s a run and 1 s of rest, the saw is out at 2 s, leaves at 3 s, is back at 5
            // s, leaves again at 6 s and is out at 8 s.
            t.Setup(t.LeftPoint, t.RightPoint, Assets.RequireTemplate(TrapTemplates.SawBlade), moveTime: 2f, pauseTime: 1f, rotateSpeed: 1f, spawnSide: side);
        });
        // The two ends are swapped with the side, so both cases share all the checks below.
        var from = (side == TrapSide.Right ? trap.RightPoint : trap.LeftPoint).Transform.LocalPosition;
        var to = (side == TrapSide.Right ? trap.LeftPoint : trap.RightPoint).Transform.LocalPosition;
        Assert.True(Vector3.Distance(from, to) > 5f);
        var saw = trap.Saw!.Transform;
        Assert.Same(trap.Transform, saw.Parent);
        Assert.Same(saw.Children[0], trap.SawModel);
        Assert.True(Vector3.Distance(saw.LocalPosition, from) < 0.05f);
        // A quaternion is a value, so this keeps the starting rotation while the blade turns on.
        var blade = trap.SawModel!.LocalRotation;

        host.RunFor(1f);
        // The saw is moving here, at a mean of over 2.5 units a second, so the tolerance is wider
        // than at the ends where it rests.
        Assert.True(Vector3.Distance(saw.LocalPosition, (from + to) / 2f) < 0.3f, $"half way at 1 s: {saw.LocalPosition}");
        // Spinning at 45 degrees a second about its own cross axis.
        Assert.InRange(AngleBetween(blade, trap.SawModel.LocalRotation), 43f, 47f);
        // Brings the total to 2.1 s, just after the arrival at 2 s.
        host.RunFor(1.1f);
        Assert.True(Vector3.Distance(saw.LocalPosition, to) < 0.05f);
        host.RunFor(0.8f); // resting until 3 s
        Assert.True(Vector3.Distance(saw.LocalPosition, to) < 0.05f);
        host.RunFor(2.1f); // back by 5 s
        Assert.True(Vector3.Distance(saw.LocalPosition, from) < 0.05f);
        host.RunFor(3f); // and out again by 8 s
        Assert.True(Vector3.Distance(saw.LocalPosition, to) < 0.05f);
    }

    [Fact]
    public void A_floor_trap_opens_its_panels_outward_stays_open_closes_and_starts_again_every_cycle()
    {
        using var host = Host();
        var trap = Spawn<FloorTrap>("Tests/FloorTrap", root => TrapTemplates.BuildFloorTrap(root, 4f, 3f));
        // The checks below split the 5.5 s like this: open by 0.56 s, still open at 2.45 s, shut
        // by 3.56 s, and shut until the next cycle begins.
        Assert.Equal(5.5f, trap.Period);
        (float Left, float Right) Angles() => (Signed(trap.LeftPanel.Transform.LocalEulerAngles.Z), Signed(trap.RightPanel.Transform.LocalEulerAngles.Z));
        Assert.Equal((0f, 0f), Angles());

        // The limits are compared with the clock itself, which works because the trap appears as
        // the host starts. The second pass looks at 6.06, 7.95, 9.06 and 10.9 s.
        foreach (float cycle in new[] { 0f, 5.5f })
        {
            host.RunUntil(() => Clock.Time >= cycle + 0.56f, 10f);
            // An Euler angle read back as 290 becomes -70 through Signed, so the two panels can be
            // compared as mirror images.
            Assert.Equal(-70f, Angles().Left, 0.5f);
            Assert.Equal(70f, Angles().Right, 0.5f);
            host.RunUntil(() => Clock.Time >= cycle + 2.45f, 10f);
            Assert.Equal(-70f, Angles().Left, 0.5f);
            host.RunUntil(() => Clock.Time >= cycle + 3.56f, 10f);
            // Rounding to a tenth of a degree lets the pair be compared exactly despite a tiny
            // remainder.
            Assert.Equal((0f, 0f), (MathF.Round(Angles().Left, 1), MathF.Round(Angles().Right, 1)));
            host.RunUntil(() => Clock.Time >= cycle + 5.4f, 10f);
            Assert.Equal(0f, Angles().Left, 0.1f);
        }
    }

    [Fact]
    public void A_floor_trap_in_a_level_lies_over_a_real_hole_that_swallows_what_stands_on_it_when_it_opens()
    {
        using var host = Host();
        var root = SceneObject.Instantiate(Assets.RequireTemplate("Levels/Level06"));
        root.GetComponent<Level>()!.Init();
        // Sorted along Z so that the choice of trap does not depend on the order in which
        // components are found.
        var trap = root.GetComponentsInChildren<FloorTrap>().OrderBy(t => t.Transform.Position.Z).First();
        var centre = trap.Transform.Position;
        var grid = root.GetComponent<Quorvel.Glimmoth.Managers.LevelWalkableGrid>()!.Grid!;
        // The crowd walks round the hole, never across it, and the ground beside it is walkable.
        Assert.False(grid.IsWalkable(centre));
        // Still inside the hole, 1.5 to the side and 1 along; the next point, 3 along Z, is past
        // its edge.
        Assert.False(grid.IsWalkable(centre + new Vector3(1.5f, 0f, 1f)));
        Assert.True(grid.IsWalkable(centre + new Vector3(0f, 0f, 3f)));
        int ground = Layers.GetMask("Ground");
        // The ray starts 1 above the centre and reaches 4 below it, and looks at the Ground layer
        // only.
        Assert.False(Physics.Raycast(centre + Vec3.Up, Vec3.Down, 5f, ground), "ground under the panels");

        // A cube put on the panel once it has closed stands; when the panels swing down again it drops into the water.
        float appeared = Clock.Time;
        // Past 3.56 s the panels are shut, so the cube has something to land on. The times are
        // taken from the moment the level appeared.
        host.RunUntil(() => Clock.Time - appeared >= 3.6f, 10f);
        var cube = SceneObject.Instantiate(Assets.RequireTemplate(Glimmoth.Content.Templates.CharacterTemplates.DynamicCube),
            centre + new Vector3(-1f, 0.4f, 0f), Quaternion.Identity, root.Transform);
        host.RunUntil(() => Clock.Time - appeared >= 5.4f, 10f);
        // At 5.4 s the panels are about to open again; the 1.5 s that follow cover the swing and
        // the fall.
        Assert.InRange(cube.Transform.Position.Y, 0f, 0.6f);
        host.RunFor(1.5f);
        Assert.True(cube.Transform.Position.Y < -1f, $"the cube stayed up at {cube.Transform.Position}");
    }

    [Fact]
    public void A_level_s_ground_draws_as_one_merged_mesh_once_it_runs_its_blocks_renderers_off()
    {
        using var host = Host();
        // Two blocks, the second cut round a floor trap's hole: several sources, two materials.
        var root = SceneObject.Instantiate(Assets.RequireTemplate("Levels/Level06"));
        var ground = root.Transform.Find(Glimmoth.Content.Levels.LevelBuilder.GroundName)!.SceneObject;
        // The ground object's own renderer is left out, since it is the one that carries the
        // merged mesh.
        var blocks = ground.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject != ground).ToList();
        Assert.True(blocks.Count > 2);
        int triangles = blocks.Sum(b => b.Mesh!.TriangleCount);
        // One step is enough for the merge. The block list and the triangle sum are taken before
        // it, the merged renderer is read after it.
        host.Step();
        var own = ground.GetComponent<MeshRenderer>()!;
        Assert.True(own.Enabled);
        Assert.Equal(MergedGround.MeshName, own.Mesh!.Name);
        Assert.Equal(triangles, own.Mesh.TriangleCount);
        // Blocks that use the same material share one slot on the merged renderer.
        Assert.Equal(blocks.SelectMany(b => b.SharedMaterials).Distinct().Count(), own.SharedMaterials.Length);
        Assert.All(blocks, b => Assert.False(b.Enabled));
        // The merged mesh lies where the blocks did: its bounds span the whole strip.
        var (min, max) = own.Mesh.Bounds;
        Assert.True(max.Z - min.Z > 60f, $"{min} {max}");
    }

    /// <summary>
    /// Up and Down mean plus and minus Z on the ground plane, not height.
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Up, 0f, 1f)]
    [InlineData(MoveDirection.Right, 1f, 0f)]
    [InlineData(MoveDirection.Down, 0f, -1f)]
    [InlineData(MoveDirection.Left, -1f, 0f)]
    public void A_moving_wall_goes_out_and_back_along_its_world_direction_then_rests_before_the_next_trip(MoveDirection direction, float dx, float dz)
    {
        using var host = Host();
        // Turned, to show the direction is the world's and not the wall's own.
        var wall = Spawn<MovingWall>("Tests/Wall" + direction, root =>
        {
            // Out by 1.5 s, back by 3 s, resting until 4 s, and out again by 5.5 s.
            TrapTemplates.BuildMovingWall(root, TrapTemplates.StandardWall).Setup(direction, 4f, 1.5f, 1f);
            // Had the wall followed its own axes, the 30 degrees would put its far point about 2
            // units from the expected one, far beyond the 0.05 allowed.
            root.Transform.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        });
        var start = wall.Transform.Position;
        var far = start + new Vector3(dx, 0f, dz) * 4f;
        host.RunFor(1.52f);
        Assert.True(Vector3.Distance(wall.Transform.Position, far) < 0.05f, $"{wall.Transform.Position}");
        host.RunFor(1.5f);
        Assert.True(Vector3.Distance(wall.Transform.Position, start) < 0.05f);
        host.RunFor(0.9f); // resting until 4 s
        Assert.True(Vector3.Distance(wall.Transform.Position, start) < 0.05f);
        // The runs now add up to 5.52 s, one frame after the second trip's end.
        host.RunFor(1.6f);
        Assert.True(Vector3.Distance(wall.Transform.Position, far) < 0.05f, "the next trip");
    }

    [Fact]
    public void A_scaling_wall_grows_once_to_its_width_toward_world_right_its_left_edge_staying_put()
    {
        using var host = Host();
        var wall = Spawn<WallScaling>("Tests/ScalingWall", root =>
        {
            TrapTemplates.BuildScalingWall(root, 1f, 1.6f, 0.8f).Setup(2f, 4f);
            root.Transform.Position = new Vector3(-3f, 0f, 5f);
        });
        // The edge is the centre less half the width. It starts at -3 - 0.5 = -3.5, so at width 4
        // the centre must have moved to -1.5 for the edge to stay.
        float left = wall.Transform.Position.X - wall.Transform.LocalScale.X / 2f;
        Assert.Equal(new Vector3(1f, 1f, 1f), wall.DefaultScale);
        host.RunFor(1f);
        // Half way in time, a steady growth from 1 to 4 would give 2.5; the range leaves room for
        // easing.
        Assert.InRange(wall.Transform.LocalScale.X, 1.5f, 3.5f);
        host.RunFor(1.1f);
        Assert.Equal(4f, wall.Transform.LocalScale.X, 0.01f);
        Assert.Equal(left, wall.Transform.Position.X - wall.Transform.LocalScale.X / 2f, 0.01f);
        Assert.Equal((1f, 1f), (wall.Transform.LocalScale.Y, wall.Transform.LocalScale.Z));
        host.RunFor(3f);
        Assert.Equal(4f, wall.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_rotating_wall_and_its_ring_and_a_laser_turn_at_their_speed_in_eighths_of_a_turn_a_second()
    {
        using var host = Host();
        var wall = Spawn<WallRotation>("Tests/RotatingWall", root =>
        {
            var w = TrapTemplates.BuildRotatingWall(root, 6f, 1.4f);
            w.Setup(2f, w.RingTransform);
        });
        var laser = Spawn<ObjectRotation>("Tests/Laser", root => TrapTemplates.BuildLaser(root, 7f).Speed = 1.5f);
        var ring = wall.RingTransform!;
        var ringStart = ring.LocalRotation;
        // Speed 1 is 45 degrees a second, so in half a second speed 2 turns 45 degrees and speed
        // 1.5 turns 33.75.
        host.RunFor(0.5f);
        Assert.Equal(45f, wall.Transform.EulerAngles.Y, 1f);
        Assert.Equal(33.75f, laser.Transform.EulerAngles.Y, 1f);
        Assert.Equal(45f, AngleBetween(ringStart, ring.LocalRotation), 1f);
        // The ring turns about its own forward axis: that axis stays put in the wall's frame.
        Assert.True(Vector3.Distance(Vector3.Transform(Vec3.Forward, ringStart), Vector3.Transform(Vec3.Forward, ring.LocalRotation)) < 0.01f);
        // The laser's beam is what hurts: tagged so, on the traps' layer.
        Assert.Contains(laser.SceneObject.GetComponentsInChildren<Collider>(), c => c.SceneObject.CompareTag("LaserTrap") && c.SceneObject.Layer == Layers.Require("Traps"));
    }
}
