using Engine;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the shop; the shop opens only through <see cref="OpenTab"/>.</summary>
public class CUIShop : WindowContract<CUIShop>
{
    /// <summary>Opens the shop on a tab: 0 guns, 1 clothes, 2 talents.</summary>
    public readonly Command<int> OpenTab = new();
}
