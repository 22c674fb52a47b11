using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Registered once the social SDK has started.</summary>
public class CSocial : Contract<CSocial>
{
}
