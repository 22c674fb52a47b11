namespace Engine.UI;

/// <summary>Advances close to those of a common sans face, by character class; used where no font is loaded.</summary>
public sealed class ApproximateFontMetrics : FontMetrics
{
    public override float Advance(int codepoint, bool bold)
    {
        float w = codepoint switch
        {
            ' ' => 0.318f,
            'i' or 'j' or 'l' or '!' or '|' or '\'' or '.' or ',' or ':' or ';' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.39f,
            'm' or 'w' or 'M' or 'W' => 0.92f,
            >= '0' and <= '9' => 0.636f,
            >= 'A' and <= 'Z' => 0.70f,
            >= 0x400 and <= 0x4FF => 0.66f,
            _ => 0.60f,
        };
        return bold ? w * 1.1f : w;
    }
}
