namespace Engine;

/// <summary>Which extra depth images a camera is asked to keep for shaders that read them.</summary>
public enum DepthTextureMode
{
    None,
    Depth,
    DepthNormals,
}
