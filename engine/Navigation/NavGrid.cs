using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine;

/// <summary>
/// A walkable grid over a level, built once when the level loads from the colliders of its ground and its
/// obstacles (ray down to find the ground, overlap to find what stands on it, obstacles widened by the agent
/// radius). It answers paths (A* over eight neighbours, then shortened by line of sight) and distance fields
/// toward a destination that whole crowds share.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;

    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    public NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        if (!(cellSize > 0f) || width <= 0 || depth <= 0) throw new ArgumentException("A grid needs a positive cell size and extent.");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
    }

    /// <summary>Builds a grid over the x-z box [min, max] from the physics world's colliders.</summary>
    public static NavGrid Build(Vector3 min, Vector3 max, NavBuildSettings? settings = null)
    {
        settings ??= new NavBuildSettings();
        var world = PhysicsWorld.Current;
        float cs = settings.CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        var grid = new NavGrid(new Vector2(min.X, min.Z), cs, w, d);
        var buffer = new Collider[8];
        float top = max.Y + 2f;
        float length = top - min.Y + 4f;
        int either = settings.GroundMask | settings.ObstacleMask;
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            var c = grid.CellCenter(x, z);
            int i = z * w + x;
            if (!world.Raycast(new Vector3(c.X, top, c.Y), -Vec3.Up, out var hit, length, either)) continue;
            if ((settings.GroundMask & (1 << hit.SceneObject.Layer)) == 0) continue;
            float y = hit.Point.Y;
            grid._height[i] = y;
            bool blocked = false;
            for (float h = settings.AgentRadius + 0.05f; h <= settings.AgentHeight && !blocked; h += settings.AgentRadius * 1.5f)
                blocked = world.OverlapSphere(new Vector3(c.X, y + h, c.Y), settings.AgentRadius, buffer, settings.ObstacleMask, hitTriggers: false) > 0;
            grid._walkable[i] = !blocked;
        }
        return grid;
    }

    /// <summary>Builds a grid over the ground colliders found below <paramref name="levelRoot"/>.</summary>
    public static NavGrid Build(SceneObject levelRoot, NavBuildSettings? settings = null)
    {
        settings ??= new NavBuildSettings();
        PhysicsWorld.Current.Flush();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in levelRoot.GetComponentsInChildren<Collider>())
        {
            if ((settings.GroundMask & (1 << c.SceneObject.Layer)) == 0 || c.Shape == null) continue;
            var box = c.Shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToV());
            max = Vector3.Max(max, box.Max.ToV());
        }
        if (min.X > max.X) throw new InvalidOperationException($"'{levelRoot.Name}' has no ground collider to build a walkable grid on.");
        return Build(min, max, settings);
    }

    /// <summary>A grid with every cell walkable at height 0 (open ground).</summary>
    public static NavGrid Open(Vector3 min, Vector3 max, float cellSize = 0.5f)
    {
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        var grid = new NavGrid(new Vector2(min.X, min.Z), cellSize, w, d);
        Array.Fill(grid._walkable, true);
        return grid;
    }

    public int CellCount => _walkable.Length;

    public int WalkableCount => _walkable.Count(static b => b);

    public Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector3 CellPoint(int index) => new(Origin.X + (index % Width + 0.5f) * CellSize, _height[index], Origin.Y + (index / Width + 0.5f) * CellSize);

    /// <summary>The cell index under a point, or -1 outside the grid.</summary>
    public int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    public bool IsWalkable(int cell) => cell >= 0 && cell < _walkable.Length && _walkable[cell];

    public bool IsWalkable(Vector3 p) => IsWalkable(CellOf(p));

    public void SetWalkable(int x, int z, bool walkable, float height = 0f)
    {
        _walkable[z * Width + x] = walkable;
        _height[z * Width + x] = height;
    }

    /// <summary>Ground height under a point (0 outside the grid).</summary>
    public float HeightAt(Vector3 p)
    {
        int c = CellOf(p);
        return c < 0 ? 0f : _height[c];
    }

    /// <summary>The walkable cell nearest a point (searching outward ring by ring), or -1 when none is within reach.</summary>
    public int NearestWalkable(Vector3 p, int maxRings = 16)
    {
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= maxRings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                var c = CellCenter(x, z);
                float dd = (c.X - p.X) * (c.X - p.X) + (c.Y - p.Z) * (c.Y - p.Z);
                if (dd < bestD)
                {
                    bestD = dd;
                    best = i;
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>True when every cell a straight walk from a to b crosses is walkable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float x0 = (a.X - Origin.X) / CellSize, z0 = (a.Z - Origin.Y) / CellSize;
        float x1 = (b.X - Origin.X) / CellSize, z1 = (b.Z - Origin.Y) / CellSize;
        int ix = (int)MathF.Floor(x0), iz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tx = dx > 0 ? (ix + 1 - x0) * tdx : dx < 0 ? (x0 - ix) * tdx : float.MaxValue;
        float tz = dz > 0 ? (iz + 1 - z0) * tdz : dz < 0 ? (z0 - iz) * tdz : float.MaxValue;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            if (ix < 0 || iz < 0 || ix >= Width || iz >= Depth || !_walkable[iz * Width + ix]) return false;
            if (ix == ex && iz == ez) return true;
            // The segment ends inside this cell (its end may sit on a cell border).
            if (MathF.Min(tx, tz) >= 1f) return true;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line squeezes past a wall's edge.
                if (!IsWalkableXZ(ix + sx, iz) || !IsWalkableXZ(ix, iz + sz)) return false;
                ix += sx;
                iz += sz;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                ix += sx;
                tx += tdx;
            }
            else
            {
                iz += sz;
                tz += tdz;
            }
        }
        return false;
    }

    private bool IsWalkableXZ(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    private static readonly (int Dx, int Dz, float Cost)[] s_steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    ];

    /// <summary>
    /// A path of corner points from <paramref name="from"/> to <paramref name="to"/> (both moved onto the
    /// nearest walkable cell), written into <paramref name="corners"/>. False when no path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        int start = IsWalkable(from) ? CellOf(from) : NearestWalkable(from);
        int goal = IsWalkable(to) ? CellOf(to) : NearestWalkable(to);
        if (start < 0 || goal < 0) return false;
        Vector3 end = CellOf(to) == goal ? to with { Y = _height[goal] } : CellPoint(goal);
        Vector3 begin = CellOf(from) == start ? from : CellPoint(start);
        if (start == goal || LineOfSight(begin, end))
        {
            corners.Add(begin);
            corners.Add(end);
            return true;
        }
        var cameFrom = new int[_walkable.Length];
        var cost = new float[_walkable.Length];
        Array.Fill(cost, float.MaxValue);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0f;
        cameFrom[start] = -1;
        int gx = goal % Width, gz = goal / Width;
        open.Enqueue(start, 0f);
        bool found = false;
        while (open.TryDequeue(out int cell, out float priority))
        {
            if (cell == goal)
            {
                found = true;
                break;
            }
            int x = cell % Width, z = cell / Width;
            if (priority - Octile(x, z, gx, gz) > cost[cell] + 1e-4f) continue;
            foreach (var (sx, sz, c) in s_steps)
            {
                int nx = x + sx, nz = z + sz;
                if (!IsWalkableXZ(nx, nz)) continue;
                if (sx != 0 && sz != 0 && (!IsWalkableXZ(x + sx, z) || !IsWalkableXZ(x, z + sz))) continue;
                int n = nz * Width + nx;
                float nc = cost[cell] + c;
                if (nc >= cost[n]) continue;
                cost[n] = nc;
                cameFrom[n] = cell;
                open.Enqueue(n, nc + Octile(nx, nz, gx, gz));
            }
        }
        if (!found) return false;
        var cells = new List<int>();
        for (int c = goal; c != -1; c = cameFrom[c]) cells.Add(c);
        cells.Reverse();
        Smooth(begin, end, cells, corners);
        return true;
    }

    private static float Octile(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    // Keeps only the cells where the way must turn: from each corner, the farthest cell still in sight.
    private void Smooth(Vector3 begin, Vector3 end, List<int> cells, List<Vector3> corners)
    {
        corners.Add(begin);
        Vector3 anchor = begin;
        int i = 0;
        while (i < cells.Count - 1)
        {
            int far = i + 1;
            for (int j = cells.Count - 1; j > i; j--)
            {
                Vector3 p = j == cells.Count - 1 ? end : CellPoint(cells[j]);
                if (LineOfSight(anchor, p))
                {
                    far = j;
                    break;
                }
            }
            anchor = far == cells.Count - 1 ? end : CellPoint(cells[far]);
            corners.Add(anchor);
            i = far;
        }
        if (corners[^1] != end) corners.Add(end);
    }

    /// <summary>Walking distance from every cell to a goal cell (8 neighbours, no corner cutting); unreachable cells get +infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DistanceField(int goal, float[] distance, PriorityQueue<int, float> open)
    {
        Array.Fill(distance, float.PositiveInfinity);
        open.Clear();
        if (goal < 0) return;
        distance[goal] = 0f;
        open.Enqueue(goal, 0f);
        while (open.TryDequeue(out int cell, out float d))
        {
            if (d > distance[cell]) continue;
            int x = cell % Width, z = cell / Width;
            foreach (var (sx, sz, c) in s_steps)
            {
                int nx = x + sx, nz = z + sz;
                if (!IsWalkableXZ(nx, nz)) continue;
                if (sx != 0 && sz != 0 && (!IsWalkableXZ(x + sx, z) || !IsWalkableXZ(x, z + sz))) continue;
                int n = nz * Width + nx;
                float nd = d + c;
                if (nd >= distance[n]) continue;
                distance[n] = nd;
                open.Enqueue(n, nd);
            }
        }
    }

    /// <summary>The neighbour of a cell that is nearest the goal of a distance field, or -1 at a dead end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int Downhill(int cell, float[] distance)
    {
        int x = cell % Width, z = cell / Width;
        int best = -1;
        float bestD = distance[cell];
        foreach (var (sx, sz, c) in s_steps)
        {
            int nx = x + sx, nz = z + sz;
            if (!IsWalkableXZ(nx, nz)) continue;
            if (sx != 0 && sz != 0 && (!IsWalkableXZ(x + sx, z) || !IsWalkableXZ(x, z + sz))) continue;
            int n = nz * Width + nx;
            if (distance[n] < bestD)
            {
                bestD = distance[n];
                best = n;
            }
        }
        return best;
    }
}
