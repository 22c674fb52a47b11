namespace Engine;

/// <summary>
/// An off-screen image a camera can draw into and UI can show: 8-bit RGBA colour (or depth only), a depth
/// buffer of 0, 16 or 24 bits, optional multisampling, bilinear or point filtering, no mip levels. The GPU
/// image is made on first use and freed by <see cref="Release"/>; <see cref="Create"/> makes it again.
/// </summary>
public sealed class RenderTexture : IAsset
{
    private int _msaa = 1;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    /// <summary>Samples per pixel, 1 (none), 2, 4 or 8; the backend lowers it to what the GPU offers.</summary>
    public int MsaaSamples
    {
        get => _msaa;
        set
        {
            _msaa = value <= 1 ? 1 : value <= 2 ? 2 : value <= 4 ? 4 : 8;
            Version++;
        }
    }
    /// <summary>Samples per pixel (the same as <see cref="MsaaSamples"/>).</summary>
    public int AntiAliasing
    {
        get => MsaaSamples;
        set => MsaaSamples = value;
    }
    /// <summary>Bilinear (true) or point filtering when it is shown scaled.</summary>
    public bool Bilinear { get; set; } = true;
    public bool UseMipMaps => false;
    public bool IsReleased { get; private set; }
    /// <summary>Increases when the GPU image must be made again (release, create, sample count).</summary>
    public int Version { get; private set; }
    [NonSerialized] internal object? BackendHandle;

    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture", RenderTextureFormat format = RenderTextureFormat.Argb32)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits <= 0 ? 0 : depthBits <= 16 ? 16 : 24;
        Format = format;
        Name = name;
    }

    /// <summary>The target of direct drawing and pixel reads; null is the screen. Cameras keep their own targets.</summary>
    public static RenderTexture? Active { get; set; }

    public bool IsCreated => !IsReleased;

    /// <summary>Makes the GPU image again after a release (it is also made on first use).</summary>
    public void Create()
    {
        if (!IsReleased) return;
        IsReleased = false;
        Version++;
    }

    /// <summary>Frees the GPU image; cameras drawing into it draw nothing until it is created again.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
