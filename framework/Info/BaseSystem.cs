using Zanthope.Common.InfoSystems.SystemImplementation;

namespace Zanthope.Common.InfoSystems;

/// <summary>The class concrete systems without info classes derive from; it hands its steps to its base.</summary>
public abstract class BaseSystem : BaseSystemCore
{
    protected override void OnWake() => base.OnWake();
    protected override void OnEnable() => base.OnEnable();
}
