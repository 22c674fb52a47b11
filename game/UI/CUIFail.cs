using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the level-failed window.</summary>
public class CUIFail : WindowContract<CUIFail>
{
}
