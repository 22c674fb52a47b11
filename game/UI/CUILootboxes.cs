using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the chest room.</summary>
public class CUILootboxes : WindowContract<CUILootboxes>
{
}
