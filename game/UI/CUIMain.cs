using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the main menu.</summary>
public class CUIMain : WindowContract<CUIMain>
{
}
