using Engine;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>
/// The engine-facing half of a system: it takes the component's per-frame and physics-step calls, so that the
/// system classes above it can offer hooks of the same names to concrete systems.
/// </summary>
public abstract class SystemBehaviour : Component
{
    private protected SystemBehaviour()
    {
    }

    protected sealed override void OnUpdate() => RunFrame();

    protected sealed override void OnFixedUpdate() => RunFixedStep();

    private protected abstract void RunFrame();

    private protected abstract void RunFixedStep();
}
