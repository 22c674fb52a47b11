using System.Numerics;

namespace Engine;

/// <summary>
/// Drawing services for game code: copying images between render textures and the screen, global shader
/// values, PNG capture, shader warm-up and the frame figures. Without a drawing backend (headless runs)
/// copies and captures do nothing and answer false.
/// </summary>
public static class Graphics
{
    private static readonly Dictionary<string, object> s_globalTextures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> s_globalVectors = new(StringComparer.Ordinal);

    internal static IGraphicsBackend? Backend { get; set; }

    /// <summary>Whether a backend draws frames (false when headless).</summary>
    public static bool IsDrawing => Backend != null;

    /// <summary>Draw calls of the last drawn frame.</summary>
    public static int DrawCalls => Backend?.DrawCalls ?? 0;

    /// <summary>
    /// How capable the machine's drawing device is, on the device-score scale the quality levels are chosen by
    /// (software rasterisers rate low, graphics processors high); 0 when unknown (no drawing backend).
    /// </summary>
    public static int DeviceRating => Backend?.DeviceRating ?? 0;

    /// <summary>Frames per second, averaged over the last half second or so.</summary>
    public static float FramesPerSecond => Backend?.FramesPerSecond ?? (Clock.SmoothDelta > 0 ? 1f / Clock.SmoothDelta : 0f);

    /// <summary>
    /// Copies <paramref name="source"/> over <paramref name="destination"/>, scaled to fit; with no destination,
    /// onto whatever the camera drawing now draws into (the screen when called outside a camera's draw).
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture? destination = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        Backend?.Blit(source, destination);
    }

    public static void SetGlobalTexture(string name, RenderTexture? texture) => SetGlobal(name, texture);
    public static void SetGlobalTexture(string name, Texture? texture) => SetGlobal(name, texture);

    private static void SetGlobal(string name, object? texture)
    {
        if (texture == null) s_globalTextures.Remove(name);
        else s_globalTextures[name] = texture;
    }

    /// <summary>A texture published to every shader (a <see cref="Texture"/> or <see cref="RenderTexture"/>), or null.</summary>
    public static object? GetGlobalTexture(string name) => s_globalTextures.GetValueOrDefault(name);

    /// <summary>A vector published to shaders; the built-in families read none, so it is kept for the code that asks.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => s_globalVectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => s_globalVectors.GetValueOrDefault(name);

    /// <summary>Saves the last drawn screen (the logical screen, UI included) as a PNG.</summary>
    public static bool SaveScreenshot(string path) => Backend?.SaveScreenshot(path) ?? false;

    /// <summary>Draws what one camera sees into an image of the given size and saves it as a PNG.</summary>
    public static bool SaveCameraImage(Camera camera, int width, int height, string path) =>
        Backend?.SaveCameraImage(camera, width, height, path) ?? false;

    /// <summary>Prepares the shader programs of the families so their first draw does not stall; answers the variants prepared.</summary>
    internal static int WarmUp(IReadOnlyList<ShaderFamily> families) => Backend?.WarmUp(families) ?? 0;

    internal static void Reset()
    {
        s_globalTextures.Clear();
        s_globalVectors.Clear();
        RenderTexture.Active = null;
    }
}
