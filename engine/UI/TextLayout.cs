using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays a text out in a rectangle: the rich-text colour tags, line breaks, word wrapping, alignment and
/// shrinking to fit. The result is a list of glyph placements the window turns into textured quads.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Run> _runs = new();
    private readonly List<Line> _lines = new();
    private readonly List<Color> _colorStack = new();

    private readonly record struct Run(int Codepoint, Color Color, int SourceIndex);
    private readonly record struct Line(int Start, int End, float Width);

    public List<TextGlyph> Glyphs { get; } = new();
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line, local units.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines, local units.</summary>
    public float Height { get; private set; }
    /// <summary>The font size used (smaller than asked when the text was shrunk to fit).</summary>
    public float FontSize { get; private set; }
    /// <summary>Where a caret after the last character stands: its x and its line's top.</summary>
    public Vector2 EndCaret { get; private set; }

    /// <summary>Text, size and box settings of one layout.</summary>
    public struct Settings
    {
        public float FontSize;
        public bool Bold;
        public Alignment Alignment;
        public bool Wrap;
        public bool RichText;
        public float LineSpacing;
        public bool ShrinkToFit;
        public float MinFontSize;
        public Color Color;
    }

    public void Build(string text, in Settings s, Rect box, FontMetrics metrics)
    {
        Parse(text ?? "", s);
        float size = MathF.Max(0f, s.FontSize);
        if (s.ShrinkToFit && size > 0f)
        {
            // The largest size (in steps of a quarter unit) whose text fits the box.
            float lo = MathF.Max(1f, MathF.Min(s.MinFontSize, size)), hi = size;
            if (!Fits(s, size, box, metrics))
            {
                for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(s, mid, box, metrics)) lo = mid;
                    else hi = mid;
                }
                size = lo;
            }
        }
        Place(s, size, box, metrics);
    }

    /// <summary>Width and height the text takes at a size, wrapped to a width (no wrapping when the width is infinite).</summary>
    public Vector2 Measure(string text, in Settings s, float wrapWidth, FontMetrics metrics)
    {
        Parse(text ?? "", s);
        BreakLines(s, s.FontSize, wrapWidth, metrics);
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, _lines.Count * LineAdvance(s, s.FontSize, metrics));
    }

    private static float LineAdvance(in Settings s, float size, FontMetrics m) => size * m.LineHeight * (s.LineSpacing > 0 ? s.LineSpacing : 1f);

    private bool Fits(in Settings s, float size, Rect box, FontMetrics m)
    {
        BreakLines(s, size, s.Wrap ? box.Width : float.PositiveInfinity, m);
        float h = _lines.Count * LineAdvance(s, size, m);
        if (h > box.Height + 0.01f) return false;
        foreach (var l in _lines)
            if (l.Width > box.Width + 0.01f) return false;
        return true;
    }

    private void Parse(string text, in Settings s)
    {
        _runs.Clear();
        _colorStack.Clear();
        Color color = s.Color;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.RichText && ch == '<' && TryTag(text, i, ref color, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                _runs.Add(new Run(cp, color, i));
                i++;
                continue;
            }
            if (ch == '\r') continue;
            _runs.Add(new Run(cp, color, i));
        }
    }

    /// <summary>Reads "&lt;color=#RRGGBB&gt;", "&lt;color=#RRGGBBAA&gt;" or "&lt;/color&gt;" at i; other text stays literal.</summary>
    private bool TryTag(string text, int i, ref Color color, out int end)
    {
        end = i;
        int close = text.IndexOf('>', i + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(i + 1, close - i - 1);
        if (tag.SequenceEqual("/color"))
        {
            if (_colorStack.Count > 0)
            {
                color = _colorStack[^1];
                _colorStack.RemoveAt(_colorStack.Count - 1);
            }
            end = close;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = tag[6..].Trim('"');
            if (!Color.TryParseHex(value.ToString(), out var c)) return false;
            _colorStack.Add(color);
            // The tag's colour keeps the text's own transparency when it names none.
            color = value.Length <= 7 ? c with { A = color.A } : c with { A = c.A * color.A };
            end = close;
            return true;
        }
        return false;
    }

    private void BreakLines(in Settings s, float size, float width, FontMetrics m)
    {
        _lines.Clear();
        int lineStart = 0;
        float x = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < _runs.Count; i++)
        {
            int cp = _runs[i].Codepoint;
            if (cp == '\n')
            {
                _lines.Add(new Line(lineStart, i, TrimmedWidth(lineStart, i, x, s, size, m)));
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = m.Advance(cp, s.Bold) * size;
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = x;
                x += adv;
                continue;
            }
            if (x + adv > width + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space: the word moves to the next line.
                    _lines.Add(new Line(lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    x = 0f;
                    for (int k = lineStart; k < i; k++) x += m.Advance(_runs[k].Codepoint, s.Bold) * size;
                }
                else
                {
                    // A word longer than the line breaks inside it.
                    _lines.Add(new Line(lineStart, i, x));
                    lineStart = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            x += adv;
        }
        _lines.Add(new Line(lineStart, _runs.Count, TrimmedWidth(lineStart, _runs.Count, x, s, size, m)));
    }

    private float TrimmedWidth(int start, int end, float width, in Settings s, float size, FontMetrics m)
    {
        // Trailing spaces do not count towards a line's width.
        for (int k = end - 1; k >= start && _runs[k].Codepoint == ' '; k--) width -= m.Advance(' ', s.Bold) * size;
        return MathF.Max(0f, width);
    }

    private void Place(in Settings s, float size, Rect box, FontMetrics m)
    {
        Glyphs.Clear();
        FontSize = size;
        BreakLines(s, size, s.Wrap ? box.Width : float.PositiveInfinity, m);
        float lineAdvance = LineAdvance(s, size, m);
        LineCount = _lines.Count;
        Height = LineCount * lineAdvance;
        float top = box.YMax - (box.Height - Height) * s.Alignment.FromTop();
        float width = 0f;
        float hx = s.Alignment.Horizontal();
        EndCaret = new Vector2(box.X + (box.Width) * hx, top);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            width = MathF.Max(width, line.Width);
            float lineTop = top - li * lineAdvance;
            float x = box.X + (box.Width - line.Width) * hx;
            for (int i = line.Start; i < line.End; i++)
            {
                var run = _runs[i];
                if (run.Codepoint != ' ') Glyphs.Add(new TextGlyph(run.Codepoint, x, lineTop, size, run.Color, run.SourceIndex));
                x += m.Advance(run.Codepoint, s.Bold) * size;
            }
            if (li == _lines.Count - 1) EndCaret = new Vector2(x, lineTop);
        }
        Width = width;
    }
}
