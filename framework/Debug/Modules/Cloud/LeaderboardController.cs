using Engine;

namespace Zanthope.Common.Modules.Cloud;

/// <summary>A dormant shell of the cloud service: nothing creates or calls it.</summary>
public class LeaderboardController : Component
{
}
