namespace Engine.UI;

/// <summary>
/// A text in the UI font (regular or bold): sized, aligned in its rectangle, wrapped at word boundaries, with
/// "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" spans when rich text is on, and optionally shrunk to fit its box.
/// It lays out headless too; the window draws its glyphs. Its preferred layout width is the unwrapped
/// text's, its preferred height that of the text wrapped to the current width.
/// </summary>
public sealed class UiText : UiGraphic, ILayoutSource
{
    private string _text = "";
    private float _fontSize = 32f;
    private bool _bold;
    private Alignment _alignment = Alignment.Center;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _shrinkToFit;
    private float _minFontSize = 10f;
    private bool _caretVisible;

    [NonSerialized] private readonly TextLayout _layout = new();
    [NonSerialized] private int _layoutVersion = -1;
    [NonSerialized] private int _layoutRectVersion = -1;
    [NonSerialized] private int _layoutMetricsVersion = -1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetDirty();
            NotifyLayout();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = MathF.Max(0f, value); SetDirty(); NotifyLayout(); } }
    }

    /// <summary>Bold face, for numbers and titles.</summary>
    public bool Bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; SetDirty(); NotifyLayout(); } }
    }

    public Alignment Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; SetDirty(); } }
    }

    /// <summary>Wraps lines at the rectangle's width (otherwise lines run past it).</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SetDirty(); NotifyLayout(); } }
    }

    /// <summary>Reads colour tags; off shows them as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; SetDirty(); NotifyLayout(); } }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; SetDirty(); NotifyLayout(); } }
    }

    /// <summary>Lowers the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set { if (_shrinkToFit != value) { _shrinkToFit = value; SetDirty(); } }
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set { if (_minFontSize != value) { _minFontSize = value; SetDirty(); } }
    }

    /// <summary>Draws a text caret after the last character (the input field blinks it).</summary>
    public bool CaretVisible
    {
        get => _caretVisible;
        set { if (_caretVisible != value) { _caretVisible = value; SetDirty(); } }
    }

    /// <summary>The current layout: glyph placements in the rectangle's local space.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = Rect;
            if (_layoutVersion == Version && _layoutRectVersion == rect.LayoutVersion && _layoutMetricsVersion == FontMetrics.Version)
                return _layout;
            _layoutVersion = Version;
            _layoutRectVersion = rect.LayoutVersion;
            _layoutMetricsVersion = FontMetrics.Version;
            _layout.Build(_text, Settings(), rect.Rect, FontMetrics.Current);
            return _layout;
        }
    }

    /// <summary>Width and height the text needs at its size, wrapped to a width (infinite: on one line per break).</summary>
    public System.Numerics.Vector2 Measure(float wrapWidth = float.PositiveInfinity) =>
        s_measure.Measure(_text, Settings(), wrapWidth, FontMetrics.Current);

    // Measuring is main-thread work; one scratch layout serves every text.
    private static readonly TextLayout s_measure = new();

    private TextLayout.Settings Settings() => new()
    {
        FontSize = _fontSize,
        Bold = _bold,
        Alignment = _alignment,
        Wrap = _wrap,
        RichText = _richText,
        LineSpacing = _lineSpacing,
        ShrinkToFit = _shrinkToFit,
        MinFontSize = _minFontSize,
        Color = Color,
    };

    private void NotifyLayout()
    {
        if (_owner != null && Transform is UiRect r) UiLayout.NotifyLayoutChanged(r);
    }

    // Glyphs become quads in the window, which knows the font's pictures.
    protected override void PopulateVertices(List<UiVertex> vertices)
    {
    }

    public int LayoutPriority => 0;

    public float GetLayoutSize(int axis, LayoutSizeKind kind)
    {
        if (kind == LayoutSizeKind.Flexible) return -1f;
        if (kind == LayoutSizeKind.Min) return 0f;
        if (axis == 0) return Measure().X;
        return Measure(_wrap ? Rect.Rect.Width : float.PositiveInfinity).Y;
    }
}
