using System.Numerics;
using Engine;

namespace Glimmoth.Content.Levels;

/// <summary>
/// The meshes of a level's ground, walls and scenery, made once per size and shared by every level that uses
/// it. Ground blocks and walls carry two sub-meshes, the top first and the sides second, so each takes two
/// shared materials.
/// </summary>
public static class LevelMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    /// <summary>A block whose top is at y 0 and whose four sides run down to −depth (no bottom); side v runs 1 at the top to 0 at the foot.</summary>
    public static Mesh Platform(float width, float length, float depth) => Cached(FormattableString.Invariant($"Platform {width}x{length}x{depth}"), () =>
    {
        var b = new MeshBuilder("Ground");
        float w = width / 2f, l = length / 2f;
        // The top is laid in tiles of about two metres, every other one a shade darker and those along the rim
        // darker still, so the ground reads as a surface and its edge over the water shows from afar. The
        // texture coordinates are in metres / 4, so paint masks and patterns keep one scale on every block.
        int nx = Math.Max(1, (int)MathF.Round(width / TileSize)), nz = Math.Max(1, (int)MathF.Round(length / TileSize));
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < nz; j++)
        {
            float x0 = -w + width * i / nx, x1 = -w + width * (i + 1) / nx;
            float z0 = -l + length * j / nz, z1 = -l + length * (j + 1) / nz;
            bool rim = i == 0 || j == 0 || i == nx - 1 || j == nz - 1;
            float shade = (i + j) % 2 == 0 ? 1f : TileShade;
            if (rim) shade *= RimShade;
            b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Vec3.Up,
                new Vector2(x0 + w, z0 + l) / 4f, new Vector2(x1 + w, z1 + l) / 4f, new Color(shade, shade, shade, 1f));
        }
        b.NextSubMesh();
        Sides(b, w, l, 0f, -depth);
        return b.Build();
    });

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
