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

    /// <summary>Emptied when the object is despawned: what was added to it is disposed (the next spawn adds afresh).</summary>
    public CompositeDisposable SpawnLifetime => _lifetime;

    public Template? Template => Pool?.Template;

    internal void EndLifetime() => _lifetime.Clear();

    protected override void OnDestroy()
    {
        _lifetime.Dispose();
        Pool?.Forget(SceneObject);
    }
}
