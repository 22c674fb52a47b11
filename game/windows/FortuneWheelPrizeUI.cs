using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>The view of one prize on the wheel: its picture and, for money, the amount.</summary>
public class FortuneWheelPrizeUI : Component
{
    /// <summary>Designer data: the prize's picture.</summary>
    public UiImage? image;
    /// <summary>Designer data: the amount of a money prize.</summary>
    public UiText? text;
}
