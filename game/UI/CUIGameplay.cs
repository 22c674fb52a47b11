using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the in-level display.</summary>
public class CUIGameplay : WindowContract<CUIGameplay>
{
}
