using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Pickups;

/// <summary>
/// The things the player walks into: the present, the chest key and the weapon pickups (one per pickup weapon,
/// showing a big copy of a gun). Each is a trigger sphere on the layer "Pickups" with its model floating and
/// turning above a soft glow on the ground; zones place them 0.25 above the ground.
/// </summary>
public static class PickupTemplates
{
    public const string Present = "Pickups/Present";
    public const string Key = "Pickups/Key";

    /// <summary>Radius of every pickup's trigger.</summary>
    public const float TriggerRadius = 0.8f;

    /// <summary>The pickup weapons, with the shop gun whose look each borrows.</summary>
    public static readonly IReadOnlyList<(string Weapon, string Look)> Weapons =
        [("PickupTriple", "RainbowSplitter"), ("PickupHose", "PaintHose"), ("PickupFan", "FanBlaster")];

    /// <summary>The pickup template of a pickup weapon ("PickupTriple").</summary>
    public static string Weapon(string weapon) => "Pickups/" + weapon;

    private static Material? s_glow;
    private static Material? s_present;
    private static Material? s_ribbon;
    private static Material? s_gold;
    private static Material? s_sparkle;

    public static void Register()
    {
        Assets.RegisterTemplate(Present, BuildPresent);
        Assets.RegisterTemplate(Key, BuildKey);
        foreach (var (weapon, look) in Weapons)
            Assets.RegisterTemplate(Weapon(weapon), root => BuildWeapon(root, weapon, look));
    }

    private static Material Lit(ref Material? cache, string name, string hex, float glow)
    {
        if (cache != null) return cache;
        var color = Color.FromHex(hex);
        cache = new Material(name) { Color = color };
        cache.SetColor(ShaderProperties.EmissionColor, new Color(color.R * glow, color.G * glow, color.B * glow));
        return cache;
    }

    private static Material Glow()
    {
        if (s_glow != null) return s_glow;
        s_glow = new Material("Pickup Glow", ShaderFamily.Additive.Name) { MainTexture = ProceduralTextures.SoftDisc(64, 0.1f) };
        s_glow.SetColor(ShaderProperties.TintColor, new Color(1f, 0.85f, 0.45f, 1f));
        return s_glow;
    }

    // The trigger, the glow on the ground and the turning stand the model hangs from.
    private static SceneObject Base(SceneObject root, float spin)
    {
        root.Layer = Layers.Require("Pickups");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, 0.35f, 0f);
        trigger.IsTrigger = true;
        var glow = new SceneObject("Glow", root.Transform) { Layer = root.Layer };
        glow.Transform.LocalPosition = new Vector3(0f, 0.02f - WeaponSpawnZone.PickupHeight, 0f);
        var g = glow.AddComponent<MeshRenderer>();
        g.Mesh = Primitives.Plane(1.7f, 1.7f);
        g.SharedMaterial = Glow();
        g.CastShadows = false;
        g.ReceiveShadows = false;
        var model = new SceneObject("Model", root.Transform) { Layer = root.Layer };
        model.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        model.AddComponent<ObjectRotation>().Speed = spin;
        root.AddComponent<BlobShadow>().Size = 0.8f;
        return model;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.Transform.SetLocalPositionAndRotation(at, Rotations.Euler(euler));
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A gift box with a ribbon and a bow.</summary>
    public static void BuildPresent(SceneObject root)
    {
        var model = Base(root, 1.2f);
        var box = Lit(ref s_present, "Present Box", "#FF4F8B", 0.12f);
        var ribbon = Lit(ref s_ribbon, "Present Ribbon", "#FFD23D", 0.2f);
        var cube = Primitives.Shared("Box");
        Part(model, "Box", cube, box, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.56f, 0.62f));
        Part(model, "Lid", cube, box, new Vector3(0, 0.6f, 0), new Vector3(0.7f, 0.12f, 0.7f));
        Part(model, "RibbonX", cube, ribbon, new Vector3(0, 0.35f, 0), new Vector3(0.16f, 0.7f, 0.72f));
        Part(model, "RibbonZ", cube, ribbon, new Vector3(0, 0.35f, 0), new Vector3(0.72f, 0.7f, 0.16f));
        var sphere = Primitives.Shared("Sphere");
        Part(model, "BowL", sphere, ribbon, new Vector3(-0.12f, 0.72f, 0), new Vector3(0.22f, 0.16f, 0.12f), new Vector3(0, 0, 30));
        Part(model, "BowR", sphere, ribbon, new Vector3(0.12f, 0.72f, 0), new Vector3(0.22f, 0.16f, 0.12f), new Vector3(0, 0, -30));
        root.AddComponent<Quorvel.Glimmoth.Components.Present>();
    }

    /// <summary>A golden key standing up and turning, with a burst of sparkles kept for the moment it is taken.</summary>
    public static void BuildKey(SceneObject root)
    {
        var model = Base(root, 2f);
        var gold = Lit(ref s_gold, "Key Gold", "#FFC933", 0.3f);
        var cube = Primitives.Shared("Box");
        var bow = Part(model, "Bow", PickupMeshes.Ring(0.2f, 0.07f), gold, new Vector3(0, 0.75f, 0), Vector3.One);
        bow.SceneObject.Name = "Bow";
        Part(model, "Shaft", cube, gold, new Vector3(0, 0.35f, 0), new Vector3(0.09f, 0.62f, 0.09f));
        Part(model, "Bit1", cube, gold, new Vector3(0.1f, 0.12f, 0), new Vector3(0.14f, 0.08f, 0.08f));
        Part(model, "Bit2", cube, gold, new Vector3(0.08f, 0.26f, 0), new Vector3(0.1f, 0.07f, 0.08f));

        var particles = new SceneObject("Particles", root.Transform) { Layer = root.Layer };
        particles.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var e = particles.AddComponent<ParticleEmitter>();
        e.Duration = 0.8f;
        e.Looping = false;
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, 30));
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.StartColor = Color.FromHex("#FFE066");
        e.StartSpeed = new FloatRange(1.5f, 3.5f);
        e.StartSize = new FloatRange(0.12f, 0.26f);
        e.StartLifetime = new FloatRange(0.4f, 0.8f);
        e.Gravity = 0.6f;
        e.Drag = 1.5f;
        e.EndAlpha = 0f;
        e.EndSize = 0.4f;
        e.Material = s_sparkle ??= SparkleMaterial();
        particles.SetActive(false);
        root.AddComponent<Lootbox>().Setup(model, particles);
    }

    private static Material SparkleMaterial()
    {
        var m = new Material("Key Sparkle", ShaderFamily.Additive.Name) { MainTexture = ProceduralTextures.SoftDisc(64, 0.3f) };
        m.SetColor(ShaderProperties.TintColor, Color.White);
        return m;
    }

    /// <summary>A weapon pickup: twice the size of the shop gun it borrows its look from, turning above the glow.</summary>
    public static void BuildWeapon(SceneObject root, string weapon, string look)
    {
        var model = Base(root, 2f);
        var gun = Assets.RequireTemplate(CharacterTemplates.Gun(look)).Prototype.Transform.Find("Model")?.SceneObject.GetComponent<MeshRenderer>()
                  ?? throw new InvalidOperationException($"The gun template of '{look}' has no model.");
        var r = Part(model, "Gun", gun.Mesh!, gun.SharedMaterials[0]!, new Vector3(0, 0.35f, 0), new Vector3(2.4f), new Vector3(0, 0, 0));
        r.SharedMaterials = gun.SharedMaterials.ToArray();
        var pickup = root.AddComponent<Weapon>();
        pickup.WeaponConfig = Assets.Require<Quorvel.Glimmoth.Configs.WeaponConfig>("Configs/WeaponConfig/" + weapon);
    }
}
