using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Registered once the fortune wheel's saved timer state is up to date; the wheel window waits for it.</summary>
public class CFortuneWheel : Contract<CFortuneWheel>
{
}
