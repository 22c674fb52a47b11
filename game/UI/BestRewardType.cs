namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The kind of best reward the gift, chest-room and present windows offer, and the key of the present's drop
/// table (None stands for money). The numbers differ from those of the fortune wheel's prize kinds.
/// </summary>
public enum BestRewardType
{
    None = 0,
    Skin = 1,
    Gun = 2,
}
