namespace Engine.Tweening;

/// <summary>
/// A running change of some value over time, and the handle that controls it. Make one through
/// <see cref="Tweens"/> or the transform helpers, set it up with the <c>With…</c>/<c>On…</c> calls in the same
/// statement, and keep it to kill it later. The start value is read when the tween begins (after its delay);
/// a tween with no duration and no delay applies its end value inside the call that makes it. Tweens advance
/// once per frame, after the per-frame callbacks, from the frame after the one they were made in, on game
/// time unless <see cref="WithUnscaledTime"/> puts them on real time.
/// </summary>
public abstract class Tween
{
    // Frame times summed in floats fall a hair short of round durations; this much short still counts as there.
    private const float TimeTolerance = 1e-5f;

    private float _delay;
    private int _loops = 1;
    private LoopMode _loopMode = LoopMode.Restart;
    private Ease _ease = Tweens.DefaultEase;
    private EaseCurve? _curve;
    private Action? _onUpdate;
    private Action? _onComplete;

    private float _delayElapsed;
    private float _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _appliedAtOnce;
    private bool _killed;
    private bool _completed;
    internal int CreatedFrame;
    internal TweenSystem? System;
    /// <summary>The tween sits in its system's list (finished ones leave it at the end of the tween step).</summary>
    internal bool Listed;

    private protected Tween(float duration)
    {
        Duration = ValidDuration(duration);
    }

    private static float ValidDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>Puts a stopped tween back to the state of a new one of the given duration, ready to be launched again.</summary>
    private protected void ResetForRelaunch(float duration)
    {
        Duration = ValidDuration(duration);
        _delay = 0f;
        _loops = 1;
        _loopMode = LoopMode.Restart;
        _ease = Tweens.DefaultEase;
        _curve = null;
        _onUpdate = null;
        _onComplete = null;
        _delayElapsed = 0f;
        _elapsed = 0f;
        _completedLoops = 0;
        _started = false;
        _appliedAtOnce = false;
        _killed = false;
        _completed = false;
        IsRelative = false;
        IsUnscaled = false;
        Target = null;
        Id = null;
    }

    /// <summary>Seconds one pass takes.</summary>
    public float Duration { get; private set; }
    public float Delay => _delay;
    public int Loops => _loops;
    public LoopMode LoopMode => _loopMode;
    public bool IsRelative { get; private set; }
    public bool IsUnscaled { get; private set; }
    /// <summary>What the tween changes: killing the tweens of this object, or of the scene object it belongs to, stops it.</summary>
    public object? Target { get; private set; }
    public object? Id { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !_killed;
    /// <summary>True once the tween has run to its end (by itself or killed with completion).</summary>
    public bool IsComplete => _completed;
    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => _started;
    public int CompletedLoops => _completedLoops;
    /// <summary>Seconds into the current pass.</summary>
    public float Elapsed => _elapsed;

    // ---------------- set-up ----------------

    /// <summary>Waits this many seconds before reading the start value and moving.</summary>
    public Tween WithDelay(float seconds)
    {
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        Reconsider();
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> passes (-1: without end).</summary>
    public Tween WithLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopMode = mode;
        Reconsider();
        return this;
    }

    public Tween WithEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        Reconsider();
        return this;
    }

    /// <summary>Follows a designer-drawn curve instead of one of the standard eases.</summary>
    public Tween WithEase(EaseCurve curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        Reconsider();
        return this;
    }

    /// <summary>Treats the end value as a change from the start value.</summary>
    public Tween WithRelative(bool relative = true)
    {
        IsRelative = relative;
        Reconsider();
        return this;
    }

    /// <summary>Runs on real time, so slowing or stopping the game's time does not affect it.</summary>
    public Tween WithUnscaledTime(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween WithTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween WithId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Called after each change of the value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end, or is killed with completion (replaces an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    // ---------------- control ----------------

    /// <summary>
    /// Stops the tween. Without completion the value stays where it is and no callback runs; with completion
    /// the value jumps to where the tween would end and the completion callback runs once.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (!complete)
        {
            _killed = true;
            return;
        }
        // A target that is already gone is not written to; the completion still runs, as asked.
        if (TargetAlive())
        {
            if (!_started) Begin();
            ApplyEnd();
        }
        Finish();
    }

    /// <summary>Jumps to the end and runs the completion callback (the same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(true);

    // ---------------- what the kinds provide ----------------

    /// <summary>Reads the start value (and works out the end value) as the tween begins.</summary>
    private protected abstract void OnBegin();

    /// <summary>Writes the value for an eased progress (0 is the start, 1 the end; eases may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Whether the target is still there; a tween whose target is gone stops quietly.</summary>
    internal bool TargetAlive() => Target switch
    {
        null => true,
        Component c => c.IsAlive(),
        Transform t => t.IsAlive(),
        SceneObject o => o.IsAlive(),
        _ => true,
    };

    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        if (target is SceneObject so && Target != null)
        {
            return Target switch
            {
                Transform t => ReferenceEquals(t.SceneObject, so),
                Component c => ReferenceEquals(c._owner, so),
                _ => false,
            };
        }
        return false;
    }

    /// <summary>Registers the tween and, with no duration and no delay, applies its end value at once.</summary>
    internal void Launch(TweenSystem system)
    {
        System = system;
        CreatedFrame = Clock.FrameCount;
        // A tween launched again while its stopped run still sits in the list keeps that place: it is
        // advanced once a frame, from the next frame, like a new one.
        if (!Listed) system.Add(this);
        Reconsider();
    }

    // A tween applied at once in its making call is set up by the calls that follow; each of them undoes the
    // early application and, when it still has no duration and no delay, applies the end value again.
    private void Reconsider()
    {
        if (System == null || _killed) return;
        if (_appliedAtOnce)
        {
            Apply(0f);
            _appliedAtOnce = false;
            _started = false;
        }
        if (Duration <= 0f && _delay <= 0f && TargetAlive())
        {
            Begin();
            ApplyEnd();
            _appliedAtOnce = true;
        }
    }

    private void Begin()
    {
        _started = true;
        OnBegin();
    }

    private float Ease01(float t) => _curve != null ? _curve.Evaluate(t) : Eases.Evaluate(_ease, t);

    private void ApplyEnd()
    {
        // An even number of yoyo passes, or an endless yoyo, rests back at the start.
        bool backAtStart = _loopMode == LoopMode.Yoyo && (_loops < 0 || _loops % 2 == 0);
        Apply(Ease01(backAtStart ? 0f : 1f));
    }

    private void Finish()
    {
        _killed = true;
        _completed = true;
        _onComplete?.Invoke();
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (_killed) return;
        if (!TargetAlive())
        {
            _killed = true;
            return;
        }
        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - TimeTolerance) return;
            dt = MathF.Max(0f, _delayElapsed - _delay);
            Begin();
        }
        if (_appliedAtOnce || Duration <= 0f)
        {
            if (!_appliedAtOnce) ApplyEnd();
            _onUpdate?.Invoke();
            Finish();
            return;
        }

        _elapsed += dt;
        if (_elapsed >= Duration - TimeTolerance)
        {
            int passes = Math.Max(1, (int)((_elapsed + TimeTolerance) / Duration));
            if (_loops > 0) passes = Math.Min(passes, _loops - 1 - _completedLoops);
            _completedLoops += passes;
            _elapsed = MathF.Max(0f, _elapsed - passes * Duration);
            if (_loops > 0 && _completedLoops >= _loops - 1 && _elapsed >= Duration - TimeTolerance)
            {
                _completedLoops = _loops;
                _elapsed = Duration;
                ApplyEnd();
                _onUpdate?.Invoke();
                Finish();
                return;
            }
        }
        float t = _elapsed / Duration;
        if (_loopMode == LoopMode.Yoyo && (_completedLoops & 1) == 1) t = 1f - t;
        Apply(Ease01(t));
        _onUpdate?.Invoke();
    }

    /// <summary>Marks the tween dead without touching its value (after an error in it).</summary>
    internal void Abort() => _killed = true;
}
