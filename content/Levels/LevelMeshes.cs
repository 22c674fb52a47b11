using System.Numerics;
using Engine;

namespace Glimmoth.Content.Levels;

/// <summary>
/// The meshes of a level's ground, walls and scenery. Walls and scenery are made once per size and shared by
/// every level that uses them; a ground block's top depends on what lies round it, so each block makes its own.
/// Ground blocks and walls carry two sub-meshes, the top first and the sides second, so each takes two shared
/// materials.
/// </summary>
public static class LevelMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    /// <summary>
    /// A block of ground centred on its origin, whose top is at y 0 and whose four sides run down to −depth
    /// (no bottom); side v runs 1 at the top to 0 at the foot. The top is laid in tiles of about two metres on
    /// the world's grid, every other one a shade darker, and those along an edge that drops to the water (not one
    /// that meets more ground, <paramref name="isGround"/> tells which) darker still, so the ground reads as one
    /// surface however it is cut into blocks and its edges show from afar. Texture coordinates are in metres / 4
    /// on the world's grid, so paint masks and patterns keep one scale across blocks.
    /// </summary>
    public static Mesh Platform(float centerX, float centerZ, float width, float length, float depth, Func<float, float, bool> isGround)
    {
        var b = new MeshBuilder("Ground");
        float w = width / 2f, l = length / 2f;
        float x0w = centerX - w, x1w = centerX + w, z0w = centerZ - l, z1w = centerZ + l;
        var xs = Cuts(x0w, x1w);
        var zs = Cuts(z0w, z1w);
        for (int i = 0; i + 1 < xs.Count; i++)
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            float ax = xs[i], bx = xs[i + 1], az = zs[j], bz = zs[j + 1];
            int ti = (int)MathF.Floor((ax + bx) / 2f / TileSize), tj = (int)MathF.Floor((az + bz) / 2f / TileSize);
            float shade = ((ti + tj) % 2 + 2) % 2 == 0 ? 1f : TileShade;
            // A tile whose edge drops to the water or into a hole is a rim tile; one that meets more ground is not.
            bool rim = Edge(ax, bx, az, bz, isGround);
            if (rim) shade *= RimShade;
            b.Quad(new Vector3(ax - centerX, 0, az - centerZ), new Vector3(ax - centerX, 0, bz - centerZ), new Vector3(bx - centerX, 0, bz - centerZ),
                new Vector3(bx - centerX, 0, az - centerZ), Vec3.Up, new Vector2(ax, az) / 4f, new Vector2(bx, bz) / 4f, new Color(shade, shade, shade, 1f));
        }
        b.NextSubMesh();
        Sides(b, w, l, 0f, -depth);
        return b.Build();
    }

    // Tile edges: the block's own edges and the world's grid lines between them, leaving out slivers.
    private static List<float> Cuts(float from, float to)
    {
        var list = new List<float> { from };
        for (float g = MathF.Floor(from / TileSize + 1f) * TileSize; g < to - 0.3f; g += TileSize)
            if (g - list[^1] >= 0.3f) list.Add(g);
        list.Add(to);
        return list;
    }

    // Whether ground is missing just past any of a tile's four edges.
    private static bool Edge(float ax, float bx, float az, float bz, Func<float, float, bool> isGround)
    {
        const float probe = 0.05f;
        float mx = (ax + bx) / 2f, mz = (az + bz) / 2f;
        return !isGround(ax - probe, mz) || !isGround(bx + probe, mz) || !isGround(mx, az - probe) || !isGround(mx, bz + probe);
    }

    /// <summary>Edge of a ground tile, in metres.</summary>
    public const float TileSize = 2f;
    /// <summary>Brightness of every other tile.</summary>
    public const float TileShade = 0.95f;
    /// <summary>Brightness of the tiles along the ground's rim.</summary>
    public const float RimShade = 0.9f;

    /// <summary>A box standing on y 0 with its footprint centred: the top first, then the four sides.</summary>
    public static Mesh Wall(Vector3 size) => Cached(FormattableString.Invariant($"Wall {size.X}x{size.Y}x{size.Z}"), () =>
    {
        var b = new MeshBuilder("Wall");
        float w = size.X / 2f, d = size.Z / 2f, h = size.Y;
        b.Quad(new Vector3(-w, h, -d), new Vector3(-w, h, d), new Vector3(w, h, d), new Vector3(w, h, -d), Vec3.Up, Vector2.Zero, Vector2.One);
        b.NextSubMesh();
        Sides(b, w, d, h, 0f);
        return b.Build();
    });

    /// <summary>The bonus gun's stand: a base plate and a column <paramref name="height"/> tall (sub-mesh 0), a collar at its top (sub-mesh 1).</summary>
    public static Mesh GunStand(float height) => Cached(FormattableString.Invariant($"GunStand {height}"), () =>
    {
        var b = new MeshBuilder("Gun Stand");
        var cylinder = Primitives.Shared("Cylinder"); // radius 0.5, two tall
        b.Append(cylinder, Matrix4x4.CreateScale(1.3f, 0.06f, 1.3f) * Matrix4x4.CreateTranslation(0, 0.06f, 0));
        b.Append(cylinder, Matrix4x4.CreateScale(0.42f, height / 2f, 0.42f) * Matrix4x4.CreateTranslation(0, height / 2f, 0));
        b.NextSubMesh();
        b.Append(cylinder, Matrix4x4.CreateScale(0.7f, 0.08f, 0.7f) * Matrix4x4.CreateTranslation(0, height, 0));
        return b.Build();
    });

    /// <summary>A flat water sheet whose ripple texture repeats every <paramref name="tile"/> metres.</summary>
    public static Mesh Water(float width, float depth, float tile) => Cached(FormattableString.Invariant($"Water {width}x{depth}/{tile}"), () =>
    {
        var b = new MeshBuilder("Water");
        float w = width / 2f, d = depth / 2f;
        b.Quad(new Vector3(-w, 0, -d), new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, 0, -d), Vec3.Up,
            Vector2.Zero, new Vector2(width / tile, depth / tile));
        return b.Build();
    });

    /// <summary>An upright band facing −z (toward the camera), its foot at y 0; v runs 0 at the foot to 1 at the top.</summary>
    public static Mesh FogBand(float width, float height) => Cached(FormattableString.Invariant($"Fog {width}x{height}"), () =>
    {
        var b = new MeshBuilder("Fog");
        float w = width / 2f;
        b.Quad(new Vector3(-w, 0, 0), new Vector3(-w, height, 0), new Vector3(w, height, 0), new Vector3(w, 0, 0), Vec3.Back,
            Vector2.Zero, Vector2.One);
        return b.Build();
    });

    // The four sides of an x-z rectangle from height top down to height bottom, facing outward.
    private static void Sides(MeshBuilder b, float w, float l, float top, float bottom)
    {
        void Side(Vector3 a, Vector3 c, Vector3 n) =>
            b.Quad(new Vector3(a.X, bottom, a.Z), new Vector3(a.X, top, a.Z), new Vector3(c.X, top, c.Z), new Vector3(c.X, bottom, c.Z), n,
                Vector2.Zero, Vector2.One);
        Side(new Vector3(w, 0, -l), new Vector3(-w, 0, -l), Vec3.Back);
        Side(new Vector3(-w, 0, l), new Vector3(w, 0, l), Vec3.Forward);
        Side(new Vector3(-w, 0, -l), new Vector3(-w, 0, l), Vec3.Left);
        Side(new Vector3(w, 0, l), new Vector3(w, 0, -l), Vec3.Right);
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var mesh)) s_cache[key] = mesh = make();
            return mesh;
        }
    }
}
