/*
 * Routes the engine's graphics requests to their two owners: the host for window state and the
 * finished logical screen, the drawer for GPU work on the scene.
 */
namespace Engine.Desktop;

/// <summary>The window's drawing services as the engine's <see cref="Graphics"/> sees them.</summary>
internal sealed class DesktopGraphics(DesktopHost host, SceneDrawer drawer) : IGraphicsBackend
{
    public int DrawCalls => drawer.DrawCalls;
    public float FramesPerSecond => host.FramesPerSecond;
    public int DeviceRating => host.DeviceRating;

    public void Blit(RenderTexture source, RenderTexture? destination) => drawer.Blit(source, destination);

    public bool SaveScreenshot(string path)
    {
        try
        {
            // The host turns only path and access errors into false; anything else it throws is
            // logged below and becomes false too.
            return host.SaveScreenshot(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    public bool SaveCameraImage(Camera camera, int width, int height, string path)
    {
        // Sizes below 1 are raised to 1, so 0 by -5 is drawn as 1 by 1.
        var frame = drawer.CaptureCamera(camera, Math.Max(1, width), Math.Max(1, height));
        return frame != null && DesktopHost.SavePng(frame, path);
    }

    public int WarmUp(IReadOnlyList<ShaderFamily> families) => drawer.WarmUp(families);
}
