using R3;

namespace Engine;

/// <summary>
/// Marks a pooled object's root: which pool it belongs to, whether it is out, and a lifetime that ends at
/// every despawn (timers added to <see cref="SpawnLifetime"/> never outlive the spawn that started them).
/// </summary>
public sealed class PoolMember : Component
{
    [NonSerialized] internal ObjectPool? Pool;
    [NonSerialized] private readonly CompositeDisposable _lifetime = new();

    public bool IsSpawned { get; internal set; }

    /// <summary>How many times the object has been taken out of its pool: tells one spawn from the next.</summary>
    public int SpawnCount { get; internal set; }

    /// <summary>Emptied when the object is despawned: what was added to it is disposed (the next spawn adds afresh).</summary>
    public CompositeDisposable SpawnLifetime => _lifetime;

    public Template? Template => Pool?.Template;

    internal void EndLifetime()
    {
        _lifetime.Clear();
        CancelTimedDespawn();
    }

    // A timed despawn (effects that end by themselves, every pellet hit) uses one timer per clock for the
    // member's whole life instead of a new one each spawn; of several requests on one clock the earliest stands.
    [NonSerialized] private ITimer? _gameTimer, _realTimer;
    [NonSerialized] private double _gameDue = double.PositiveInfinity, _realDue = double.PositiveInfinity;

    internal void DespawnAfter(float seconds, TimeProvider clock)
    {
        bool real = ReferenceEquals(clock, Runtime.Current.RealTime);
        double due = (clock is LoopTimeProvider loop ? loop.Now : 0.0) + seconds;
        ref double pending = ref real ? ref _realDue : ref _gameDue;
        if (due >= pending) return;
        pending = due;
        ref var timer = ref real ? ref _realTimer : ref _gameTimer;
        timer ??= clock.CreateTimer(static m => Pools.Despawn(((PoolMember)m!).SceneObject), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
    }

    private void CancelTimedDespawn()
    {
        if (!double.IsPositiveInfinity(_gameDue)) _gameTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        if (!double.IsPositiveInfinity(_realDue)) _realTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _gameDue = _realDue = double.PositiveInfinity;
    }

    protected override void OnDestroy()
    {
        _lifetime.Dispose();
        _gameTimer?.Dispose();
        _realTimer?.Dispose();
        Pool?.Forget(SceneObject);
    }
}
