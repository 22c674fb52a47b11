using System.Text;

namespace Engine;

/// <summary>
/// The engine's log. Every entry is written to the console and the log file (when one is open), then raised
/// on <see cref="Logged"/> synchronously, on the calling (main) thread. The file's lines carry the time and
/// the file is rotated by size (see <see cref="LogFile"/>). Unless <see cref="Verbose"/>, an info line that
/// repeats within a minute is written once and counted (see <see cref="LogFolding"/>); every entry still
/// reaches <see cref="Logged"/>.
/// </summary>
public static class Log
{
    /// <summary>Raised for every entry: condition text, stack trace, type.</summary>
    public static event Action<string, string, LogType>? Logged;

    /// <summary>Size past which the log file is rotated.</summary>
    public const long DefaultFileMaxBytes = 1L << 20;

    private static LogFile? s_file;
    private static readonly object s_fileGate = new();
    private static readonly LogFolding s_folding = new();
    private static readonly Action<string> s_writeFolded = line => Emit(line, null, LogType.Log);

    /// <summary>Whether entries are echoed to the console (tests switch it off to keep their output short).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Least severe type echoed to the console and the file (by the enum's order Log &gt; Warning &gt; Error).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    /// <summary>Every line is written as it comes, repeated info lines included.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Size past which the log file opened next is rotated.</summary>
    public static long FileMaxBytes { get; set; } = DefaultFileMaxBytes;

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
            lock (s_fileGate)
            {
                // The line is put together in one reused buffer: a line that is folded, or written, leaves
                // nothing behind for the collector (some lines come on every shot of a fight).
                var line = FormatLine(type, condition, context);
                var now = DateTime.UtcNow;
                if (!Verbose) s_folding.Sweep(now, s_writeFolded);
                if (type != LogType.Log || Verbose || s_folding.Admit(line, now))
                    Emit(line, type == LogType.Exception ? stackTrace : null, type);
            }
        }
        Logged?.Invoke(condition, stackTrace, type);
    }

    // Called under the file gate.
    private static void Emit(ReadOnlySpan<char> line, string? stackTrace, LogType type)
    {
        if (EchoToConsole)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        if (s_file == null) return;
        try
        {
            s_file.Write(line, stackTrace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game: the log goes on on the console only.
            s_file.Dispose();
            s_file = null;
            Console.Error.WriteLine($"[warn] The log file could not be written ({ex.Message}); the log goes on on the console only.");
        }
    }

    // Both used under the file gate only.
    private static readonly StringBuilder s_line = new(128);
    private static char[] s_lineChars = new char[128];

    private static bool Echoes(LogType type) => type switch
    {
        LogType.Log => ConsoleLevel == LogType.Log,
        LogType.Warning => ConsoleLevel is LogType.Log or LogType.Warning,
        _ => true,
    };

    private static ReadOnlySpan<char> FormatLine(LogType type, string condition, object? context)
    {
        var sb = s_line;
        sb.Clear();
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
        if (s_lineChars.Length < sb.Length) s_lineChars = new char[Math.Max(sb.Length, s_lineChars.Length * 2)];
        sb.CopyTo(0, s_lineChars, 0, sb.Length);
        return s_lineChars.AsSpan(0, sb.Length);
    }

    /// <summary>
    /// Opens (appending) the log file that mirrors the console; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be opened, and the log stays on the console.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_fileGate)
        {
            // A new file starts with no folded lines of the previous one pending.
            s_folding.Flush(s_writeFolded);
            s_file?.Dispose();
            s_file = null;
            s_file = new LogFile(path, FileMaxBytes);
        }
    }

    /// <summary>Writes the counts of the folded lines and closes the file.</summary>
    public static void CloseFile()
    {
        lock (s_fileGate)
        {
            s_folding.Flush(s_writeFolded);
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>Removes every handler of <see cref="Logged"/>; a new runtime starts with none.</summary>
    internal static void ResetHandlers() => Logged = null;
}
