namespace Engine;

/// <summary>
/// A time provider driven by the frame loop: reactive timers, intervals and delays created on it fire on the
/// main thread, in due-time order, during the loop's clock step. A timer due this frame fires this frame.
/// A periodic timer catches up on ticks it missed during a long frame, but never by more than
/// <see cref="MaxCatchUp"/> seconds: past that it resumes from now, so one stall does not burst-fire.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly PriorityQueue<Entry, (double Due, long Seq)> _queue = new();
    private long _seq;
    private double _now;

    public string Name { get; }

    /// <summary>How far behind a periodic timer may fall before it skips its missed ticks.</summary>
    public double MaxCatchUp { get; set; } = 0.25;

    public LoopTimeProvider(string name) => Name = name;

    /// <summary>Current time of this clock, in seconds.</summary>
    public double Now => _now;

    public int PendingCount => _queue.Count;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(_now * TimeSpan.TicksPerSecond);
    public override DateTimeOffset GetUtcNow() => Epoch + TimeSpan.FromSeconds(_now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>
    /// Moves the clock to <paramref name="now"/> and fires every timer due by then. While a timer fires, the
    /// clock reads its due time, so a timer started inside a callback counts from there and, when it falls due
    /// before <paramref name="now"/>, fires in this same call.
    /// </summary>
    public void Advance(double now)
    {
        double target = Math.Max(now, _now);
        while (_queue.TryPeek(out var e, out var key) && key.Due <= target)
        {
            _queue.Dequeue();
            LoopTimer timer = e.Timer;
            if (timer.Version != e.Version || timer.Disposed) continue;
            _now = Math.Max(_now, key.Due);
            if (timer.Period > 0)
            {
                double next = key.Due + timer.Period;
                // Behind by more than the catch-up window: drop the ticks older than that window.
                double oldest = target - MaxCatchUp;
                if (next < oldest) next += Math.Ceiling((oldest - next) / timer.Period) * timer.Period;
                Schedule(timer, next);
            }
            else
            {
                timer.Version++;
            }
            try { timer.Callback(timer.State); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        _now = target;
    }

    private void Schedule(LoopTimer timer, double due) =>
        _queue.Enqueue(new Entry(timer, timer.Version), (due, _seq++));

    internal void Reschedule(LoopTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        timer.Version++;
        timer.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
        if (dueTime == Timeout.InfiniteTimeSpan) return;
        double due = _now + Math.Max(0, dueTime.TotalSeconds);
        Schedule(timer, due);
    }

    /// <summary>Drops every timer (a new runtime starts with none).</summary>
    internal void Clear() => _queue.Clear();

    private readonly record struct Entry(LoopTimer Timer, int Version);

    internal sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider _owner;
        internal readonly TimerCallback Callback;
        internal readonly object? State;
        internal int Version;
        internal double Period;
        internal bool Disposed;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            Callback = callback;
            State = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed) return false;
            _owner.Reschedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            Disposed = true;
            Version++;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
