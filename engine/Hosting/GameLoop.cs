namespace Engine;

/// <summary>
/// The frame loop, one straight sequence per frame:
/// <list type="number">
/// <item>window events (background, focus, quit) → input → UI pointer events;</item>
/// <item>fixed steps from an accumulator of game time (each: starts, fixed callbacks, fixed frame provider,
/// physics, contacts, fixed-step waits);</item>
/// <item>game and real clocks advance and due timers fire → starts → update frame provider → per-frame
/// callbacks → routines, awaited waits and posted continuations → tweens → animation → late callbacks and
/// the late frame provider → layout;</item>
/// <item>deferred destroys;</item>
/// <item>drawing → end-of-frame waits → audio.</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    private readonly Runtime _rt;
    private readonly ComponentCallList _update = new(0, static c => c.CallUpdate());
    private readonly ComponentCallList _late = new(1, static c => c.CallLateUpdate());
    private readonly ComponentCallList _fixed = new(2, static c => c.CallFixedUpdate());
    private readonly List<Component> _startQueue = new();
    private readonly List<Hook>[] _hooks;
    private readonly Hook[]?[] _snapshots;
    private readonly int[] _hookVersions;
    private readonly int[] _snapshotVersions;
    private double _fixedAccumulator;
    private bool _paused;
    private bool _focused = true;

    internal readonly List<SceneObject> DestroyQueue = new();
    internal readonly List<Component> ComponentDestroyQueue = new();
    internal readonly List<(float Due, SceneObject? Obj, Component? Comp)> DelayedDestroys = new();

    /// <summary>At most this many fixed steps run in one frame; a longer backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InEndOfFrame { get; private set; }
    public bool IsPaused => _paused;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    internal GameLoop(Runtime rt)
    {
        _rt = rt;
        _hooks = new List<Hook>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Hook>();
        _snapshots = new Hook[]?[_hooks.Length];
        _hookVersions = new int[_hooks.Length];
        _snapshotVersions = new int[_hooks.Length];
    }

    public int UpdateCount => _update.Count;

    /// <summary>Adds a system step at a point of the frame; steps of one phase run by ascending order, then by age.</summary>
    public IDisposable AddHook(FramePhase phase, Action step, int order = 0)
    {
        var list = _hooks[(int)phase];
        var hook = new Hook(step, order, list, _hookVersions, (int)phase);
        int i = list.FindIndex(h => h.Order > order);
        if (i < 0) list.Add(hook);
        else list.Insert(i, hook);
        _hookVersions[(int)phase]++;
        return hook;
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        if (list.Count == 0) return;
        if (list.Count == 1)
        {
            Safe(list[0].Step);
            return;
        }
        // A snapshot, so steps may add or remove hooks; it is rebuilt only when the phase's hooks change,
        // so a steady frame allocates nothing.
        ref var snapshot = ref _snapshots[(int)phase];
        if (snapshot == null || _snapshotVersions[(int)phase] != _hookVersions[(int)phase])
        {
            snapshot = list.ToArray();
            _snapshotVersions[(int)phase] = _hookVersions[(int)phase];
        }
        foreach (var h in snapshot)
            if (!h.Removed) Safe(h.Step);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // ---------------- component registration ----------------

    internal void Register(Component c)
    {
        var cb = CallbackInfo.Of(c.GetType());
        if (cb.Update) _update.Add(c);
        if (cb.Late) _late.Add(c);
        if (cb.Fixed) _fixed.Add(c);
    }

    internal void Unregister(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    private void RunStarts()
    {
        // Starts may enable further components, which queue behind and start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.Running || c.Destroyed) continue;
            c.Started = true;
            Runtime.Invoke(c, static x => x.CallStart());
        }
        _startQueue.Clear();
    }

    // ---------------- application events ----------------

    /// <summary>Tells every running component that the application went to (true) or came back from (false) the background.</summary>
    // The window host asks every frame; the callbacks (and the closures they need) are made only on a change.
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        TellPaused(paused);
    }

    public void SetFocused(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        TellFocused(focused);
    }

    private void TellPaused(bool paused)
    {
        foreach (var c in RunningWith(static i => i.Pause)) Runtime.Invoke(c, x => x.CallPause(paused));
    }

    private void TellFocused(bool focused)
    {
        foreach (var c in RunningWith(static i => i.Focus)) Runtime.Invoke(c, x => x.CallFocus(focused));
    }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Quits: every running component gets its quit step, then every object is disabled and destroyed (so
    /// disable steps save what they own), then the preference store is written.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        foreach (var c in RunningWith(static i => i.Quit)) Runtime.Invoke(c, static x => x.CallQuit());
        foreach (var root in _rt.Scene.RootList.ToArray()) Destroyer.DestroyNow(root);
        try { Preferences.Save(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private List<Component> RunningWith(Func<CallbackInfo, bool> has)
    {
        var result = new List<Component>();
        _rt.Scene.VisitAll(o =>
        {
            foreach (var c in o.ComponentList)
                if (c.Running && has(CallbackInfo.Of(c.GetType()))) result.Add(c);
        });
        return result;
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_rt.SyncContext);
        try
        {
            Frame(realDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Frame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        Clock.FrameCount++;
        float unscaled = MathF.Min(realDelta, Clock.MaximumDelta);
        Clock.RealtimeSinceStartup += realDelta;
        Clock.UnscaledTime += unscaled;
        Clock.UnscaledDelta = unscaled;
        Clock.SmoothDelta += (unscaled - Clock.SmoothDelta) * 0.1f;

        RunHooks(FramePhase.WindowEvents);
        RunHooks(FramePhase.Input);
        RunHooks(FramePhase.InputEvents);

        float gameDelta = unscaled * Clock.Scale;

        // Fixed steps.
        _fixedAccumulator += gameDelta;
        int steps = 0;
        double fixedDelta = Clock.FixedDelta;
        while (_fixedAccumulator >= fixedDelta - 1e-9 && gameDelta > 0f)
        {
            if (steps >= MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= fixedDelta;
            steps++;
            Clock.FixedTime += (float)fixedDelta;
            Clock.InFixedStep = true;
            try
            {
                RunStarts();
                _fixed.Run();
                _rt.FixedFrames.Run(Clock.FrameCount);
                RunHooks(FramePhase.Physics);
                RunHooks(FramePhase.Contacts);
                Routines.OnFixedStep();
                Wait.OnFixedStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            fixedDelta = Clock.FixedDelta;
        }

        // Update.
        Clock.Time += gameDelta;
        Clock.FrameDelta = gameDelta;
        _rt.GameTime.Advance(Clock.Time);
        _rt.RealTime.Advance(Clock.UnscaledTime);
        RunStarts();
        _rt.UpdateFrames.Run(Clock.FrameCount);
        _update.Run();
        Routines.OnUpdate();
        Wait.OnUpdate();
        _rt.SyncContext.Drain();
        RunHooks(FramePhase.Tweens);
        RunHooks(FramePhase.Animation);
        _late.Run();
        _rt.LateFrames.Run(Clock.FrameCount);
        RunHooks(FramePhase.Layout);

        ProcessDestroys();

        RunHooks(FramePhase.Render);
        InEndOfFrame = true;
        try
        {
            Routines.OnEndOfFrame();
            Wait.OnEndOfFrame();
        }
        finally
        {
            InEndOfFrame = false;
        }
        RunHooks(FramePhase.Audio);
    }

    private void ProcessDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = DelayedDestroys[i];
                if (d.Due > Clock.Time) continue;
                DelayedDestroys.RemoveAt(i);
                if (d.Obj != null) Destroyer.Queue(d.Obj);
                if (d.Comp != null) Destroyer.Queue(d.Comp);
            }
        }
        // Destroy steps may destroy further objects; those go in this same pass.
        int guard = 0;
        while ((DestroyQueue.Count > 0 || ComponentDestroyQueue.Count > 0) && guard++ < 64)
        {
            if (ComponentDestroyQueue.Count > 0)
            {
                var comps = ComponentDestroyQueue.ToArray();
                ComponentDestroyQueue.Clear();
                foreach (var c in comps) Destroyer.DestroyComponentNow(c);
            }
            if (DestroyQueue.Count > 0)
            {
                var objs = DestroyQueue.ToArray();
                DestroyQueue.Clear();
                foreach (var o in objs) Destroyer.DestroyNow(o);
            }
        }
    }

    internal void Clear()
    {
        _update.Clear();
        _late.Clear();
        _fixed.Clear();
        _startQueue.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        DelayedDestroys.Clear();
        foreach (var l in _hooks) l.Clear();
        Array.Clear(_snapshots);
    }

    private sealed class Hook(Action step, int order, List<Hook> owner, int[] versions, int phase) : IDisposable
    {
        public readonly Action Step = step;
        public readonly int Order = order;
        public bool Removed;

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            owner.Remove(this);
            versions[phase]++;
        }
    }
}
