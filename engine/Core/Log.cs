using System.Text;

namespace Engine;

/// <summary>
/// The engine's log. Every entry is written to the console and the log file (when one is open), then raised
/// on <see cref="Logged"/> synchronously, on the calling (main) thread.
/// </summary>
public static class Log
{
    /// <summary>Raised for every entry: condition text, stack trace, type.</summary>
    public static event Action<string, string, LogType>? Logged;

    private static TextWriter? s_file;
    private static readonly object s_fileGate = new();

    /// <summary>Whether entries are echoed to the console (tests switch it off to keep their output short).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Least severe type echoed to the console and the file (by the enum's order Log &gt; Warning &gt; Error).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static void Info(object? message, object? context = null) => Write(LogType.Log, Text(message), "", context);
    public static void Warning(object? message, object? context = null) => Write(LogType.Warning, Text(message), "", context);
    public static void Error(object? message, object? context = null) => Write(LogType.Error, Text(message), Environment.StackTrace, context);
    public static void Assert(object? message, object? context = null) => Write(LogType.Assert, Text(message), Environment.StackTrace, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString(), context);

    public static void InfoFormat(string format, params object?[] args) => Info(string.Format(format, args));
    public static void WarningFormat(string format, params object?[] args) => Warning(string.Format(format, args));
    public static void ErrorFormat(string format, params object?[] args) => Error(string.Format(format, args));

    private static string Text(object? message) => message?.ToString() ?? "Null";

    public static void Write(LogType type, string condition, string stackTrace, object? context = null)
    {
        if (Echoes(type) && (EchoToConsole || s_file != null))
        {
            // The line is put together in one reused builder per thread and written from it: a log line
            // leaves nothing behind for the collector (some stand-ins log on every hit of a fight).
            var line = s_line ??= new StringBuilder(128);
            line.Clear();
            Format(line, type, condition, context);
            if (EchoToConsole)
            {
                if (type is LogType.Error or LogType.Exception or LogType.Assert) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            lock (s_fileGate)
            {
                s_file?.WriteLine(line);
                if (type == LogType.Exception && stackTrace.Length > 0) s_file?.WriteLine(stackTrace);
            }
        }
        Logged?.Invoke(condition, stackTrace, type);
    }

    [ThreadStatic] private static StringBuilder? s_line;

    private static bool Echoes(LogType type) => type switch
    {
        LogType.Log => ConsoleLevel == LogType.Log,
        LogType.Warning => ConsoleLevel is LogType.Log or LogType.Warning,
        _ => true,
    };

    private static void Format(StringBuilder sb, LogType type, string condition, object? context)
    {
        sb.Append(type switch
        {
            LogType.Log => "[info] ",
            LogType.Warning => "[warn] ",
            LogType.Error => "[error] ",
            LogType.Assert => "[assert] ",
            _ => "[exception] ",
        });
        sb.Append(condition);
        if (context is SceneObject so) sb.Append(" (").Append(so.Name).Append(')');
        else if (context is Component c && c.IsAlive()) sb.Append(" (").Append(c.SceneObject.Name).Append(')');
    }

    /// <summary>Opens (appending) the log file that mirrors the console.</summary>
    public static void OpenFile(string path)
    {
        lock (s_fileGate)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (s_fileGate)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>Removes every handler of <see cref="Logged"/>; a new runtime starts with none.</summary>
    internal static void ResetHandlers() => Logged = null;
}
