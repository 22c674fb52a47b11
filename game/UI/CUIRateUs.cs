using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the rate-us window.</summary>
public class CUIRateUs : WindowContract<CUIRateUs>
{
}
