namespace Engine.UI;

/// <summary>
/// Glyph advances and line metrics of the UI font, in ems (multiples of the font size). Text lays itself out
/// with these, headless or in the window: the window installs the real font's metrics once it has loaded it;
/// until then (and without a window) an approximation of a humanist sans face stands in.
/// </summary>
public abstract class FontMetrics
{
    private static FontMetrics s_current = new ApproximateFontMetrics();
    private static int s_version;

    /// <summary>The metrics text lays out with.</summary>
    public static FontMetrics Current
    {
        get => s_current;
        set
        {
            s_current = value ?? new ApproximateFontMetrics();
            s_version++;
        }
    }

    /// <summary>Increases whenever <see cref="Current"/> is replaced (texts lay out again).</summary>
    public static int Version => s_version;

    /// <summary>How far the pen moves after the glyph, in ems.</summary>
    public abstract float Advance(int codepoint, bool bold);

    /// <summary>Distance from one line's top to the next one's, in ems.</summary>
    public virtual float LineHeight => 1.164f;

    /// <summary>Distance from a line's top to its baseline, in ems.</summary>
    public virtual float Ascent => 0.928f;
}
