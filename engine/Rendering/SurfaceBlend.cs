namespace Engine;

/// <summary>How a surface combines with what is behind it.</summary>
public enum SurfaceBlend
{
    /// <summary>Replaces what is behind, writes depth, casts shadows.</summary>
    Opaque,
    /// <summary>Mixed over what is behind by its alpha; drawn after opaque surfaces, farthest first.</summary>
    Alpha,
    /// <summary>Added onto what is behind (glows, beams).</summary>
    Additive,
}
