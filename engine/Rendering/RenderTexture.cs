namespace Engine;

/// <summary>An off-screen image a camera can draw into, and UI can show.</summary>
public sealed class RenderTexture : IAsset
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public int MsaaSamples { get; set; } = 1;
    public bool IsReleased { get; private set; }
    [NonSerialized] internal object? BackendHandle;

    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
        Name = name;
    }

    /// <summary>Frees the GPU image; drawing into it afterwards does nothing.</summary>
    public void Release() => IsReleased = true;
}
