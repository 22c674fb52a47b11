namespace Engine.Desktop;

/// <summary>A captured picture: RGBA8 pixels, top row first (as in a PNG file).</summary>
public sealed class CapturedFrame(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>How far apart two colours are (largest channel difference, 0..1).</summary>
    public static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));

    /// <summary>Number of distinct colours (quantised to 5 bits a channel): a blank picture has one or two.</summary>
    public int DistinctColors()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Pixels.Length; i += 4)
            set.Add((Pixels[i] >> 3) << 10 | (Pixels[i + 1] >> 3) << 5 | (Pixels[i + 2] >> 3));
        return set.Count;
    }
}
