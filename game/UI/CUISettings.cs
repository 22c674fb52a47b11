using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the settings window.</summary>
public class CUISettings : WindowContract<CUISettings>
{
}
