using System.Numerics;
using Engine;

namespace Glimmoth.Content.Levels;

/// <summary>
/// A level's walkable grid worked out from its file alone: a cell is walkable when its centre lies on walkable
/// ground (floor traps' holes cut out) and no wall, barrel, laser post or moving trap's reach is within an
/// agent's radius of it. For the fixed walls and barrels it gives the grid a survey of the built level's
/// colliders gives (a test holds the two together), without the thousands of ray casts and overlaps a survey
/// costs at every load; for the traps that move it is stricter than a survey of one moment: it keeps the
/// crowd off the whole ground a moving, growing or turning wall sweeps.
/// </summary>
public static class LevelGrid
{
    /// <summary>Radius of a laser trap's post.</summary>
    public const float LaserPostRadius = 0.32f;

    public static NavGrid Build(LevelFile file, float barrelRadius, NavBuildSettings? settings = null)
    {
        settings ??= new NavBuildSettings();
        var (min, max) = LevelRules.WalkableBounds(file);
        // A survey's overlap tests count contact within the physics' contact offset as touching.
        float cs = settings.CellSize, r = settings.AgentRadius + 2f * PhysicsWorld.ContactOffset;
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var grid = new NavGrid(min, cs, width, depth);
        var ground = LevelRules.BuiltGround(file).Where(b => b.Walkable).ToList();
        var fixedWalls = file.Walls.Select(w => new Footprint(w.X, w.Z, w.Width, w.Depth, w.Yaw)).ToList();
        var sweeps = TrapFootprints(file);
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            var c = grid.CellCenter(x, z);
            if (!ground.Any(b => MathF.Abs(c.X - b.X) <= b.Width / 2f && MathF.Abs(c.Y - b.Z) <= b.Length / 2f)) continue;
            bool blocked = fixedWalls.Any(w => w.Distance(c) <= r)
                           || file.Barrels.Any(b => Vector2.Distance(c, new Vector2(b.X, b.Z)) <= barrelRadius + r)
                           || file.Lasers.Any(l => Vector2.Distance(c, new Vector2(l.X, l.Z)) <= LaserPostRadius + r)
                           || sweeps.Any(s => s.Distance(c) <= r);
            grid.SetWalkable(x, z, !blocked);
        }
        return grid;
    }

    /// <summary>
    /// The ground the moving traps may cover: a moving wall's whole run, a growing wall at its full width and
    /// the disc a turning wall sweeps.
    /// </summary>
    public static List<Footprint> TrapFootprints(LevelFile file)
    {
        var list = new List<Footprint>();
        foreach (var w in file.MovingWalls)
        {
            var d = Quorvel.Glimmoth.Components.MovingWall.Direction(w.Direction) * w.Distance;
            var mid = new Vector2(w.X + d.X / 2f, w.Z + d.Z / 2f);
            list.Add(new Footprint(mid.X, mid.Y, w.Width + MathF.Abs(d.X), w.Depth + MathF.Abs(d.Z), 0f));
        }
        foreach (var w in file.ScalingWalls)
        {
            float left = w.X - w.Width / 2f, right = MathF.Max(w.X + w.Width / 2f, left + w.Scale);
            list.Add(new Footprint((left + right) / 2f, w.Z, right - left, w.Depth, 0f));
        }
        foreach (var w in file.RotatingWalls) list.Add(Footprint.Disc(w.X, w.Z, MathF.Sqrt(w.Length * w.Length / 4f + 0.09f)));
        return list;
    }

    /// <summary>A rectangle on the ground turned by a yaw (degrees, turning +z toward +x), or a disc.</summary>
    public readonly record struct Footprint(float X, float Z, float Width, float Depth, float Yaw, float Radius = -1f)
    {
        public static Footprint Disc(float x, float z, float radius) => new(x, z, 0f, 0f, 0f, radius);

        /// <summary>Distance on the ground from a point to the footprint (0 inside it).</summary>
        public float Distance(Vector2 p)
        {
            float dx = p.X - X, dz = p.Y - Z;
            if (Radius >= 0f) return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - Radius);
            float a = -Yaw * MathF.PI / 180f;
            float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a);
            float lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
            float ox = MathF.Max(0f, MathF.Abs(lx) - Width / 2f), oz = MathF.Max(0f, MathF.Abs(lz) - Depth / 2f);
            return MathF.Sqrt(ox * ox + oz * oz);
        }
    }
}
