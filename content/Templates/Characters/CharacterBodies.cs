using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>How finely a built character is meshed.</summary>
internal enum BodyDetail
{
    /// <summary>The unit primitives: the player, armed humans and the boss, seen close or alone.</summary>
    Full,
    /// <summary>About 1 200 triangles: the crowd at high quality.</summary>
    Crowd,
    /// <summary>About 300 triangles: the crowd at low quality.</summary>
    Low,
}

/// <summary>
/// Stylised humanoid bodies for the game's characters: the engine's humanoid builder with the game's own
/// proportions and extras, meshed for its detail level, and the few rig changes the game's components expect.
/// </summary>
internal static class CharacterBodies
{
    private static readonly Dictionary<(BodyDetail, string), Mesh> s_meshes = new();

    /// <summary>A look in one tone: the material gives the colour, the tints only shade a few parts.</summary>
    public static HumanoidLook OneTone(HumanoidAccessories accessories = HumanoidAccessories.None, float height = 1.8f) => new()
    {
        Height = height,
        Skin = Color.White,
        Shirt = Color.White,
        Pants = new Color(0.93f, 0.93f, 0.95f),
        Shoes = new Color(0.78f, 0.78f, 0.82f),
        HairColor = new Color(0.9f, 0.9f, 0.92f),
        AccessoryColor = new Color(0.85f, 0.85f, 0.88f),
        Eyes = new Color(0.1f, 0.1f, 0.13f),
        Accessories = accessories,
    };

    /// <summary>Builds a humanoid on <paramref name="root"/> and meshes it for <paramref name="detail"/>.</summary>
    public static Humanoid Build(SceneObject root, HumanoidLook look, HumanoidOptions options, BodyDetail detail)
    {
        var h = HumanoidBuilder.Build(root, look, options);
        if (detail != BodyDetail.Full) Remesh(h.Renderer, detail);
        return h;
    }

    /// <summary>Swaps every part's mesh for the lighter one of its kind; small parts get the lightest, and at low detail the nose goes.</summary>
    public static void Remesh(SkinnedMeshRenderer renderer, BodyDetail detail)
    {
        var sphere = Primitives.Shared("Sphere");
        for (int i = renderer.Parts.Count - 1; i >= 0; i--)
        {
            var part = renderer.Parts[i];
            float size = MathF.Max(part.Offset.M11, MathF.Max(part.Offset.M22, part.Offset.M33));
            bool small = size < 0.12f;
            if (detail == BodyDetail.Low && small && part.Mesh == sphere && part.Tint == Color.White)
            {
                renderer.Parts.RemoveAt(i);
                continue;
            }
            part.Mesh = Lighter(part.Mesh, detail, small);
        }
    }

    private static Mesh Lighter(Mesh mesh, BodyDetail detail, bool small)
    {
        string kind = mesh.Name;
        if (kind is not ("Sphere" or "Capsule" or "Cylinder")) return mesh;
        string key = small ? kind + ".small" : kind;
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue((detail, key), out var m)) return m;
            m = (detail, key) switch
            {
                (BodyDetail.Crowd, "Sphere") => Primitives.Sphere(0.5f, 7, 4),
                (BodyDetail.Crowd, "Sphere.small") => Primitives.Sphere(0.5f, 5, 3),
                (BodyDetail.Crowd, "Capsule" or "Capsule.small") => Primitives.Capsule(0.5f, 2f, 7, 2),
                (BodyDetail.Crowd, _) => Primitives.Cylinder(0.5f, 2f, 8),
                (BodyDetail.Low, "Sphere") => Primitives.Sphere(0.5f, 5, 3),
                (BodyDetail.Low, "Sphere.small") => Primitives.Box(new Vector3(0.8f)),
                (BodyDetail.Low, "Capsule" or "Capsule.small") => Primitives.Capsule(0.5f, 2f, 4, 1),
                _ => Primitives.Cylinder(0.5f, 2f, 5),
            };
            s_meshes[(detail, key)] = m;
            return m;
        }
    }

    /// <summary>Triangles a renderer draws.</summary>
    public static int Triangles(SkinnedMeshRenderer renderer) => renderer.Parts.Sum(p => p.Mesh.TriangleCount);

    /// <summary>
    /// Inserts the upper-body pivot between the spine and the chest: "UpperBody", whose forward points back
    /// (against the aim), with "AimFix" under it turning the chest the right way round again. Turning the pivot's
    /// yaw to face away from the aim turns the chest, arms and head toward it, while the animation still
    /// poses the spine and the chest.
    /// </summary>
    public static Transform AddUpperBodyPivot(Humanoid h)
    {
        var pivot = new SceneObject("UpperBody", h.Spine) { Layer = h.Spine.SceneObject.Layer };
        pivot.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var fix = new SceneObject("AimFix", pivot.Transform) { Layer = pivot.Layer };
        fix.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var chestLocal = h.Chest.LocalPosition;
        h.Chest.SetParent(fix.Transform, worldPositionStays: false);
        h.Chest.LocalPosition = chestLocal;
        return pivot.Transform;
    }

    /// <summary>An extra part on a bone: a mesh at a local position, size and turn, in a tint.</summary>
    public static void Part(SkinnedMeshRenderer renderer, string mesh, Transform bone, Vector3 size, Vector3 at, Color tint, Vector3? euler = null) =>
        renderer.AddPart(mesh.StartsWith("Cone", StringComparison.Ordinal) ? Cone() : Primitives.Shared(mesh), bone,
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(at), tint);

    private static Mesh? s_cone;

    /// <summary>A flared skirt shape: a frustum of radius 0.5 at the top and 1 at the bottom, height 1, open below.</summary>
    public static Mesh Cone()
    {
        if (s_cone != null) return s_cone;
        var b = new MeshBuilder("Cone");
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            Vector3 Dir(float a) => new(MathF.Cos(a), 0, MathF.Sin(a));
            var top0 = Dir(a0) * 0.5f + new Vector3(0, 0.5f, 0);
            var top1 = Dir(a1) * 0.5f + new Vector3(0, 0.5f, 0);
            var bot0 = Dir(a0) * 1f + new Vector3(0, -0.5f, 0);
            var bot1 = Dir(a1) * 1f + new Vector3(0, -0.5f, 0);
            Vector3 Normal(float a) => Vector3.Normalize(Dir(a) + new Vector3(0, 0.5f, 0));
            int v0 = b.Vertex(top0, Normal(a0), new Vector2(0, 1));
            int v1 = b.Vertex(top1, Normal(a1), new Vector2(1, 1));
            int v2 = b.Vertex(bot1, Normal(a1), new Vector2(1, 0));
            int v3 = b.Vertex(bot0, Normal(a0), new Vector2(0, 0));
            b.Triangle(v0, v1, v2);
            b.Triangle(v0, v2, v3);
            int c = b.Vertex(new Vector3(0, 0.5f, 0), Vec3.Up, new Vector2(0.5f, 0.5f));
            int t0 = b.Vertex(top0, Vec3.Up, new Vector2(0, 0));
            int t1 = b.Vertex(top1, Vec3.Up, new Vector2(1, 0));
            b.Triangle(c, t0, t1);
        }
        return s_cone = b.Build();
    }
}
