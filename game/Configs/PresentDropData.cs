namespace Quorvel.Glimmoth.Configs;

/// <summary>One kind of the present's drop table: its chance and, for money, the money range.</summary>
[Serializable]
public class PresentDropData
{
    public int DropChance;
    public int MinMoneyGift;
    public int MaxMoneyGift;

    public PresentDropData(int dropChance, int minMoneyGift, int maxMoneyGift)
    {
        DropChance = dropChance;
        MinMoneyGift = minMoneyGift;
        MaxMoneyGift = maxMoneyGift;
    }

    // Content loading fills a blank record.
    private PresentDropData()
    {
    }

    public PresentDropData Clone() => new(DropChance, MinMoneyGift, MaxMoneyGift);
}
