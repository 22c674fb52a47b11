using Engine;

namespace Zanthope.Common.Misc;

/// <summary>
/// The store of every engine log entry since it was created (without limit until cleared), which the
/// developer console shows. One instance, created on first use; while it exists it listens to the engine's
/// log, and it stops when destroyed (at the latest when the run of the game ends).
/// </summary>
public sealed class DebugLogs
{
    private static DebugLogs? instance;

    /// <summary>Called after each entry is stored.</summary>
    public Action<Log>? OnLogAdded;

    /// <summary>Called after the store has been emptied.</summary>
    public Action? OnLogsCleared;

    private readonly List<Log> logs = new();
    private readonly int _mainThread;
    private readonly SynchronizationContext? _mainContext;
    private bool _destroyed;

    static DebugLogs()
    {
        Runtime.Ended += static () =>
        {
            instance?.Destroy();
            instance = null;
        };
    }

    private DebugLogs()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        _mainContext = Runtime.CurrentOrNull?.SyncContext;
        Engine.Log.Logged += HandleLog;
    }

    /// <summary>The instance, created when there is none (a destroyed one counts as none).</summary>
    public static DebugLogs Instance
    {
        get
        {
            if (instance == null || instance._destroyed) instance = new DebugLogs();
            return instance;
        }
    }

    /// <summary>Every stored entry, oldest first.</summary>
    public IReadOnlyList<Log> Logs => logs;

    public bool IsDestroyed => _destroyed;

    /// <summary>Makes sure that the store exists.</summary>
    public static void Touch() => _ = Instance;

    public void AddLog(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        logs.Add(log);
        OnLogAdded?.Invoke(log);
    }

    public void ClearLogs()
    {
        logs.Clear();
        OnLogsCleared?.Invoke();
    }

    /// <summary>Stops listening to the engine's log; the next use creates a new store.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        Engine.Log.Logged -= HandleLog;
        OnLogAdded = null;
        OnLogsCleared = null;
    }

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        var entry = new Log(type, condition, WithoutFinalLineBreak(stackTrace));
        // The console's lines live on the main thread: an entry logged elsewhere is stored there.
        if (Environment.CurrentManagedThreadId != _mainThread && _mainContext != null)
        {
            _mainContext.Post(static state =>
            {
                var (store, log) = ((DebugLogs, Log))state!;
                if (!store._destroyed) store.AddLog(log);
            }, (this, entry));
            return;
        }
        AddLog(entry);
    }

    private static string WithoutFinalLineBreak(string stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace)) return "";
        if (stackTrace.EndsWith("\r\n", StringComparison.Ordinal)) return stackTrace[..^2];
        return stackTrace.EndsWith('\n') ? stackTrace[..^1] : stackTrace;
    }

    /// <summary>One stored entry: its type, its text and its stack trace.</summary>
    public sealed class Log
    {
        public readonly LogType type;
        public readonly string message;
        public readonly string stackTrace;

        public Log(LogType type, string message, string stackTrace)
        {
            this.type = type;
            this.message = message ?? "";
            this.stackTrace = stackTrace ?? "";
        }
    }
}
