namespace Engine;

/// <summary>An RGBA8 image in memory (rows from the top), drawn by the backend once uploaded.</summary>
public sealed class Texture : IAsset
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels, 4 bytes each (R, G, B, A), row by row from the top.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Bilinear filtering (true) or nearest.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Whether UVs outside [0, 1] repeat (true) or clamp.</summary>
    public bool Repeat { get; set; }

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match the texture size.", nameof(pixels));
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)MathF.Round(Maths.Clamp01(c.R) * 255f);
        Pixels[i + 1] = (byte)MathF.Round(Maths.Clamp01(c.G) * 255f);
        Pixels[i + 2] = (byte)MathF.Round(Maths.Clamp01(c.B) * 255f);
        Pixels[i + 3] = (byte)MathF.Round(Maths.Clamp01(c.A) * 255f);
    }
}
