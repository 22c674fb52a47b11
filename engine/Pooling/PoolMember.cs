using R3;

namespace Engine;

/// <summary>
/// Marks a pooled object's root: which pool it belongs to, whether it is out, and a lifetime that ends at
/// every despawn (timers added to <see cref="SpawnLifetime"/> never outlive the spawn that started them).
/// </summary>
public sealed class PoolMember : Component
{
    [NonSerialized] internal ObjectPool? Pool;
    [NonSerialized] private CompositeDisposable _lifetime = new();

    public bool IsSpawned { get; internal set; }

    /// <summary>Disposed when the object is despawned (a fresh one starts at the next spawn).</summary>
    public CompositeDisposable SpawnLifetime => _lifetime;

    public Template? Template => Pool?.Template;

    internal void EndLifetime()
    {
        _lifetime.Dispose();
        _lifetime = new CompositeDisposable();
    }

    protected override void OnDestroy()
    {
        _lifetime.Dispose();
        Pool?.Forget(SceneObject);
    }
}
