using R3;

namespace Engine;

/// <summary>
/// One running engine: the scene, the frame loop, the clocks and frame providers, the main-thread context.
/// One runtime runs at a time per process (the game's contract containers are process-wide too); starting a
/// new one ends the previous. Hosts (the window, the headless test host) create it and drive its frames.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? s_current;
    private readonly SynchronizationContext? _previousContext;
    private readonly Dictionary<Type, object> _systems = new();

    public static Runtime? CurrentOrNull => s_current;

    public static Runtime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running.");

    internal static Runtime Require() => Current;

    public Scene Scene { get; } = new();
    public GameLoop Loop { get; }
    /// <summary>Game time (scaled): the default clock of reactive timers.</summary>
    public LoopTimeProvider GameTime { get; } = new("game");
    /// <summary>Real time: for timers that must run while the game is slowed or stopped.</summary>
    public LoopTimeProvider RealTime { get; } = new("real");
    public LoopFrameProvider UpdateFrames { get; } = new("update");
    public LoopFrameProvider FixedFrames { get; } = new("fixed");
    public LoopFrameProvider LateFrames { get; } = new("late");
    public LoopSynchronizationContext SyncContext { get; }
    public RuntimeOptions Options { get; }

    /// <summary>Raised when this runtime ends (process-wide registries reset themselves on it).</summary>
    public static event Action? Ended;

    private Runtime(RuntimeOptions options)
    {
        Options = options;
        Loop = new GameLoop(this);
        SyncContext = new LoopSynchronizationContext();
        _previousContext = SynchronizationContext.Current;
    }

    /// <summary>Starts a runtime, ending any previous one.</summary>
    public static Runtime Start(RuntimeOptions? options = null)
    {
        s_current?.Dispose();
        WarmUp.Begin();
        options ??= new RuntimeOptions();
        Clock.Reset();
        Routines.Reset();
        Wait.Reset();
        Screen.Set(options.ScreenWidth, options.ScreenHeight, options.Dpi, options.SafeArea);
        Input.Reset();
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        RenderSettings.Reset();
        if (options.Seed is int seed) Rand.Seed(seed);
        var rt = new Runtime(options);
        s_current = rt;
        SynchronizationContext.SetSynchronizationContext(rt.SyncContext);
        ObservableSystem.DefaultTimeProvider = rt.GameTime;
        ObservableSystem.DefaultFrameProvider = rt.UpdateFrames;
        ObservableSystem.RegisterUnhandledExceptionHandler(static ex => Log.Exception(ex));
        Preferences.Open(options.DataDirectory is { } dir ? Path.Combine(dir, "preferences.json") : null);
        rt.Loop.AddHook(FramePhase.Input, Input.Poll);
        return rt;
    }

    /// <summary>An engine system of this runtime, created (and hooked into the loop) on first use.</summary>
    public T System<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systems[typeof(T)] = sys;
        sys.Attach(this);
        return sys;
    }

    public T? SystemIfCreated<T>() where T : EngineSystem => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs a component step, turning an exception into a logged exception entry.</summary>
    internal static void Invoke(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var s in _systems.Values) ((EngineSystem)s).Detach();
        _systems.Clear();
        Loop.Clear();
        GameTime.Clear();
        RealTime.Clear();
        UpdateFrames.Clear();
        FixedFrames.Clear();
        LateFrames.Clear();
        Routines.Reset();
        Wait.Reset();
        if (s_current == this) s_current = null;
        if (SynchronizationContext.Current == SyncContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
        try { Ended?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
