using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>A pair of colours of the unread win and fail colour lists.</summary>
[Serializable]
public class UIPaintColor
{
    private Color color1;
    private Color color2;

    public Color Color1 => color1;
    public Color Color2 => color2;
}
