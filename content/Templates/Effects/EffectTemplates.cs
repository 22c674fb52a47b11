using System.Numerics;
using Engine;
using Glimmoth.Content.Templates.Props;
using Quorvel.Glimmoth.Components;

namespace Glimmoth.Content.Templates.Effects;

/// <summary>
/// The level's particle effects: the paint splash where a pellet ends and the puff where a limp body goes
/// (both white, recoloured by the colour scheme), the weapon sparkle, the barrel blast with its ring, the
/// grenade blast, the grenade's landing marker and the win confetti. Pooled effects return to their pool
/// once they have played.
/// </summary>
internal static class EffectTemplates
{
    private static Material? s_additive;
    private static Material? s_ringLook;

    private static Material Additive()
    {
        if (s_additive != null) return s_additive;
        s_additive = new Material("Effect Glow", ShaderFamily.Additive.Name) { MainTexture = ProceduralTextures.SoftDisc(64, 0.2f) };
        s_additive.SetColor(ShaderProperties.TintColor, Color.White);
        return s_additive;
    }

    // Particle surfaces draw a soft disc unless given a texture: rings are solid bands.
    private static Material RingLook() => s_ringLook ??= new Material("Effect Ring", ShaderFamily.Particle.Name) { MainTexture = ProceduralTextures.Solid(Color.White) };

    private static ParticleEmitter Emitter(SceneObject o, int burst, float duration = 0.6f)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.Duration = duration;
        e.Looping = false;
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, burst));
        e.StartColor = Color.White;
        e.EndAlpha = 0f;
        e.WorldSpace = true;
        return e;
    }

    private static void Lifetime(SceneObject o, float seconds) => o.AddComponent<EffectLifetime>().Seconds = seconds;

    /// <summary>Paint flying off where a pellet ends: a splash of droplets that fall back.</summary>
    public static void PaintSplash(SceneObject root)
    {
        var e = Emitter(root, 14);
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.1f;
        e.StartSpeed = new FloatRange(1.6f, 3.4f);
        e.StartSize = new FloatRange(0.1f, 0.22f);
        e.StartLifetime = new FloatRange(0.35f, 0.6f);
        e.Gravity = 1.2f;
        e.EndSize = 0.5f;
        e.EndAlpha = 0.2f;
        Lifetime(root, 0.8f);
    }

    /// <summary>A soft puff and a few bright flecks where a painted human's limp body vanishes.</summary>
    public static void HumanVanish(SceneObject root)
    {
        var puff = Emitter(root, 16, 0.8f);
        puff.Shape = EmitterShape.Sphere;
        puff.ShapeRadius = 0.35f;
        puff.StartSpeed = new FloatRange(0.6f, 1.6f);
        puff.StartSize = new FloatRange(0.35f, 0.6f);
        puff.StartLifetime = new FloatRange(0.45f, 0.8f);
        puff.Gravity = -0.15f;
        puff.Drag = 2f;
        puff.EndSize = 1.6f;
        var flecks = Emitter(new SceneObject("Flecks", root.Transform), 10, 0.8f);
        flecks.Shape = EmitterShape.Hemisphere;
        flecks.StartSpeed = new FloatRange(2.5f, 4f);
        flecks.StartSize = new FloatRange(0.08f, 0.14f);
        flecks.StartLifetime = new FloatRange(0.4f, 0.7f);
        flecks.Gravity = 1f;
        Lifetime(root, 1f);
    }

    /// <summary>Golden sparkles rising round a picked-up weapon.</summary>
    public static void WeaponSparkle(SceneObject root)
    {
        var e = Emitter(root, 24, 1f);
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.6f;
        e.StartColor = Color.FromHex("#FFE066");
        e.StartSpeed = new FloatRange(0.5f, 1.8f);
        e.StartSize = new FloatRange(0.12f, 0.28f);
        e.StartLifetime = new FloatRange(0.5f, 1f);
        e.Gravity = -0.4f;
        e.Material = Additive();
        e.EmissionRate = 20f;
        Lifetime(root, 1.4f);
    }

    private static ShockRing Ring(SceneObject root, float radius, float duration, float alpha, bool followEmitter, Color color)
    {
        var o = new SceneObject("Ring", root.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PropMeshes.Ring(0.82f, 1f, 64);
        r.SharedMaterial = RingLook();
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var ring = o.AddComponent<ShockRing>();
        ring.Renderer = r;
        ring.Radius = radius;
        ring.Duration = duration;
        ring.StartAlpha = alpha;
        ring.FollowEmitterColor = followEmitter;
        ring.Color = color;
        return ring;
    }

    /// <summary>The barrel blast: a paint burst, a bright flash and a ring that sweeps out to the blast radius (4).</summary>
    public static void BarrelExplosion(SceneObject root)
    {
        var burst = Emitter(root, 46, 0.8f);
        burst.Shape = EmitterShape.Hemisphere;
        burst.ShapeRadius = 0.5f;
        burst.StartSpeed = new FloatRange(4f, 9f);
        burst.StartSize = new FloatRange(0.25f, 0.55f);
        burst.StartLifetime = new FloatRange(0.45f, 0.9f);
        burst.Gravity = 1.4f;
        burst.Drag = 1.2f;
        burst.EndSize = 0.6f;
        burst.MaxParticles = 64;
        var flash = Emitter(new SceneObject("Flash", root.Transform), 3, 0.3f);
        flash.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        flash.Shape = EmitterShape.Point;
        flash.StartSpeed = new FloatRange(0f, 0.3f);
        flash.StartSize = new FloatRange(2.6f, 3.4f);
        flash.StartLifetime = new FloatRange(0.18f, 0.25f);
        flash.StartColor = Color.FromHex("#FFF3C4");
        flash.EndSize = 1.6f;
        flash.Material = Additive();
        Ring(root, 4f, 0.45f, 0.85f, followEmitter: true, Color.White);
        Lifetime(root, 1.2f);
    }

    /// <summary>The grenade blast: sparks, dark smoke and a ring out to 2.5.</summary>
    public static void GrenadeExplosion(SceneObject root)
    {
        var sparks = Emitter(root, 30, 0.6f);
        sparks.Shape = EmitterShape.Hemisphere;
        sparks.ShapeRadius = 0.3f;
        sparks.StartColor = Color.FromHex("#FFB347");
        sparks.StartSpeed = new FloatRange(3f, 7f);
        sparks.StartSize = new FloatRange(0.12f, 0.3f);
        sparks.StartLifetime = new FloatRange(0.3f, 0.6f);
        sparks.Gravity = 1f;
        sparks.Material = Additive();
        var smoke = Emitter(new SceneObject("Smoke", root.Transform), 12, 1f);
        smoke.Shape = EmitterShape.Hemisphere;
        smoke.ShapeRadius = 0.6f;
        smoke.StartColor = Color.FromHex("#5A5560").WithAlpha(0.7f);
        smoke.StartSpeed = new FloatRange(0.8f, 2f);
        smoke.StartSize = new FloatRange(0.6f, 1f);
        smoke.StartLifetime = new FloatRange(0.6f, 1f);
        smoke.Gravity = -0.2f;
        smoke.Drag = 1.5f;
        smoke.EndSize = 2f;
        Ring(root, 2.5f, 0.35f, 0.8f, followEmitter: false, Color.FromHex("#FFD08A"));
        Lifetime(root, 1.3f);
    }

    /// <summary>
    /// The grenade's landing marker: a red ring whose diameter at scale 1 is the blast radius (2.5); the
    /// grenade scales it from nothing to twice that as it comes down.
    /// </summary>
    public static void GrenadeTarget(SceneObject root)
    {
        var o = new SceneObject("Marker", root.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PropMeshes.Ring(1.0f, 1.25f, 48);
        var m = new Material("Grenade Target", ShaderFamily.Particle.Name)
        {
            Color = Color.FromHex("#FF3B30").WithAlpha(0.85f),
            MainTexture = ProceduralTextures.Solid(Color.White),
        };
        r.SharedMaterial = m;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var dot = new SceneObject("Centre", root.Transform);
        var d = dot.AddComponent<MeshRenderer>();
        d.Mesh = PropMeshes.Disc(0.22f);
        d.SharedMaterial = m;
        d.CastShadows = false;
    }

    /// <summary>Confetti in four colours bursting up round the winner and drifting down.</summary>
    public static void WinConfetti(SceneObject root)
    {
        string[] colours = ["#FF3D8B", "#FFD23D", "#3DD6FF", "#5BE37D"];
        for (int i = 0; i < colours.Length; i++)
        {
            var o = new SceneObject("Confetti" + i, root.Transform);
            var e = o.AddComponent<ParticleEmitter>();
            e.Duration = 1.5f;
            e.EmissionRate = 18f;
            e.Bursts.Add(new ParticleBurst(0f, 26));
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 38f;
            e.ShapeRadius = 0.4f;
            e.StartColor = Color.FromHex(colours[i]);
            e.StartSpeed = new FloatRange(5f, 9f);
            e.StartSize = new FloatRange(0.12f, 0.22f);
            e.StartLifetime = new FloatRange(1.4f, 2.2f);
            e.Gravity = 0.45f;
            e.Drag = 1.1f;
            e.EndAlpha = 0.6f;
            e.MaxParticles = 128;
            e.Transform.LocalRotation = Rotations.Euler(-90f, 0, 0);
        }
        root.AddComponent<EffectLifetime>().Seconds = 3.5f;
    }
}
