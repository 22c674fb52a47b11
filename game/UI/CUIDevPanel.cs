using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the developer panel.</summary>
public class CUIDevPanel : WindowContract<CUIDevPanel>
{
}
