namespace Engine;

/// <summary>Severity of an engine log entry. The numbers are part of the log's contract: filters compare them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
