using Quorvel.Glimmoth.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The present's drop table by reward kind (None stands for money), in the order the designers list it.</summary>
[Serializable]
public class PresentDropChances : Dictionary<BestRewardType, PresentDropData>
{
}
