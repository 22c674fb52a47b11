/*
 * Builds simple solid meshes from code and caches one standard-size copy of each kind. Each shape
 * method fills its own MeshBuilder with vertices, normals and texture coordinates, then returns
 * what Build gives. Box, Plane and Quad are made of separate quads, while Sphere, Capsule and the
 * side of Cylinder lay down rows of vertices from index 0 and let Grid join them. Shared is the
 * cached way in, and the only shared state is its dictionary; direct calls to the shape methods
 * build a new mesh.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Generated primitive meshes, centred on their origin: box, sphere, capsule (along y), cylinder (along y),
/// plane (facing +y) and quad (facing −z, toward a camera that looks along +z). Every triangle is wound so
/// that it faces the way its normals point.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<string, Mesh> s_shared = new();

    /// <summary>A shared unit primitive ("Box", "Sphere", "Capsule", "Cylinder", "Plane", "Quad").</summary>
    public static Mesh Shared(string kind)
    {
        // Held while building too, so two threads asking at once cannot each make their own copy.
        lock (s_shared)
        {
            if (s_shared.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                "Box" => Box(Vector3.One),
                "Sphere" => Sphere(0.5f),
                "Capsule" => Capsule(0.5f, 2f),
                "Cylinder" => Cylinder(0.5f, 2f),
                "Plane" => Plane(10f, 10f),
                "Quad" => Quad(1f, 1f),
                _ => throw new ArgumentException($"Unknown primitive '{kind}'", nameof(kind)),
            };
            m.Name = kind;
            s_shared[kind] = m;
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("Box");
        Vector3 h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u × v = n for each face below, so (c-a) ordering gives the front side.
            Vector3 c = n * Vector3.Dot(h, Abs(n));
            Vector3 hu = u * Vector3.Dot(h, Abs(u)), hv = v * Vector3.Dot(h, Abs(v));
            b.Quad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n, new Vector2(0, 0), new Vector2(1, 1));
        }
        Face(Vec3.Forward, Vec3.Right, Vec3.Up);
        Face(Vec3.Back, Vec3.Left, Vec3.Up);
        Face(Vec3.Up, Vec3.Right, Vec3.Back);
        Face(Vec3.Down, Vec3.Right, Vec3.Forward);
        Face(Vec3.Right, Vec3.Back, Vec3.Up);
        Face(Vec3.Left, Vec3.Forward, Vec3.Up);
        return b.Build();
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static Mesh Plane(float width, float depth, int divisions = 1)
    {
        var b = new MeshBuilder("Plane");
        // Zero or negative divisions become one cell, which also keeps the divisions below valid.
        divisions = Math.Max(1, divisions);
        for (int i = 0; i < divisions; i++)
        for (int j = 0; j < divisions; j++)
        {
            // Both edges use the same formula, so one cell's x1 equals the next cell's x0 and no
            // gap opens. Width 10 in 4 divisions gives cell 1 the span -2.5 to 0.
            float x0 = -width / 2 + width * i / divisions, x1 = -width / 2 + width * (i + 1) / divisions;
            float z0 = -depth / 2 + depth * j / divisions, z1 = -depth / 2 + depth * (j + 1) / divisions;
            b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Vec3.Up,
                new Vector2((float)i / divisions, (float)j / divisions), new Vector2((float)(i + 1) / divisions, (float)(j + 1) / divisions));
        }
        return b.Build();
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder("Quad");
        float w = width / 2, h = height / 2;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), Vec3.Back,
            new Vector2(0, 0), new Vector2(1, 1));
        return b.Build();
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder("Sphere");
        // Rows run from the top pole (phi 0) to the bottom pole (phi π), both included.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * 2 * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, 0, rings, segments);
        return b.Build();
    }

    /// <summary>A capsule along y with total height <paramref name="height"/> (caps included).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 20, int capRings = 8)
    {
        var b = new MeshBuilder("Capsule");
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, leaving a sphere.
        float half = MathF.Max(0f, height / 2 - radius);
        int rows = 0;
        void Ring(float phi, float yOffset)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * 2 * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2((float)s / segments, 0.5f + (n.Y * radius + yOffset) / MathF.Max(height, 1e-3f)));
            }
            rows++;
        }
        for (int r = 0; r <= capRings; r++) Ring(MathF.PI / 2 * r / capRings, half);
        // The equator is laid twice, at +half and -half, and the strip Grid puts between those two
        // rows is the straight side.
        for (int r = 0; r <= capRings; r++) Ring(MathF.PI / 2 + MathF.PI / 2 * r / capRings, -half);
        Grid(b, 0, rows - 1, segments);
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder("Cylinder");
        float h = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.PI * 2 * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.PI * 2 * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2((float)s / segments, 0));
        }
        // Joins the top ring (row 0) to the bottom ring (row 1).
        Grid(b, 0, 1, segments);
        // Caps need their own rim vertices because their normals point along y, not outward as on
        // the side.
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            // Read after the centre is added, so it is the index of the first rim vertex: 51 for
            // the first cap with 24 segments.
            int first = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * 2 * s / segments;
                var p = new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius);
                b.Vertex(p, n, new Vector2(0.5f + MathF.Cos(theta) / 2, 0.5f + MathF.Sin(theta) / 2));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
        return b.Build();
    }

    private static void Grid(MeshBuilder b, int firstRow, int lastRow, int segments)
    {
        // A row holds segments + 1 vertices because of the repeated seam column; callers must lay
        // their rows that way, starting at vertex 0.
        int stride = segments + 1;
        for (int r = firstRow; r < lastRow; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * stride + s, c = (r + 1) * stride + s;
            b.Triangle(a, c, a + 1);
            b.Triangle(a + 1, c, c + 1);
        }
    }
}
