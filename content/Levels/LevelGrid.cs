using System.Numerics;
using Engine;

namespace Glimmoth.Content.Levels;

/// <summary>
/// A level's walkable grid worked out from its file alone: a cell is walkable when its centre lies on a
/// ground block and no wall or barrel stands within an agent's radius of it. It gives the grid a survey of
/// the built level's colliders gives (a test holds the two together), without the thousands of ray casts
/// and overlaps a survey costs at every load.
/// </summary>
public static class LevelGrid
{
    public static NavGrid Build(LevelFile file, float barrelRadius, NavBuildSettings? settings = null)
    {
        settings ??= new NavBuildSettings();
        var (min, max) = LevelRules.GroundBounds(file);
        // A survey's overlap tests count contact within the physics' contact offset as touching.
        float cs = settings.CellSize, r = settings.AgentRadius + 2f * PhysicsWorld.ContactOffset;
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var grid = new NavGrid(min, cs, width, depth);
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            var c = grid.CellCenter(x, z);
            if (!file.Ground.Any(b => MathF.Abs(c.X - b.X) <= b.Width / 2f && MathF.Abs(c.Y - b.Z) <= b.Length / 2f)) continue;
            bool blocked = file.Walls.Any(w => DistanceToWall(c, w) <= r)
                           || file.Barrels.Any(b => Vector2.Distance(c, new Vector2(b.X, b.Z)) <= barrelRadius + r);
            grid.SetWalkable(x, z, !blocked);
        }
        return grid;
    }

    // Distance on the ground from a point to a wall's footprint (0 inside it).
    private static float DistanceToWall(Vector2 p, LevelFile.Wall wall)
    {
        // Into the wall's own axes: its yaw turns +z toward +x.
        float a = -wall.Yaw * MathF.PI / 180f;
        float dx = p.X - wall.X, dz = p.Y - wall.Z;
        float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a);
        float lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
        float ox = MathF.Max(0f, MathF.Abs(lx) - wall.Width / 2f), oz = MathF.Max(0f, MathF.Abs(lz) - wall.Depth / 2f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }
}
