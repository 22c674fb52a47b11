using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Traps;

/// <summary>The generated meshes of the traps, made once per size. Each has two sub-meshes (two materials) unless noted.</summary>
internal static class TrapMeshes
{
    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    private static Matrix4x4 At(Vector3 scale, Vector3 euler, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    private static Mesh Box => Primitives.Shared("Box");
    private static Mesh Cylinder => Primitives.Shared("Cylinder"); // radius 0.5, two tall, along y

    /// <summary>
    /// A saw blade in its own y-z plane (it spins about x): a thin disc with a ring of teeth (sub-mesh 0) and a
    /// hub on both faces (sub-mesh 1).
    /// </summary>
    public static Mesh SawBlade(float radius) => Cached(FormattableString.Invariant($"SawBlade {radius}"), () =>
    {
        var b = new MeshBuilder("Saw Blade");
        b.Append(Cylinder, At(new Vector3(radius * 2f, 0.03f, radius * 2f), new Vector3(0, 0, 90), Vector3.Zero));
        const int teeth = 16;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            float rad = a * MathF.PI / 180f;
            var at = new Vector3(0f, MathF.Cos(rad) * radius, MathF.Sin(rad) * radius);
            b.Append(Box, At(new Vector3(0.05f, 0.17f, 0.17f), new Vector3(a + 45f, 0, 0), at), new Color(0.85f, 0.85f, 0.85f));
        }
        b.NextSubMesh();
        b.Append(Cylinder, At(new Vector3(radius * 1.1f, 0.06f, radius * 1.1f), new Vector3(0, 0, 90), Vector3.Zero));
        b.Append(Cylinder, At(new Vector3(0.14f, 0.09f, 0.14f), new Vector3(0, 0, 90), Vector3.Zero), new Color(0.6f, 0.6f, 0.6f));
        return b.Build();
    });

    /// <summary>The saw's slot: a dark groove along x with a housing at each end (sub-mesh 0) and bright lips (sub-mesh 1).</summary>
    public static Mesh Slot(float length, float width) => Cached(FormattableString.Invariant($"Slot {length}x{width}"), () =>
    {
        var b = new MeshBuilder("Saw Slot");
        b.Append(Box, At(new Vector3(length, 0.02f, width), default, new Vector3(0, 0.01f, 0)));
        foreach (float side in new[] { -1f, 1f })
            b.Append(Box, At(new Vector3(0.42f, 0.34f, width + 0.3f), default, new Vector3(side * (length / 2f + 0.05f), 0.17f, 0)));
        b.NextSubMesh();
        foreach (float side in new[] { -1f, 1f })
            b.Append(Box, At(new Vector3(length, 0.03f, 0.06f), default, new Vector3(0, 0.015f, side * (width / 2f + 0.03f))));
        return b.Build();
    });

    /// <summary>
    /// A floor panel of the given size centred on its origin (sub-mesh 0), with dark stripes across its top
    /// (sub-mesh 1) and a lip along its hinge side (<paramref name="side"/> −1 hinges on −x).
    /// </summary>
    public static Mesh Panel(Vector3 size, float side) => Cached(FormattableString.Invariant($"Panel {size.X}x{size.Y}x{size.Z} {side}"), () =>
    {
        var b = new MeshBuilder("Floor Panel");
        b.Append(Box, At(size, default, Vector3.Zero));
        b.NextSubMesh();
        int stripes = Math.Max(2, (int)MathF.Round(size.Z / 0.75f));
        for (int i = 0; i < stripes; i++)
        {
            float z = -size.Z / 2f + (i + 0.5f) * size.Z / stripes;
            b.Append(Box, At(new Vector3(size.X * 0.8f, 0.01f, 0.16f), default, new Vector3(0, size.Y / 2f + 0.004f, z)));
        }
        b.Append(Box, At(new Vector3(0.08f, 0.012f, size.Z), default, new Vector3(side * (size.X / 2f - 0.04f), size.Y / 2f + 0.006f, 0)));
        return b.Build();
    });

    /// <summary>A hazard frame round a hole of <paramref name="width"/> by <paramref name="length"/>: orange and dark blocks in turn.</summary>
    public static Mesh Rim(float width, float length, float band) => Cached(FormattableString.Invariant($"Rim {width}x{length}/{band}"), () =>
    {
        var b = new MeshBuilder("Trap Rim");
        var pieces = new List<(Vector3 Size, Vector3 At, bool Dark)>();
        void Edge(Vector3 from, Vector3 to, bool alongX)
        {
            float len = Vector3.Distance(from, to);
            int n = Math.Max(3, (int)MathF.Round(len / 0.45f));
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Lerp(from, to, (i + 0.5f) / n);
                var s = alongX ? new Vector3(len / n, 0.025f, band) : new Vector3(band, 0.025f, len / n);
                pieces.Add((s, p, i % 2 == 1));
            }
        }
        float w = width / 2f + band / 2f, l = length / 2f + band / 2f;
        Edge(new Vector3(-w - band / 2f, 0.012f, -l), new Vector3(w + band / 2f, 0.012f, -l), true);
        Edge(new Vector3(-w - band / 2f, 0.012f, l), new Vector3(w + band / 2f, 0.012f, l), true);
        Edge(new Vector3(-w, 0.012f, -l + band / 2f), new Vector3(-w, 0.012f, l - band / 2f), false);
        Edge(new Vector3(w, 0.012f, -l + band / 2f), new Vector3(w, 0.012f, l - band / 2f), false);
        foreach (bool dark in new[] { false, true })
        {
            if (dark) b.NextSubMesh();
            foreach (var piece in pieces)
                if (piece.Dark == dark) b.Append(Box, At(piece.Size, default, piece.At));
        }
        return b.Build();
    });

    /// <summary>
    /// A wall standing on y 0, its footprint centred: the body (sub-mesh 0), a base band (sub-mesh 1) and hazard
    /// stripes near its top (sub-mesh 2).
    /// </summary>
    public static Mesh StripedWall(Vector3 size) => Cached(FormattableString.Invariant($"StripedWall {size.X}x{size.Y}x{size.Z}"), () =>
    {
        var b = new MeshBuilder("Trap Wall");
        b.Append(Box, At(size, default, new Vector3(0, size.Y / 2f, 0)));
        b.NextSubMesh();
        b.Append(Box, At(new Vector3(size.X + 0.04f, 0.22f, size.Z + 0.04f), default, new Vector3(0, 0.11f, 0)));
        b.NextSubMesh();
        float band = MathF.Min(0.3f, size.Y * 0.2f);
        int stripes = Math.Max(1, (int)MathF.Round(size.X / 0.55f));
        for (int i = 0; i < stripes; i++)
        {
            float x = -size.X / 2f + (i + 0.5f) * size.X / stripes;
            b.Append(Box, At(new Vector3(size.X / stripes * 0.5f, band, size.Z + 0.02f), default, new Vector3(x, size.Y - band, 0)));
        }
        return b.Build();
    });

    /// <summary>An upright hoop in the x-y plane (it spins about z), of twelve blocks in two materials by turns.</summary>
    public static Mesh Hoop(float radius, float thickness) => Cached(FormattableString.Invariant($"Hoop {radius}/{thickness}"), () =>
    {
        var b = new MeshBuilder("Hoop");
        const int n = 12;
        float segment = 2f * MathF.PI * radius / n;
        foreach (int part in new[] { 0, 1 })
        {
            if (part == 1) b.NextSubMesh();
            for (int i = part; i < n; i += 2)
            {
                float a = i * 360f / n;
                float rad = a * MathF.PI / 180f;
                var at = new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0f);
                b.Append(Box, At(new Vector3(thickness, segment * 1.05f, thickness * 1.4f), new Vector3(0, 0, a), at));
            }
        }
        return b.Build();
    });

    /// <summary>The laser's post: a base and a pillar (sub-mesh 0) with a glowing band where the beam leaves it (sub-mesh 1).</summary>
    public static Mesh LaserPost(float beamHeight) => Cached(FormattableString.Invariant($"LaserPost {beamHeight}"), () =>
    {
        var b = new MeshBuilder("Laser Post");
        b.Append(Cylinder, At(new Vector3(0.9f, 0.06f, 0.9f), default, new Vector3(0, 0.06f, 0)));
        float top = beamHeight + 0.35f;
        b.Append(Cylinder, At(new Vector3(0.5f, top / 2f, 0.5f), default, new Vector3(0, top / 2f, 0)));
        b.Append(Cylinder, At(new Vector3(0.62f, 0.05f, 0.62f), default, new Vector3(0, top, 0)), new Color(0.7f, 0.7f, 0.7f));
        b.NextSubMesh();
        b.Append(Cylinder, At(new Vector3(0.56f, 0.07f, 0.56f), default, new Vector3(0, beamHeight, 0)));
        return b.Build();
    });

    /// <summary>A glowing beam along x, centred: two crossed bands and a brighter core (one sub-mesh, drawn additively).</summary>
    public static Mesh Beam(float length) => Cached(FormattableString.Invariant($"Beam {length}"), () =>
    {
        var b = new MeshBuilder("Laser Beam");
        float h = length / 2f;
        void Band(float w, Color c)
        {
            b.Quad(new Vector3(-h, 0, -w), new Vector3(-h, 0, w), new Vector3(h, 0, w), new Vector3(h, 0, -w), Vec3.Up, Vector2.Zero, Vector2.One, c);
            b.Quad(new Vector3(-h, -w, 0), new Vector3(-h, w, 0), new Vector3(h, w, 0), new Vector3(h, -w, 0), Vec3.Back, Vector2.Zero, Vector2.One, c);
        }
        Band(0.13f, new Color(0.45f, 0.45f, 0.45f));
        Band(0.045f, Color.White);
        return b.Build();
    });
}
