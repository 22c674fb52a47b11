using Engine;

namespace Zanthope.Common.Modules.Quality;

/// <summary>A camera that records distance only: when enabled it draws into a fresh depth image of its own pixel size.</summary>
public class DepthCamera : Component
{
    /// <summary>The shader name of the depth image.</summary>
    public static readonly string DepthTextureName = "_DepthTexture";

    /// <summary>Designer data: the camera (its own object's camera when unset).</summary>
    public Camera? camera;
    [NonSerialized] public RenderTexture? targetDepth;

    protected override void OnEnable()
    {
        if (!camera.IsAlive()) camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.DepthTextureMode = DepthTextureMode.Depth;
        // The previous image (of an earlier enable) is no longer drawn into.
        if (targetDepth != null && ReferenceEquals(camera.TargetTexture, targetDepth)) targetDepth.Release();
        targetDepth = new RenderTexture(camera.PixelWidth, camera.PixelHeight, 24, "Depth Camera RT", RenderTextureFormat.Depth);
        camera.TargetTexture = targetDepth;
    }
}
