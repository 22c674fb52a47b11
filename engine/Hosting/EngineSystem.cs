namespace Engine;

/// <summary>
/// An engine service that lives as long as its runtime (physics world, tween engine, canvases, audio) and
/// hooks its steps into the frame. Get it with <see cref="Runtime.System{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    private readonly List<IDisposable> _hooks = new();

    protected Runtime Runtime { get; private set; } = null!;

    internal void Attach(Runtime rt)
    {
        Runtime = rt;
        OnAttach();
    }

    internal void Detach()
    {
        foreach (var h in _hooks) h.Dispose();
        _hooks.Clear();
        OnDetach();
    }

    /// <summary>Hooks a step of this system into a point of the frame.</summary>
    protected void Hook(FramePhase phase, Action step, int order = 0) => _hooks.Add(Runtime.Loop.AddHook(phase, step, order));

    protected abstract void OnAttach();
    protected virtual void OnDetach() { }
}
