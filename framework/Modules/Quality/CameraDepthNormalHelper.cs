using Engine;

namespace Zanthope.Common.Modules.Quality;

/// <summary>Asks its object's camera for depth (and normal) images while enabled, for shaders that read them.</summary>
public class CameraDepthNormalHelper : Component
{
    /// <summary>Designer data: the images asked for.</summary>
    public DepthTextureMode depthMode = DepthTextureMode.DepthNormals;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } camera) camera.DepthTextureMode = depthMode;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is { } camera) camera.DepthTextureMode = DepthTextureMode.None;
    }
}
