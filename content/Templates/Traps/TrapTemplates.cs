using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Traps;

/// <summary>
/// The traps a level places: the saw running in its slot, the floor trap over its hole, the moving, growing
/// and turning walls and the rotating laser. Each is registered at its standard size; a level that wants
/// another size builds the same trap with the builder functions here. Every moving part rides a kinematic body,
/// so what it meets is pushed rather than passed through; the parts that hurt carry the tags the player
/// reacts to ("SawTrap", "LaserTrap") on the layer "Traps", the walls stand on "Obstacles".
/// </summary>
public static class TrapTemplates
{
    public const string SawBlade = "Traps/SawBlade";
    public const string SawTrap = "Traps/SawTrap";
    public const string FloorTrap = "Traps/FloorTrap";
    public const string MovingWall = "Traps/MovingWall";
    public const string ScalingWall = "Traps/ScalingWall";
    public const string RotatingWall = "Traps/RotatingWall";
    public const string Laser = "Traps/Laser";

    /// <summary>Radius of the saw's blade; half of it shows above the ground.</summary>
    public const float BladeRadius = 0.62f;
    /// <summary>Height of the laser beam above the ground: under the guns' muzzles, across the player's legs.</summary>
    public const float BeamHeight = 0.8f;
    /// <summary>Depth of the floor panels below their top, which is flush with the ground.</summary>
    public const float PanelDepth = 0.2f;

    /// <summary>Standard sizes of the registered templates.</summary>
    public const float StandardSawRun = 6f;
    public static readonly Vector2 StandardHole = new(4f, 3f);
    public static readonly Vector3 StandardWall = new(4f, 1.6f, 0.8f);
    public const float StandardLaserLength = 7f;

    private static Material Shared(string name) => Assets.Require<Material>("Materials/" + name);

    public static void Register()
    {
        Assets.RegisterTemplate(SawBlade, BuildSawBlade);
        Assets.RegisterTemplate(SawTrap, root => BuildSawTrap(root, StandardSawRun));
        Assets.RegisterTemplate(FloorTrap, root => BuildFloorTrap(root, StandardHole.X, StandardHole.Y));
        Assets.RegisterTemplate(MovingWall, root => BuildMovingWall(root, StandardWall));
        Assets.RegisterTemplate(ScalingWall, root => BuildScalingWall(root, 1f, StandardWall.Y, StandardWall.Z));
        Assets.RegisterTemplate(RotatingWall, root => BuildRotatingWall(root, 6f, 1.4f));
        Assets.RegisterTemplate(Laser, root => BuildLaser(root, StandardLaserLength));
    }

    // ---------------- saw ----------------

    /// <summary>
    /// The saw: a kinematic body whose collider covers the blade's part above the ground along the run (x), and,
    /// as its first child, the blade that spins about its own left axis, which is the run's cross axis.
    /// </summary>
    public static void BuildSawBlade(SceneObject root)
    {
        root.Tag = "SawTrap";
        root.Layer = Layers.Require("Traps");
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(BladeRadius * 1.9f, BladeRadius, 0.2f);
        box.Center = new Vector3(0f, BladeRadius / 2f, 0f);

        var blade = new SceneObject("Blade", root.Transform) { Layer = root.Layer };
        blade.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.04f, 0f), Rotations.Euler(0f, 90f, 0f));
        var r = blade.AddComponent<MeshRenderer>();
        r.Mesh = TrapMeshes.SawBlade(BladeRadius);
        // The hub in the warning colour: a steel blade alone reads poorly against a pale ground.
        r.SharedMaterials = [Shared("Saw"), Shared("Barrel1")];
    }

    /// <summary>A saw trap whose saw runs <paramref name="run"/> units along its x axis, in a slot with a housing at each end.</summary>
    public static SawTrap BuildSawTrap(SceneObject root, float run)
    {
        root.Layer = Layers.Require("Traps");
        float half = run / 2f;
        var left = new SceneObject("LeftPoint", root.Transform);
        left.Transform.LocalPosition = new Vector3(-half, 0f, 0f);
        var right = new SceneObject("RightPoint", root.Transform);
        right.Transform.LocalPosition = new Vector3(half, 0f, 0f);
        var slot = new SceneObject("Slot", root.Transform) { Layer = root.Layer };
        var r = slot.AddComponent<MeshRenderer>();
        r.Mesh = TrapMeshes.Slot(run + BladeRadius * 2f + 0.4f, 0.34f);
        r.SharedMaterials = [Shared("SawBase"), Shared("Saw")];
        r.CastShadows = false;
        var trap = root.AddComponent<SawTrap>();
        trap.Setup(left, right, Assets.RequireTemplate(SawBlade));
        return trap;
    }

    // ---------------- floor trap ----------------

    /// <summary>
    /// A floor trap over a hole of <paramref name="width"/> (x) by <paramref name="length"/> (z): two panels,
    /// each half the width, hinged on the hole's outer edges, their tops flush with the ground, and a warning
    /// rim round the hole. The hole itself is cut from the ground by the level.
    /// </summary>
    public static FloorTrap BuildFloorTrap(SceneObject root, float width, float length)
    {
        root.Layer = Layers.Require("Traps");
        SceneObject Panel(string name, float side)
        {
            var hinge = new SceneObject(name, root.Transform) { Layer = root.Layer };
            hinge.Transform.LocalPosition = new Vector3(side * width / 2f, 0f, 0f);
            var body = hinge.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var leaf = new SceneObject("Leaf", hinge.Transform) { Layer = root.Layer };
            leaf.Transform.LocalPosition = new Vector3(-side * width / 4f, -PanelDepth / 2f, 0f);
            var box = leaf.AddComponent<BoxCollider>();
            // A hair short of the middle, so the two leaves do not rub as they turn.
            var size = new Vector3(width / 2f - 0.02f, PanelDepth, length);
            box.Size = size;
            var r = leaf.AddComponent<MeshRenderer>();
            r.Mesh = TrapMeshes.Panel(size, side);
            r.SharedMaterials = [Shared("MovingWallBase"), Shared("SawBase")];
            return hinge;
        }
        var leftPanel = Panel("LeftPanel", -1f);
        var rightPanel = Panel("RightPanel", 1f);
        var rim = new SceneObject("Rim", root.Transform) { Layer = root.Layer };
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = TrapMeshes.Rim(width, length, 0.22f);
        rr.SharedMaterials = [Shared("Barrel1"), Shared("SawBase")];
        rr.CastShadows = false;
        var trap = root.AddComponent<FloorTrap>();
        trap.Setup(leftPanel, rightPanel);
        return trap;
    }

    // ---------------- walls ----------------

    private static void WallBody(SceneObject root, Vector3 size, Mesh mesh)
    {
        root.Layer = Layers.Require("Obstacles");
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [Shared("MovingWall"), Shared("MovingWallBase"), Shared("Barrel1")];
    }

    /// <summary>A wall of the given size that slides (the level sets where and how far).</summary>
    public static MovingWall BuildMovingWall(SceneObject root, Vector3 size)
    {
        WallBody(root, size, TrapMeshes.StripedWall(size));
        var wall = root.AddComponent<MovingWall>();
        wall.Setup(MoveDirection.Up, 4f, 1.5f, 1f);
        return wall;
    }

    /// <summary>A wall a unit wide scaled to <paramref name="width"/>, which grows toward world right.</summary>
    public static WallScaling BuildScalingWall(SceneObject root, float width, float height, float depth)
    {
        WallBody(root, new Vector3(1f, height, depth), TrapMeshes.StripedWall(new Vector3(1f, height, depth)));
        root.Transform.LocalScale = new Vector3(width, 1f, 1f);
        var wall = root.AddComponent<WallScaling>();
        wall.Setup(2f, width * 4f);
        return wall;
    }

    /// <summary>A wall <paramref name="length"/> long turning about a hub post, with a ring spinning on the hub.</summary>
    public static WallRotation BuildRotatingWall(SceneObject root, float length, float height)
    {
        root.Tag = "RotatingWall";
        WallBody(root, new Vector3(length, height, 0.6f), TrapMeshes.StripedWall(new Vector3(length, height, 0.6f)));
        var hub = new SceneObject("Hub", root.Transform) { Layer = root.Layer };
        var hr = hub.AddComponent<MeshRenderer>();
        hr.Mesh = Primitives.Shared("Cylinder");
        hr.SharedMaterial = Shared("SawBase");
        hub.Transform.LocalPosition = new Vector3(0f, height / 2f + 0.1f, 0f);
        hub.Transform.LocalScale = new Vector3(0.9f, height / 2f + 0.1f, 0.9f);
        var ring = new SceneObject("Ring", root.Transform) { Layer = root.Layer };
        ring.Transform.LocalPosition = new Vector3(0f, height + 0.75f, 0f);
        var rg = ring.AddComponent<MeshRenderer>();
        rg.Mesh = TrapMeshes.Hoop(0.55f, 0.1f);
        rg.SharedMaterials = [Shared("Saw"), Shared("Barrel1")];
        var wall = root.AddComponent<WallRotation>();
        wall.Setup(2f, ring.Transform);
        return wall;
    }

    // ---------------- laser ----------------

    /// <summary>
    /// A post with a laser beam through it, <paramref name="length"/> long, that turns about the post: the beam
    /// is tagged "LaserTrap" and glows in the scheme's laser colour.
    /// </summary>
    public static ObjectRotation BuildLaser(SceneObject root, float length)
    {
        root.Layer = Layers.Require("Traps");
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var post = new SceneObject("Post", root.Transform) { Layer = Layers.Require("Obstacles") };
        var pc = post.AddComponent<CapsuleCollider>();
        pc.Radius = 0.32f;
        pc.Height = 1.3f;
        pc.Center = new Vector3(0f, 0.65f, 0f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.Mesh = TrapMeshes.LaserPost(BeamHeight);
        pr.SharedMaterials = [Shared("LaserBase"), Shared("Laser")];

        var beam = new SceneObject("Beam", root.Transform) { Tag = "LaserTrap", Layer = root.Layer };
        beam.Transform.LocalPosition = new Vector3(0f, BeamHeight, 0f);
        var bc = beam.AddComponent<BoxCollider>();
        bc.Size = new Vector3(length, 0.16f, 0.16f);
        var br = beam.AddComponent<MeshRenderer>();
        br.Mesh = TrapMeshes.Beam(length);
        br.SharedMaterial = Shared("Laser");
        br.CastShadows = false;
        br.ReceiveShadows = false;
        var spin = root.AddComponent<ObjectRotation>();
        spin.Speed = 1.5f;
        return spin;
    }
}
