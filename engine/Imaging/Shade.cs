namespace Engine.Imaging;

/// <summary>Colour helpers for pictures: lighter and darker shades of one hue keep a palette consistent.</summary>
public static class Shade
{
    /// <summary>Towards white by <paramref name="t"/> (0..1), alpha kept.</summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White with { A = c.A }, t);

    /// <summary>Towards black by <paramref name="t"/> (0..1), alpha kept.</summary>
    public static Color Darker(Color c, float t) => Color.Lerp(c, Color.Black with { A = c.A }, t);

    public static Color WithAlpha(Color c, float a) => c with { A = a };
}
