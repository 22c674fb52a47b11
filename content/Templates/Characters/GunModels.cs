using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Characters;

/// <summary>
/// The gun models: the nine shop guns (and the left-hand twins of the two-gun ones), the bonus level's turret
/// and the armed humans' rifle. Each is one mesh in two parts, the body in the weapon material and its paint
/// tank and nozzle in the paint colour, modelled along +z with its muzzle at the front; the template's own
/// pose is where it sits in a hand.
/// </summary>
internal static class GunModels
{
    /// <summary>Where a held gun sits on the hand bone: just below the palm, turned from the arm's line so it points level.</summary>
    public static readonly Vector3 HandOffset = new(0f, -0.09f, 0.02f);
    public static readonly Vector3 HandEuler = new(68f, 0f, 0f);

    private readonly record struct Piece(string Mesh, Vector3 Size, Vector3 At, bool Paint, Vector3 Euler = default, float Shade = 1f);

    /// <summary>The parts of each shop gun by name, and where its muzzle is.</summary>
    private static (Piece[] Pieces, Vector3 Muzzle) Design(string name) => name switch
    {
        "SplatPistol" => ([
            new("Box", new(0.09f, 0.11f, 0.3f), new(0, 0, 0.08f), false),
            new("Box", new(0.07f, 0.16f, 0.08f), new(0, -0.1f, -0.02f), false, new(12, 0, 0), 0.7f),
            new("Cylinder", new(0.05f, 0.09f, 0.05f), new(0, 0, 0.27f), false, new(90, 0, 0), 0.55f),
            new("Sphere", new(0.12f, 0.12f, 0.12f), new(0, 0.1f, 0.02f), true),
        ], new(0, 0, 0.33f)),
        "TwinSquirters" or "TwinSquirtersLeft" => ([
            new("Capsule", new(0.1f, 0.14f, 0.1f), new(0, 0, 0.08f), false, new(90, 0, 0)),
            new("Box", new(0.07f, 0.15f, 0.07f), new(0, -0.1f, -0.03f), false, new(10, 0, 0), 0.7f),
            new("Cylinder", new(0.04f, 0.08f, 0.04f), new(0, 0.01f, 0.26f), true, new(90, 0, 0)),
            new("Capsule", new(0.08f, 0.08f, 0.08f), new(0, 0.09f, 0.04f), true, new(90, 0, 0)),
        ], new(0, 0.01f, 0.31f)),
        "DrizzleSmg" => ([
            new("Box", new(0.1f, 0.13f, 0.42f), new(0, 0, 0.1f), false),
            new("Box", new(0.07f, 0.18f, 0.07f), new(0, -0.12f, 0.12f), false, new(-8, 0, 0), 0.6f),
            new("Box", new(0.07f, 0.14f, 0.07f), new(0, -0.1f, -0.05f), false, new(12, 0, 0), 0.7f),
            new("Cylinder", new(0.05f, 0.1f, 0.05f), new(0, 0.01f, 0.36f), false, new(90, 0, 0), 0.55f),
            new("Capsule", new(0.1f, 0.12f, 0.1f), new(0, 0.11f, 0.08f), true, new(90, 0, 0)),
        ], new(0, 0.01f, 0.42f)),
        "FanBlaster" => ([
            new("Box", new(0.12f, 0.13f, 0.34f), new(0, 0, 0.06f), false),
            new("Box", new(0.26f, 0.05f, 0.12f), new(0, 0.01f, 0.27f), false, default, 0.6f),
            new("Box", new(0.07f, 0.15f, 0.07f), new(0, -0.11f, -0.04f), false, new(12, 0, 0), 0.7f),
            new("Box", new(0.09f, 0.07f, 0.14f), new(0, -0.08f, 0.13f), true),
        ], new(0, 0.01f, 0.34f)),
        "LongBrush" => ([
            new("Box", new(0.08f, 0.1f, 0.62f), new(0, 0, 0.15f), false),
            new("Box", new(0.07f, 0.14f, 0.16f), new(0, -0.04f, -0.2f), false, new(-10, 0, 0), 0.7f),
            new("Box", new(0.07f, 0.14f, 0.07f), new(0, -0.1f, 0.02f), false, new(12, 0, 0), 0.7f),
            new("Capsule", new(0.06f, 0.09f, 0.06f), new(0, 0.09f, 0.1f), false, new(90, 0, 0), 0.5f),
            new("Sphere", new(0.1f, 0.1f, 0.14f), new(0, 0, 0.5f), true),
        ], new(0, 0, 0.57f)),
        "BubbleMortar" => ([
            new("Cylinder", new(0.2f, 0.22f, 0.2f), new(0, 0.02f, 0.12f), false, new(90, 0, 0)),
            new("Cylinder", new(0.24f, 0.05f, 0.24f), new(0, 0.02f, 0.34f), false, new(90, 0, 0), 0.6f),
            new("Box", new(0.08f, 0.16f, 0.08f), new(0, -0.12f, 0f), false, new(12, 0, 0), 0.7f),
            new("Sphere", new(0.16f, 0.16f, 0.16f), new(0, 0.02f, 0.36f), true),
        ], new(0, 0.02f, 0.42f)),
        "PaintHose" => ([
            new("Box", new(0.1f, 0.12f, 0.26f), new(0, 0, 0.05f), false),
            new("Cylinder", new(0.08f, 0.16f, 0.08f), new(0, 0, 0.32f), false, new(90, 0, 0), 0.55f),
            new("Box", new(0.07f, 0.15f, 0.07f), new(0, -0.1f, -0.02f), false, new(12, 0, 0), 0.7f),
            new("Capsule", new(0.05f, 0.2f, 0.05f), new(0, 0.02f, -0.16f), true, new(70, 0, 0)),
        ], new(0, 0, 0.45f)),
        "TwinRollers" or "TwinRollersLeft" => ([
            new("Box", new(0.06f, 0.06f, 0.3f), new(0, 0, 0.08f), false),
            new("Box", new(0.07f, 0.15f, 0.07f), new(0, -0.09f, -0.03f), false, new(12, 0, 0), 0.7f),
            new("Cylinder", new(0.12f, 0.13f, 0.12f), new(0, 0.01f, 0.27f), true, new(0, 0, 90)),
        ], new(0, 0.01f, 0.36f)),
        "RainbowSplitter" => ([
            new("Box", new(0.12f, 0.13f, 0.36f), new(0, 0, 0.07f), false),
            new("Cylinder", new(0.04f, 0.12f, 0.04f), new(-0.05f, 0.02f, 0.3f), false, new(90, 0, 0), 0.55f),
            new("Cylinder", new(0.04f, 0.12f, 0.04f), new(0.05f, 0.02f, 0.3f), false, new(90, 0, 0), 0.55f),
            new("Cylinder", new(0.04f, 0.12f, 0.04f), new(0f, 0.08f, 0.3f), false, new(90, 0, 0), 0.55f),
            new("Box", new(0.07f, 0.15f, 0.07f), new(0, -0.1f, -0.04f), false, new(12, 0, 0), 0.7f),
            new("Sphere", new(0.13f, 0.13f, 0.13f), new(0, 0.11f, -0.02f), true),
        ], new(0, 0.03f, 0.38f)),
        "Turret" => ([
            new("Box", new(0.5f, 0.36f, 0.7f), new(0, 0, 0), false),
            new("Cylinder", new(0.14f, 0.4f, 0.14f), new(-0.12f, 0.04f, 0.62f), false, new(90, 0, 0), 0.6f),
            new("Cylinder", new(0.14f, 0.4f, 0.14f), new(0.12f, 0.04f, 0.62f), false, new(90, 0, 0), 0.6f),
            new("Sphere", new(0.42f, 0.3f, 0.42f), new(0, 0.26f, -0.12f), true),
            new("Box", new(0.7f, 0.08f, 0.2f), new(0, -0.1f, -0.4f), false, default, 0.7f),
        ], new(0, 0.04f, 1.05f)),
        _ => ([ // the armed humans' rifle: long, dark, with a scope
            new("Box", new(0.07f, 0.1f, 0.7f), new(0, 0, 0.18f), false),
            new("Box", new(0.06f, 0.15f, 0.07f), new(0, -0.09f, 0.02f), false, new(12, 0, 0), 0.7f),
            new("Box", new(0.06f, 0.12f, 0.2f), new(0, -0.03f, -0.22f), false, new(-8, 0, 0), 0.8f),
            new("Box", new(0.05f, 0.14f, 0.06f), new(0, -0.1f, 0.24f), false, new(-10, 0, 0), 0.55f),
            new("Capsule", new(0.05f, 0.09f, 0.05f), new(0, 0.08f, 0.16f), true, new(90, 0, 0)),
        ], new(0, 0, 0.55f)),
    };

    /// <summary>The mesh of a design: sub-mesh 0 the body, sub-mesh 1 the paint parts.</summary>
    private static Mesh Build(string name, Piece[] pieces)
    {
        var b = new MeshBuilder("Gun " + name);
        foreach (bool paint in new[] { false, true })
        {
            if (paint) b.NextSubMesh();
            foreach (var p in pieces)
            {
                if (p.Paint != paint) continue;
                var m = Matrix4x4.CreateScale(Scale(p.Mesh, p.Size)) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.At);
                b.Append(Primitives.Shared(p.Mesh), m, new Color(p.Shade, p.Shade, p.Shade));
            }
        }
        return b.Build();
    }

    // Sizes are whole extents; the unit primitives are a unit box, a sphere of diameter 1 and capsules and cylinders two tall.
    private static Vector3 Scale(string mesh, Vector3 size) => mesh is "Capsule" or "Cylinder" ? new(size.X, size.Y / 2f, size.Z) : size;

    /// <summary>Builds a gun template: the model, its muzzle, and the joint that hangs it on a hand.</summary>
    public static void BuildGun(SceneObject root, string name, Material body, Material paint, float scale = 1f, bool held = true)
    {
        var (pieces, muzzle) = Design(name);
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(scale);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Build(name, pieces);
        r.SharedMaterials = [body, paint];
        var tip = new SceneObject("Muzzle", root.Transform);
        tip.Transform.LocalPosition = muzzle * scale;
        var joint = root.AddComponent<SocketJoint>();
        // The model rides its hand as a child; the joint keeps the swing it would be allowed if it hung free.
        joint.SwingLimit = 5f;
        joint.TwistMin = 0f;
        joint.TwistMax = 0f;
        root.AddComponent<Gun>().Setup(tip.Transform, joint, 0f);
        if (held) root.Transform.SetLocalPositionAndRotation(HandOffset, Rotations.Euler(HandEuler));
    }
}
