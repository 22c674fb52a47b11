namespace Engine.UI;

/// <summary>
/// One placed glyph of a laid-out text: its pen position (the left edge and the top of its line, in the
/// text's local space, y up), its size and colour, and the index of its character in the source text.
/// </summary>
public readonly record struct TextGlyph(int Codepoint, float X, float LineTop, float Size, Color Color, int SourceIndex);
