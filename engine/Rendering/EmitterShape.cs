namespace Engine;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's position, in every direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleEmitter.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>Inside the upper half of that sphere, flying outward and up.</summary>
    Hemisphere,
    /// <summary>From a disc of that radius, flying along the emitter's forward within <see cref="ParticleEmitter.ConeAngle"/>.</summary>
    Cone,
}
