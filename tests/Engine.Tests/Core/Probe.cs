/*
 * Gives tests a component whose life cycle can be read afterwards as text, one "label.step" entry
 * per call, in the order the calls arrived. Several probes can be handed one list, with Label
 * telling them apart.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A component that records its life-cycle steps into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";
    /// <summary>
    /// A hook runs after its step is journalled, so entries that the hook causes follow the step's
    /// own. A null hook is skipped.
    /// </summary>
    public Action<Probe>? OnWakeDo, OnEnableDo, OnStartDo, OnUpdateDo, OnDisableDo, OnDestroyDo;

    protected override void OnWake() { Journal.Add($"{Label}.wake"); OnWakeDo?.Invoke(this); }
    protected override void OnEnable() { Journal.Add($"{Label}.enable"); OnEnableDo?.Invoke(this); }
    protected override void OnStart() { Journal.Add($"{Label}.start"); OnStartDo?.Invoke(this); }
    protected override void OnUpdate() { Journal.Add($"{Label}.update"); OnUpdateDo?.Invoke(this); }
    protected override void OnLateUpdate() => Journal.Add($"{Label}.late");
    protected override void OnFixedUpdate() => Journal.Add($"{Label}.fixed");
    protected override void OnDisable() { Journal.Add($"{Label}.disable"); OnDisableDo?.Invoke(this); }
    protected override void OnDestroy() { Journal.Add($"{Label}.destroy"); OnDestroyDo?.Invoke(this); }
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.pause({paused})");
    protected override void OnApplicationQuit() => Journal.Add($"{Label}.quit");
}
