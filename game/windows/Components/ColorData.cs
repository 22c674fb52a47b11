using Engine;

namespace Quorvel.UI;

/// <summary>One entry of a <see cref="ColorsMap"/>: a colour by text key.</summary>
[Serializable]
public class ColorData
{
    public string Id = "";
    public Color Color;
}
