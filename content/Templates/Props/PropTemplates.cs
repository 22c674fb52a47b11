using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Props;

/// <summary>
/// The small things of a level: the player's and the enemies' paint pellets, the grenade, the explosive
/// barrel with its hint arrows, the loose cube, the paint decal and the fake shadow.
/// </summary>
internal static class PropTemplates
{
    private static Material? s_enemyPellet;
    private static Material? s_grenade;
    private static Material? s_decal;

    private static Material Shared(string name) => Assets.Require<Material>("Materials/" + name);

    private static MeshRenderer Look(SceneObject o, Mesh mesh, Material material, Vector3 scale, Vector3? at = null, bool shadows = true)
    {
        var child = new SceneObject("Look", o.Transform) { Layer = o.Layer };
        child.Transform.LocalPosition = at ?? Vector3.Zero;
        child.Transform.LocalScale = scale;
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = shadows;
        return r;
    }

    private static void Pellet(SceneObject root, string tag, string layer, float visualRadius, Material material)
    {
        root.Tag = tag;
        root.Layer = Layers.Require(layer);
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 0.05f;
        body.SweepMoves = true;
        body.AngularDamping = 1f;
        root.AddComponent<SphereCollider>().Radius = 0.15f;
        Look(root, Primitives.Sphere(0.5f, 12, 8), material, new Vector3(visualRadius * 2f), shadows: false);
        root.AddComponent<Bullet>().Setup(body);
    }

    public static void PaintPellet(SceneObject root) => Pellet(root, "Bullet", "Bullets", 0.15f, Shared("Bullet"));

    /// <summary>The enemies' pellet: bigger, dark red and trailing, so the player sees it coming.</summary>
    public static void EnemyPellet(SceneObject root)
    {
        var red = Color.FromHex("#B0202A");
        s_enemyPellet ??= new Material("Enemy Pellet") { Color = red };
        s_enemyPellet.SetColor(ShaderProperties.EmissionColor, new Color(0.35f, 0.05f, 0.07f));
        Pellet(root, "EnemyBullet", "EnemyBullets", 0.25f, s_enemyPellet);
        var trail = root.AddComponent<Trail>();
        trail.Time = 0.3f;
        trail.StartWidth = 0.32f;
        trail.EndWidth = 0.05f;
        trail.StartColor = red.WithAlpha(0.8f);
        trail.EndColor = red.WithAlpha(0f);
        trail.MinVertexDistance = 0.15f;
        trail.Material = new Material("Enemy Pellet Trail", ShaderFamily.Particle.Name) { MainTexture = ProceduralTextures.Solid(Color.White) };
    }

    /// <summary>A grenade: a dark green ball with a red cap, heavy and slowed by the air.</summary>
    public static void Grenade(SceneObject root)
    {
        root.Layer = Layers.Require("Grenades");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1.5f;
        // Damping is taken per physics step: this is about the air drag of a heavy ball.
        body.LinearDamping = 0.03f;
        body.AngularDamping = 0.05f;
        body.ContinuousCollision = true;
        root.AddComponent<SphereCollider>().Radius = 0.16f;
        s_grenade ??= new Material("Grenade") { Color = Color.FromHex("#3F6B3A") };
        Look(root, Primitives.Sphere(0.5f, 12, 8), s_grenade, new Vector3(0.32f));
        var cap = Look(root, Primitives.Shared("Cylinder"), Shared("Barrel1"), new Vector3(0.12f, 0.05f, 0.12f), new Vector3(0, 0.16f, 0));
        cap.SceneObject.Name = "Cap";
        root.AddComponent<Grenade>().Setup(2.5f, 300f, 2.5f);
    }

    /// <summary>An explosive barrel: static, on the obstacle layer, a drum in the first barrel material with hoops in the second.</summary>
    public static void Barrel(SceneObject root)
    {
        root.Layer = Layers.Require("Obstacles");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = PropMeshes.Barrel();
        r.SharedMaterials = [Shared("Barrel1"), Shared("Barrel2")];
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = 0.46f;
        c.Height = PropMeshes.BarrelHeight;
        c.Center = new Vector3(0, PropMeshes.BarrelHeight / 2f, 0);
        root.AddComponent<BlobShadow>().Size = 1.2f;
        root.AddComponent<Bomb>().Setup(health: 4, explosionRadius: 4f, explosionPower: 400f, playerTargetDistance: 2f, showArrows: true);
    }

    /// <summary>A loose cube: light, on the dynamic-obstacle layer, in the crowd's colour until it is painted.</summary>
    public static void Cube(SceneObject root)
    {
        root.Tag = "DynamicCube";
        root.Layer = Layers.Require("DynamicObstacles");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.5f;
        body.AngularDamping = 0.02f;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.7f));
        r.SharedMaterial = Shared("Bot");
        root.AddComponent<DynamicCube>().Setup(body, r);
    }

    /// <summary>Four arrows around a barrel, 1.3 from its centre, pointing in.</summary>
    public static void HintArrows(SceneObject root)
    {
        var arrows = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f;
            var dir = Vector3.Transform(Vec3.Forward, Rotations.Euler(0, a, 0));
            var o = new SceneObject("Arrow" + i, root.Transform);
            o.Transform.SetLocalPositionAndRotation(dir * 1.3f + new Vector3(0, 0.04f, 0), Rotations.LookRotation(-dir, Vec3.Up));
            o.Transform.LocalScale = new Vector3(0.55f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PropMeshes.Arrow();
            r.SharedMaterial = Shared("Arrow");
            r.CastShadows = false;
            arrows.Add(o.Transform);
        }
        root.AddComponent<HintArrows>().Setup(arrows);
    }

    /// <summary>A paint splat: a quad half a unit above the root (it is spawned just under the hit point), drawn from the splat atlas.</summary>
    public static void PaintDecal(SceneObject root)
    {
        s_decal ??= new Material("Paint Decal", ShaderFamily.Decal.Name) { MainTexture = PropMeshes.SplatAtlas() };
        var quad = new SceneObject("Splat", root.Transform);
        quad.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        quad.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(1f, 1f);
        r.SharedMaterial = s_decal;
        r.CastShadows = false;
        var decal = root.AddComponent<PaintDecal>();
        decal.MeshRenderer = r;
        decal.Color = Color.White;
    }

    /// <summary>The blob under the idle player (spawned 1.3 above the ground; the disc lies on the ground below it).</summary>
    public static void FakeShadow(SceneObject root)
    {
        var s = root.AddComponent<BlobShadow>();
        s.Size = 1.3f;
        s.Opacity = 0.45f;
        s.FadeStart = 3f;
    }
}
