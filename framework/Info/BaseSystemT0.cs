using Zanthope.Common.InfoSystems.InfoImplementation;
using Zanthope.Common.InfoSystems.SystemImplementation;

namespace Zanthope.Common.InfoSystems;

/// <summary>The class concrete systems of 1 info class derive from; it hands its steps to its base.</summary>
public abstract class BaseSystem<T0> : BaseSystemCore<T0>
    where T0 : BaseInfoCore<T0>
{
    protected override void OnWake() => base.OnWake();
    protected override void OnEnable() => base.OnEnable();
    protected override void OnNewInfoAdded((Type InfoType, BaseInfoCore Info) infoData) => base.OnNewInfoAdded(infoData);
    protected override void OnInfoRemoved((Type InfoType, BaseInfoCore Info) infoData) => base.OnInfoRemoved(infoData);
}
