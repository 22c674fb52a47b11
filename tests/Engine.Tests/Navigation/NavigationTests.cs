/*
 * Tests the navigation grid and the agents that move on it in simulated time. Each test creates a
 * HeadlessHost first, then its scene objects, and advances in steps of 0.02 s. Agents take their
 * grid from Navigation.Current, which WalledLevel and the crowd test fill before any agent is
 * added. The separation test steps the navigation itself and compares the result with EveryPair, a
 * slow reference that must follow the same pair order and arithmetic.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 × 20 m floor with a 12 m wall across x = 0 from z = -6 to z = 6.</summary>
    private static NavGrid WalledLevel()
    {
        var level = new SceneObject("level");
        var ground = new SceneObject("ground", level.Transform) { Layer = Layers.Require("Ground") };
        // A box 1 m high centred at -0.5 puts the walking surface at y = 0, the height used by the
        // points in these tests.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var wall = new SceneObject("wall", level.Transform) { Layer = Layers.Require("Obstacles") };
        wall.Transform.Position = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2, 12);
        var grid = NavGrid.Build(level);
        // Agents look the grid up here, while the tests query the returned one; both must be the
        // same grid.
        Engine.Navigation.Current.Grid = grid;
        return grid;
    }

    [Fact]
    public void The_grid_built_from_colliders_blocks_the_wall_widened_by_the_agent_radius()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var grid = WalledLevel();
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        // The wall's face is at x = 0.2, so this point is outside the collider and blocked only by
        // the widening. The next one, a full metre from the face, is free.
        Assert.False(grid.IsWalkable(new Vector3(0.4f, 0, 3)));
        Assert.True(grid.IsWalkable(new Vector3(1.2f, 0, 3)));
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 8)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 11)), "outside the ground");

        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), corners));
        // Smoothed: start, one or two turns past the wall's end, goal.
        Assert.InRange(corners.Count, 3, 5);
        // The straight way meets the wall at z = 0, so a valid path must have a corner beyond one
        // of its ends at z = 6 or -6.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 6f);
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.LineOfSight(corners[i - 1], corners[i]), string.Join(" ", corners));
        Assert.False(grid.LineOfSight(new Vector3(-4, 0, 0), new Vector3(4, 0, 0)));
    }

    [Fact]
    public void An_agent_reaches_a_point_behind_a_wall_without_passing_through_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var grid = WalledLevel();
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(-4, 0, 1);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 4f;
        // Round either end the way is about 15 m, some 4 s at this speed, so the 15 s limit below
        // leaves ample slack.
        agent.Destination = new Vector3(4, 0, -1);
        var goal = new Vector3(4, 0, -1);
        float previousX = walker.Transform.Position.X;
        bool reached = host.RunUntil(() =>
        {
            var p = walker.Transform.Position;
            Assert.True(grid.IsWalkable(p), $"the agent stood in the wall's cells at {p}");
            // A change of sign in x between two checks means the agent passed the wall's plane,
            // which is allowed only beyond its ends. This catches a jump across that the cell
            // check on single positions would miss.
            Assert.False(MathF.Sign(previousX) != MathF.Sign(p.X) && MathF.Abs(p.Z) < 6.2f, $"the agent crossed the wall at {p}");
            previousX = p.X;
            return Vector3.Distance(p, goal) < 0.1f;
        }, 15f);
        Assert.True(reached, $"agent stopped at {walker.Transform.Position}");
        // The run ends within 0.1 m of the goal; the extra half second lets the agent close to
        // 0.05 m and come to rest.
        host.RunFor(0.5f);
        Assert.True(agent.Settled);
        Assert.True(Vector3.Distance(walker.Transform.Position, goal) < 0.05f);
        Assert.True(agent.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Three_hundred_agents_sent_to_one_point_settle_with_no_two_closer_than_half_a_metre()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Engine.Navigation.Current.Grid = NavGrid.Open(new Vector3(-30, 0, -30), new Vector3(30, 0, 30));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("a" + i);
            // Successive agents stand about 137.5 degrees apart on ten rings from 8 m to 21.5 m,
            // so they come from all sides and each has to travel to get inside the 8 m disc
            // checked below.
            float angle = i * 2.399963f, r = 8f + (i % 10) * 1.5f;
            o.Transform.Position = new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
            var a = o.AddComponent<NavAgent>();
            a.Radius = 0.3f;
            a.Destination = Vector3.Zero;
            agents.Add(a);
        }
        host.RunFor(20f);
        var positions = agents.Select(a => a.Transform.Position).ToArray();
        float closest = float.MaxValue;
        for (int i = 0; i < positions.Length; i++)
        for (int j = i + 1; j < positions.Length; j++)
            closest = MathF.Min(closest, Vector3.Distance(positions[i], positions[j]));
        // Two radii of 0.3 would touch at 0.6 m, so the crowd may keep up to 0.1 m of overlap.
        Assert.True(closest >= 0.5f, $"closest pair {closest}");
        // They gathered: all within a disc that 300 agents of 0.6 m fill loosely, and they stand still.
        Assert.All(positions, p => Assert.True(p.Length() < 8f, $"straggler at {p}"));
        float fastest = agents.Max(a => a.Velocity.Length());
        Assert.True(fastest < 0.5f, $"still moving at {fastest}");
    }

    [Fact]
    public void With_position_updates_off_the_next_position_goes_on_toward_the_destination_and_can_be_set_back()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("human");
        var agent = o.AddComponent<NavAgent>();
        // With this off the simulation goes on in NextPosition alone, and the transform must stay
        // exactly where it was.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Speed = 2f;
        agent.Destination = new Vector3(10, 0, 0);
        host.RunFor(1f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        // One second at 2 m/s is at most 2 m; the lower bound leaves room for speeding up. The
        // second after that adds a full 2 m to both bounds.
        Assert.InRange(agent.NextPosition.X, 1.2f, 2.1f);
        host.RunFor(1f);
        Assert.InRange(agent.NextPosition.X, 3.2f, 4.1f);

        // After a ragdoll the owner puts the simulation back where the body lies.
        o.Transform.Position = new Vector3(0, 0, 5);
        agent.NextPosition = o.Transform.Position;
        host.Step();
        // One step of 0.02 s at 2 m/s covers 0.04 m, so the agent must still be next to the
        // position just set.
        Assert.True(agent.NextPosition.Z > 4.9f && agent.NextPosition.X < 0.2f);
    }

    [Fact]
    public void Stopping_resuming_warping_acceleration_and_stopping_distance()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("walker");
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 3f;
        agent.Acceleration = 3f;
        agent.StoppingDistance = 1f;
        agent.Destination = new Vector3(0, 0, 20);
        host.RunFor(0.5f);
        Assert.InRange(agent.Velocity.Length(), 1.2f, 1.8f); // half a second at 3 m/s²
        host.RunFor(1f);
        // Full speed takes 3 / 3 = 1 s and 1.5 s have passed, so the speed must be held at its
        // limit.
        Assert.Equal(3f, agent.Velocity.Length(), 1);

        agent.IsStopped = true;
        var stoppedAt = o.Transform.Position;
        host.RunFor(1f);
        // Exact equality: a stopped agent does not coast, even from full speed.
        Assert.Equal(stoppedAt, o.Transform.Position);
        agent.IsStopped = false;
        host.RunFor(12f);
        // The goal at z = 20 less the stopping distance of 1 gives 19. About 16 m were left at 3
        // m/s, so 12 s are plenty.
        Assert.InRange(o.Transform.Position.Z, 18.7f, 19.2f);
        Assert.True(agent.Settled);
        Assert.True(o.Transform.Forward.Z > 0.9f, "the agent turned its object along its way");

        // Warp acts at once: position and velocity are read without a step in between.
        agent.Warp(new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0, 5), o.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Separation_pushes_the_same_pairs_in_the_same_order_as_a_pass_over_every_pair()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var nav = Engine.Navigation.Current;
        // Packed clusters whose cells fall on the same buckets (far apart, on both sides of zero), agents standing
        // on one another, a stray on its own and a few radii.
        var rng = new Random(7);
        var start = new List<Vector3>();
        foreach (var (cx, cz) in new[] { (0f, 0f), (32f, 0f), (-64f, 96f), (-0.5f, -1000.5f) })
            for (int i = 0; i < 60; i++)
                start.Add(new Vector3(cx + (float)rng.NextDouble() * 3f, 0, cz + (float)rng.NextDouble() * 3f));
        start.Add(new Vector3(5, 0, 5));
        start.Add(new Vector3(5, 0, 5));
        start.Add(new Vector3(-7.25f, 0, 300f));
        // Radii run from 0.2 to 0.5, so two agents touch at 1 m at the most, the width of a cell,
        // which is why the neighbouring cells are enough.
        float[] radii = start.Select((_, i) => 0.2f + (i % 4) * 0.1f).ToArray();
        var agents = new List<NavAgent>();
        for (int i = 0; i < start.Count; i++)
        {
            var o = new SceneObject("a" + i);
            o.Transform.Position = start[i];
            // No destination is set, so separation is the only thing the reference has to
            // reproduce.
            var a = o.AddComponent<NavAgent>();
            a.Radius = radii[i];
            agents.Add(a);
        }
        // Carried from frame to frame and not read back from the agents, so an early difference is
        // not hidden later.
        var expected = start.Select(p => (p.X, p.Z)).ToArray();
        for (int frame = 0; frame < 3; frame++)
        {
            nav.Step(0.02f);
            // EveryPair does its work in the condition: passes end at the limit or after the first
            // one that moves nothing.
            for (int pass = 0; pass < nav.SeparationPasses && EveryPair(expected, radii); pass++) { }
            for (int i = 0; i < agents.Count; i++)
                Assert.Equal(new Vector3(expected[i].X, 0, expected[i].Z), agents[i].NextPosition);
        }
    }

    // One pass the plain way, over every pair: by agent, its 3 x 3 cells in turn, and in each cell the later agents by
    // falling index; the others' cells are where they stood at the pass's start. True when anything moved.
    private static bool EveryPair((float X, float Z)[] p, float[] radius)
    {
        int n = p.Length;
        // Floor, not a plain cast, keeps cells even across zero: -0.5 falls in cell -1, where a
        // cast would give 0.
        var cells = p.Select(q => ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Z))).ToArray();
        bool moved = false;
        for (int i = 0; i < n; i++)
        {
            // Taken from where the agent stands now, after pushes by earlier agents in this pass,
            // unlike the cells of the others.
            int acx = (int)MathF.Floor(p[i].X), acz = (int)MathF.Floor(p[i].Z);
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            for (int j = n - 1; j > i; j--)
            {
                if (cells[j] != (acx + dx, acz + dz)) continue;
                float ddx = p[j].X - p[i].X, ddz = p[j].Z - p[i].Z;
                float min = radius[i] + radius[j];
                float d2 = ddx * ddx + ddz * ddz;
                // Squared distances avoid a root for pairs that are apart; agents that just touch
                // are not pushed.
                if (d2 >= min * min) continue;
                float d = MathF.Sqrt(d2);
                // Agents on one spot have no direction between them, so one is made from the
                // index: i = 0 gives (1, 0). It has to match the tested code, or the positions
                // differ.
                float nx = d > 1e-5f ? ddx / d : MathF.Cos(i * 2.399f), nz = d > 1e-5f ? ddz / d : MathF.Sin(i * 2.399f);
                // Each side takes half the overlap: radii of 0.3 and 0.3 at a distance of 0.4 give
                // k = 0.1, which leaves them 0.6 apart.
                float k = (min - d) * 0.5f;
                // Written back at once, so the next j is measured from the moved position;
                // gathering the pushes first would change the result.
                p[i] = (p[i].X - nx * k, p[i].Z - nz * k);
                p[j] = (p[j].X + nx * k, p[j].Z + nz * k);
                moved = true;
            }
        }
        return moved;
    }
}
