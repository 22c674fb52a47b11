namespace Zanthope.Common.Modules.Cloud;

/// <summary>Contract of a cloud service that the game does not use; it has no members and is never registered.</summary>
public sealed class CCloudManager : Contract<CCloudManager>
{
}
