/*
 * Listens to the engine's log event from construction to Dispose and stores what arrives in order,
 * for Of, Errors and Contains to search.
 */
using Engine;

namespace TestSupport;

/// <summary>Collects engine log entries while alive, and keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// The echo setting found at construction; Dispose puts it back, so nested captures should end
    /// in reverse order.
    /// </summary>
    private readonly bool _echo;
    public List<(string Condition, string StackTrace, LogType Type)> Entries { get; } = new();

    public LogCapture()
    {
        _echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.Logged += OnLogged;
    }

    private void OnLogged(string condition, string stack, LogType type) => Entries.Add((condition, stack, type));

    /// <summary>
    /// Evaluated when enumerated, so it also sees entries logged after the call.
    /// </summary>
    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Condition);

    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Condition);

    public bool Contains(string fragment) => Entries.Any(e => e.Condition.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        Log.EchoToConsole = _echo;
    }
}
