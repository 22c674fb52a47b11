using Engine;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the prize window; the fortune wheel opens it with the won prize.</summary>
public class CUIPrize : WindowContract<CUIPrize>
{
    /// <summary>Opens the prize window for this prize.</summary>
    public readonly Command<PrizeInfo> OnOpen = new();
}
