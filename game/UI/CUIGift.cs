using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the gift window.</summary>
public class CUIGift : WindowContract<CUIGift>
{
}
