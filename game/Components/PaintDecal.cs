using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>A paint splat on the ground, faded out by the combat loop.</summary>
public class PaintDecal : Component
{
    public MeshRenderer MeshRenderer = null!;
    /// <summary>Remaining life, 1 at spawn; also the colour's alpha.</summary>
    public float LifeTime;
    /// <summary>Per-renderer values of this splat.</summary>
    public MaterialPropertyBlock? Props;
    /// <summary>The colour scheme's paint colour at spawn.</summary>
    public Color Color;
}
