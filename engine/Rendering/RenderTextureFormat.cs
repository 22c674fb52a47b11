namespace Engine;

/// <summary>What a render texture stores.</summary>
public enum RenderTextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    Argb32,
    /// <summary>Depth only (for cameras that record distance).</summary>
    Depth,
}
