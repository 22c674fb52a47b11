namespace Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the virtual steps below:
/// <see cref="OnWake"/> once, the first time the object is active; <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// whenever the component starts or stops running (enabled and its object active in the hierarchy);
/// <see cref="OnStart"/> once, before its first frame; the per-frame steps while it runs; and
/// <see cref="OnDestroy"/> when it is destroyed after having woken. Only overridden per-frame steps cost anything.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal SceneObject? _owner;
    internal bool Woken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Running;
    internal bool DestroyQueued;
    internal bool Destroyed;
    internal readonly ComponentSlots Slots = new();
    internal List<Routine>? RoutinesList;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner != null && !Destroyed) SceneActivation.RefreshComponent(this);
        }
    }

    /// <summary>Sets the enabled flag without running any step (for copies that are not in the world yet).</summary>
    internal void SetEnabledQuietly(bool value) => _enabled = value;

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Running;

    /// <summary>False once destroyed (destruction takes effect at the end of the frame).</summary>
    public bool IsDestroyed => Destroyed;

    protected virtual void OnWake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>True when the application goes to the background (minimised or unfocused), false when it returns.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the steps through these; the steps themselves stay protected to their classes.
    internal void CallWake() => OnWake();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallCloned(CloneMap map) => OnCloned(map);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a routine on this component. Its first step runs inside this call.</summary>
    public Routine? StartRoutine(System.Collections.IEnumerator steps) => Routines.Start(this, steps);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Called on the fresh copy after the object was cloned from a template, before it wakes.</summary>
    protected virtual void OnCloned(CloneMap map) { }

    public override string ToString() => $"{(_owner?.Name ?? "<detached>")} ({GetType().Name})";
}

/// <summary>Positions of a component in the loop's per-frame lists (-1: not listed).</summary>
internal sealed class ComponentSlots
{
    /// <summary>Update, late update, fixed update.</summary>
    public readonly int[] Index = [-1, -1, -1];
}
