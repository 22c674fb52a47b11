using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>Window contract of the privacy window.</summary>
public class CUIPrivacyPolicy : WindowContract<CUIPrivacyPolicy>
{
}
