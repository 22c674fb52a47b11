using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems;

/// <summary>The non-generic info base that concrete infos may derive from.</summary>
public abstract class BaseInfo : BaseInfoCore
{
}
