namespace Quorvel.Glimmoth.UI;

/// <summary>A fortune-wheel prize, filled by the wheel after construction.</summary>
public class PrizeInfo
{
    public FortuneWheelPrizeType Type;
    /// <summary>The gun or clothes item of a gun or skin prize; otherwise null.</summary>
    public ShopItem? Item;
    /// <summary>The money of a money prize.</summary>
    public int Amount;
}
