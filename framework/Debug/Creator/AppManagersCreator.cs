using Engine;

namespace Zanthope.Common.Creator;

/// <summary>Editor scaffolding without run-time behaviour.</summary>
public class AppManagersCreator : Component
{
}
