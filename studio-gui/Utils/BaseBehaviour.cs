using System.Collections;
using Engine;
using Engine.UI;

namespace Quorvel.Utils;

/// <summary>
/// The base component of the studio's visual components: cached accessors to the components beside it, a
/// process-wide broadcast of <see cref="TriggerMark"/> signals, and delay helpers built on routines.
/// Subclasses that override the wake or destroy step call the base step.
/// </summary>
public class BaseBehaviour : Component
{
    private static event Action<TriggerMark> _onTrigger;

    [NonSerialized] private SceneObject? _sceneObject;
    [NonSerialized] private Transform? _transform;
    [NonSerialized] private NavAgent? _chController;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private RigidBody? _rigidbody;
    [NonSerialized] private Action<TriggerMark>? _subscription;

    static BaseBehaviour()
    {
        // The broadcast always has a handler; a new engine run starts with only that one.
        _onTrigger = static _ => { };
        Runtime.Ended += static () => _onTrigger = static _ => { };
    }

    public SceneObject ThisSceneObject => _sceneObject.IsAlive() ? _sceneObject : _sceneObject = SceneObject;

    public Transform ThisTransform => _transform.IsAlive() ? _transform : _transform = Transform;

    /// <summary>The transform as a UI rectangle, or none when it is a plain transform.</summary>
    public UiRect? ThisRectTransform => ThisTransform as UiRect;

    /// <summary>The agent that walks this character (the engine's character mover), or none.</summary>
    public NavAgent? ChController => _chController.IsAlive() ? _chController : _chController = GetComponent<NavAgent>();

    public RigidBody? ThisRigidbody => _rigidbody.IsAlive() ? _rigidbody : _rigidbody = GetComponent<RigidBody>();

    public Animator? ThisAnimator => _animator.IsAlive() ? _animator : _animator = GetComponent<Animator>();

    protected override void OnWake()
    {
        _subscription = OnTrigger;
        _onTrigger += _subscription;
    }

    protected override void OnDestroy()
    {
        if (_subscription != null) _onTrigger -= _subscription;
        _subscription = null;
    }

    /// <summary>Called with every broadcast signal between this component's wake and destroy steps.</summary>
    protected virtual void OnTrigger(TriggerMark mark)
    {
    }

    /// <summary>Sends the signal to every live behaviour.</summary>
    public static void Trigger(TriggerMark mark) => _onTrigger(mark);

    // ---------------- delay helpers ----------------

    /// <summary>Runs the action after one frame and then <paramref name="t"/> seconds of game time; at once when the object is inactive.</summary>
    public Routine? Call(float t, Action? a)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            a?.Invoke();
            return null;
        }
        return StartRoutine(CallRoutine(t, a));
    }

    /// <summary>Runs the action at the end of the next frame; at once when the object is inactive.</summary>
    public Routine? OnNextFrame(Action? a)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            a?.Invoke();
            return null;
        }
        return StartRoutine(NextFrameRoutine(a));
    }

    /// <summary>Runs the action at the end of this frame; at once when the object is inactive.</summary>
    public Routine? OnEndOfFrame(Action? a)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            a?.Invoke();
            return null;
        }
        return StartRoutine(EndOfFrameRoutine(a));
    }

    /// <summary>Runs the action after the next physics step; at once when the object is inactive.</summary>
    public Routine? OnFixedUpdate(Action? a)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            a?.Invoke();
            return null;
        }
        return StartRoutine(FixedRoutine(a));
    }

    /// <summary>Runs the action after <paramref name="count"/> frames (inside this call for 0); at once when the object is inactive.</summary>
    public Routine? WaitForFrames(int count, Action? a)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            a?.Invoke();
            return null;
        }
        return StartRoutine(FramesRoutine(count, a));
    }

    /// <summary>Logs the object, waits until the reference given is not none, then runs the action.</summary>
    public void WaitingForInitialize(object? o, Action? a) => StartRoutine(WaitInitializeRoutine(o, a));

    private static IEnumerator CallRoutine(float t, Action? a)
    {
        yield return null;
        yield return new WaitSeconds(t);
        a?.Invoke();
    }

    private static IEnumerator NextFrameRoutine(Action? a)
    {
        yield return null;
        yield return WaitEndOfFrame.Instance;
        a?.Invoke();
    }

    private static IEnumerator EndOfFrameRoutine(Action? a)
    {
        yield return WaitEndOfFrame.Instance;
        a?.Invoke();
    }

    private static IEnumerator FixedRoutine(Action? a)
    {
        yield return WaitFixedStep.Instance;
        a?.Invoke();
    }

    private static IEnumerator FramesRoutine(int count, Action? a)
    {
        for (int i = 0; i < count; i++) yield return null;
        a?.Invoke();
    }

    private static IEnumerator WaitInitializeRoutine(object? o, Action? a)
    {
        QuorvelLog.Log(o?.ToString() ?? "Null");
        // The reference never changes: a missing one waits for ever, a present one goes on at the next check.
        yield return new WaitUntil(() => o != null);
        a?.Invoke();
    }
}
