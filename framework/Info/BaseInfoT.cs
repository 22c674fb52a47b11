using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems;

/// <summary>The class concrete infos derive from (T is the info's own class); it hands the engine's steps to its base.</summary>
public abstract class BaseInfo<T> : BaseInfoCore<T> where T : BaseInfo<T>
{
    protected override void OnWake() => base.OnWake();
    protected override void OnStart() => base.OnStart();
    protected override void OnEnable() => base.OnEnable();
    protected override void OnDisable() => base.OnDisable();
    protected override void OnDestroy() => base.OnDestroy();
}
