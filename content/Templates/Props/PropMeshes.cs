using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Props;

/// <summary>The generated meshes and textures of the props and effects: rings, arrows, the barrel and the paint-splat atlas.</summary>
internal static class PropMeshes
{
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static Texture? s_splats;

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(key, out var m)) s_meshes[key] = m = make();
            return m;
        }
    }

    /// <summary>A flat ring in the x-z plane, facing up, between two radii.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 48) => Cached($"Ring {inner} {outer}", () =>
    {
        var b = new MeshBuilder("Ring");
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 D(float a) => new(MathF.Cos(a), 0, MathF.Sin(a));
            b.Quad(D(a0) * inner, D(a0) * outer, D(a1) * outer, D(a1) * inner, Vec3.Up, new Vector2(0, 0), new Vector2(1, 1));
        }
        return b.Build();
    });

    /// <summary>A flat disc in the x-z plane, facing up.</summary>
    public static Mesh Disc(float radius, int segments = 32) => Cached($"Disc {radius}", () =>
    {
        var b = new MeshBuilder("Disc");
        int c = b.Vertex(Vector3.Zero, Vec3.Up, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            int v0 = b.Vertex(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, Vec3.Up, new Vector2(0.5f + MathF.Cos(a0) / 2, 0.5f + MathF.Sin(a0) / 2));
            int v1 = b.Vertex(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, Vec3.Up, new Vector2(0.5f + MathF.Cos(a1) / 2, 0.5f + MathF.Sin(a1) / 2));
            b.Triangle(c, v0, v1);
        }
        return b.Build();
    });

    /// <summary>A chunky flat arrow lying in the x-z plane and pointing along +z, about a unit long, with some thickness.</summary>
    public static Mesh Arrow() => Cached("Arrow", () =>
    {
        var b = new MeshBuilder("Arrow");
        var outline = new Vector2[] { new(-0.16f, -0.5f), new(0.16f, -0.5f), new(0.16f, 0.05f), new(0.36f, 0.05f), new(0f, 0.5f), new(-0.36f, 0.05f), new(-0.16f, 0.05f) };
        const float h = 0.08f;
        // The top as a fan from the tip's base, the sides as quads.
        int[] top = outline.Select(p => b.Vertex(new Vector3(p.X, h, p.Y), Vec3.Up, new Vector2(p.X + 0.5f, p.Y + 0.5f))).ToArray();
        b.Triangle(top[0], top[1], top[2]);
        b.Triangle(top[0], top[2], top[6]);
        b.Triangle(top[3], top[4], top[5]);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = c - a;
            var n = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            b.Quad(new Vector3(a.X, 0, a.Y), new Vector3(a.X, h, a.Y), new Vector3(c.X, h, c.Y), new Vector3(c.X, 0, c.Y), n, Vector2.Zero, Vector2.One);
        }
        return b.Build();
    });

    /// <summary>
    /// Height of a barrel: taller than every gun's muzzle (1.2 to 1.4 above the ground) with a pellet's radius to
    /// spare, since pellets fly level at muzzle height and would pass over a shorter one.
    /// </summary>
    public const float BarrelHeight = 1.6f;

    /// <summary>
    /// An explosive barrel standing on y = 0, <see cref="BarrelHeight"/> tall: sub-mesh 0 the drum (first barrel
    /// material), sub-mesh 1 the hoops, lid and cap (second material).
    /// </summary>
    public static Mesh Barrel() => Cached("Barrel", () =>
    {
        const float h = BarrelHeight;
        var b = new MeshBuilder("Barrel");
        var cyl = Primitives.Shared("Cylinder"); // radius 0.5, height 2
        b.Append(cyl, Matrix4x4.CreateScale(0.9f, h / 2f, 0.9f) * Matrix4x4.CreateTranslation(0, h / 2f, 0));
        b.NextSubMesh();
        foreach (float y in new[] { 0.14f, h * 0.37f, h * 0.63f, h - 0.14f })
            b.Append(cyl, Matrix4x4.CreateScale(0.96f, 0.04f, 0.96f) * Matrix4x4.CreateTranslation(0, y, 0));
        b.Append(cyl, Matrix4x4.CreateScale(0.8f, 0.025f, 0.8f) * Matrix4x4.CreateTranslation(0, h + 0.015f, 0));
        b.Append(cyl, Matrix4x4.CreateScale(0.16f, 0.04f, 0.16f) * Matrix4x4.CreateTranslation(0.2f, h + 0.06f, 0.1f));
        return b.Build();
    });

    /// <summary>Three paint splats side by side, white and shaped by their alpha; the decals pick a cell and a colour each.</summary>
    public static Texture SplatAtlas()
    {
        if (s_splats != null) return s_splats;
        const int cell = 96;
        var t = new Texture("Paint Splats", cell * 3, cell);
        var rnd = new Random(17);
        for (int c = 0; c < 3; c++)
        {
            var blobs = new List<(float X, float Y, float R)> { (0.5f, 0.5f, 0.25f + 0.03f * c) };
            int n = 8 + c * 2;
            for (int i = 0; i < n; i++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, d = 0.2f + 0.2f * (float)rnd.NextDouble();
                blobs.Add((0.5f + MathF.Cos(a) * d, 0.5f + MathF.Sin(a) * d, 0.035f + 0.07f * (float)rnd.NextDouble()));
            }
            for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                float u = (x + 0.5f) / cell, v = (y + 0.5f) / cell, best = 0f;
                foreach (var (bx, by, br) in blobs)
                {
                    float d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by));
                    best = MathF.Max(best, Maths.Clamp01((br - d) / 0.015f + 0.5f));
                }
                t.SetPixel(c * cell + x, y, new Color(1, 1, 1, best));
            }
        }
        return s_splats = t;
    }
}
