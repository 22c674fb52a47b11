using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the fortune-wheel window.</summary>
public class CUIFortuneWheel : WindowContract<CUIFortuneWheel>
{
}
