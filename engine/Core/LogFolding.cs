namespace Engine;

/// <summary>
/// Keeps one chatty info line from drowning the log: an info line already written within the last
/// <see cref="Window"/> is counted instead of written again, and when its window ends one line says how many
/// times more it came. Warnings and errors are never folded.
/// </summary>
internal sealed class LogFolding
{
    /// <summary>At most this many distinct lines are followed at once; lines beyond it are written as they come.</summary>
    private const int MaxFollowed = 512;

    private readonly Dictionary<string, Seen> _recent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Seen>.AlternateLookup<ReadOnlySpan<char>> _recentByText;
    private readonly List<string> _ended = new();
    private DateTime _nextSweep;

    private sealed class Seen
    {
        public DateTime Since;
        public int Repeats;
    }

    public LogFolding() => _recentByText = _recent.GetAlternateLookup<ReadOnlySpan<char>>();

    public TimeSpan Window { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>True when the line is to be written now: the first of its window.</summary>
    public bool Admit(ReadOnlySpan<char> line, DateTime now)
    {
        // Looked up by the characters themselves: a repeat makes no string.
        if (_recentByText.TryGetValue(line, out var seen))
        {
            seen.Repeats++;
            return false;
        }
        if (_recent.Count < MaxFollowed) _recent[line.ToString()] = new Seen { Since = now };
        return true;
    }

    /// <summary>Ends the windows that are over (checked about once a second), writing the count of each folded line.</summary>
    public void Sweep(DateTime now, Action<string> write)
    {
        if (now < _nextSweep || _recent.Count == 0) return;
        _nextSweep = now + TimeSpan.FromSeconds(1);
        _ended.Clear();
        foreach (var (line, seen) in _recent)
            if (now - seen.Since >= Window) _ended.Add(line);
        foreach (var line in _ended) End(line, write);
    }

    /// <summary>Ends every window (the log is closing).</summary>
    public void Flush(Action<string> write)
    {
        _ended.Clear();
        _ended.AddRange(_recent.Keys);
        foreach (var line in _ended) End(line, write);
    }

    private void End(string line, Action<string> write)
    {
        var seen = _recent[line];
        _recent.Remove(line);
        if (seen.Repeats > 0) write($"{line} (and {seen.Repeats} more times in {Window.TotalSeconds:0} s)");
    }
}
