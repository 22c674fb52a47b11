/*
 * Forwards log calls to the engine log and, separately, collects what that log reports back. Init
 * creates a hidden scene object that outlives scene loads, renews the shared buffer and subscribes
 * HandleLog to the engine's Logged event. The facade methods do not write to the buffer
 * themselves: an entry reaches it when the engine raises Logged and HandleLog lets its type
 * through. All state is static, so the component instance serves mainly to end the subscription
 * when it is destroyed.
 */
using Engine;

namespace Quorvel.Utils;

/// <summary>
/// The studio's logging facade. Its static operations forward to the engine log at the matching level; from
/// before the first scene loads it also listens to the engine log and keeps the newest error and exception
/// entries (100 at most) in a bounded buffer.
/// </summary>
public class QuorvelLog : Component
{
    public const int c_BufferSize = 100;

    private static ExtendedStack<Message> s_CurrentMessages = new(c_BufferSize);

    public static bool GUIEnabled { get; set; }
    public static bool HandlingEnabled { get; private set; }
    public static LogType LogFilter { get; private set; } = LogType.Error;

    /// <summary>The kept entries, newest first.</summary>
    public static ExtendedStack<Message> CurrentMessages => s_CurrentMessages;

    public class Message
    {
        public LogType Type;
        public string Condition;
        public string StackTrace;

        public Message(LogType type, string condition, string stackTrace)
        {
            Type = type;
            Condition = condition;
            StackTrace = stackTrace;
        }

        public override string ToString() => string.Format("[{0}] {1} : {2}", Type, Condition, StackTrace);
    }

    // ---------------- facade ----------------

    public static void Log(object message) => Engine.Log.Info(message);
    public static void Log(string message) => Engine.Log.Info(message);
    public static void Log(string message, object context) => Engine.Log.Info(message, context);
    public static void LogWarning(string message) => Engine.Log.Warning(message);
    public static void LogWarning(string message, object context) => Engine.Log.Warning(message, context);
    public static void LogError(string message) => Engine.Log.Error(message);
    public static void LogError(string message, object context) => Engine.Log.Error(message, context);
    /// <summary>
    /// string.Format runs before the engine is called, so a malformed format or a missing argument
    /// throws here and nothing is logged.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Engine.Log.Info(string.Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Engine.Log.Warning(string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Engine.Log.Error(string.Format(format, args));
    public static void LogException(Exception e) => Engine.Log.Exception(e);

    // ---------------- management ----------------

    /// <summary>Start-up, run once before the first scene loads.</summary>
    [BeforeFirstScene]
    public static void Init()
    {
        var go = new SceneObject("QuorvelLog [Created in runtime]");
        go.AddComponent<QuorvelLog>();
        go.PersistAcrossLoads = true;
        // A new buffer replaces the old one, so a reference taken from CurrentMessages before Init
        // no longer receives entries.
        s_CurrentMessages = new ExtendedStack<Message>(c_BufferSize);
        SetHandlingEnabled(true);
        LogFilter = LogType.Error;
        GUIEnabled = false;
    }

    public static void SetHandlingEnabled(bool value)
    {
        HandlingEnabled = value;
        // Removing the handler first keeps at most one subscription: a second call with true would
        // otherwise store each entry twice.
        Engine.Log.Logged -= HandleLog;
        if (value) Engine.Log.Logged += HandleLog;
    }

    public static void SetLogFilter(LogType typr) => LogFilter = typr;

    public static void Clear() => s_CurrentMessages.Clear();

    public void RemoweAll(Predicate<Message>? predicate = null) => s_CurrentMessages.RemoweAll(predicate);

    private static void HandleLog(string condition, string stackTrace, LogType type)
    {
        // Types are compared by enum number: a number above the filter's is dropped, an equal or
        // lower one is kept. Exceptions pass whatever their number.
        if (type != LogType.Exception && (int)type > (int)LogFilter) return;
        s_CurrentMessages.Push(new Message(type, condition, stackTrace));
    }

    /// <summary>
    /// The event would go on calling the static handler after this object is gone, so destruction
    /// unsubscribes it.
    /// </summary>
    protected override void OnDestroy() => SetHandlingEnabled(false);
}
