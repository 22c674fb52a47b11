namespace Engine.Desktop;

/// <summary>
/// Rates the machine's drawing device from what GL says it is, on the device-score scale the game picks its
/// first quality level by (up to 100 Low, up to 200 Medium, up to 400 High): a software rasteriser draws every
/// pixel on the processor and rates low; a graphics processor rates high.
/// </summary>
internal static class DeviceRating
{
    /// <summary>The rating of a software rasteriser: the lowest quality level, the one it holds 30 frames a second at.</summary>
    public const int Software = 60;

    /// <summary>The rating of a graphics processor: the high quality level.</summary>
    public const int Gpu = 300;

    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "noop"];

    /// <summary>The rating of the device GL names with <paramref name="renderer"/> (GL_RENDERER); a name that says nothing rates as software.</summary>
    public static int Of(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return Software;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return Software;
        return Gpu;
    }
}
