namespace Engine;

/// <summary>How a shader family works out a surface's base colour.</summary>
public enum SurfaceKind
{
    /// <summary>Colour × main texture × vertex colour.</summary>
    Standard,
    /// <summary>A vertical gradient from the second colour (bottom) to the first (top), by texture v.</summary>
    Gradient,
    /// <summary>Standard, with the paint colour laid where the paint mask texture is red.</summary>
    Painted,
    /// <summary>Two textures drifting in opposite directions, mixed and tinted.</summary>
    Water,
}
