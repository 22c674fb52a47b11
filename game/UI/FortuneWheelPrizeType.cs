namespace Quorvel.Glimmoth.UI;

/// <summary>The kind of a fortune-wheel prize.</summary>
public enum FortuneWheelPrizeType
{
    Money = 0,
    Gun = 1,
    Skin = 2,
}
