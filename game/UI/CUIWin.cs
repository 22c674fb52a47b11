using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the level-complete window.</summary>
public class CUIWin : WindowContract<CUIWin>
{
}
