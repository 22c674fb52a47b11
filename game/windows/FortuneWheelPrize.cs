namespace Quorvel.Glimmoth.UI;

/// <summary>One entry of the fortune wheel: its kind, the money of a money entry, and its weight in the draw.</summary>
public class FortuneWheelPrize
{
    public FortuneWheelPrizeType PrizeType;
    /// <summary>The money of a money entry (a whole number); 0 for the other kinds.</summary>
    public float PrizeAmount;
    public int Weight;
}
