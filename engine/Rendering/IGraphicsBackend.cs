namespace Engine;

/// <summary>What the drawing backend offers the engine; headless runs have none.</summary>
internal interface IGraphicsBackend
{
    int DrawCalls { get; }
    float FramesPerSecond { get; }
    /// <summary>Copies an image onto a texture, or onto the target of the camera now drawing (the screen when none is).</summary>
    void Blit(RenderTexture source, RenderTexture? destination);
    bool SaveScreenshot(string path);
    bool SaveCameraImage(Camera camera, int width, int height, string path);
    int WarmUp(IReadOnlyList<ShaderFamily> families);
    /// <summary>How capable the drawing device is, on the device-score scale (see <see cref="Graphics.DeviceRating"/>).</summary>
    int DeviceRating { get; }
}
