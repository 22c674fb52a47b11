using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the present window.</summary>
public class CUIPresent : WindowContract<CUIPresent>
{
}
