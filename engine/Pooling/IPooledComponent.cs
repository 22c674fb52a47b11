namespace Engine;

/// <summary>
/// Implemented by components of pooled objects. Despawning only deactivates an object, so timers and
/// subscriptions it started would go on: <see cref="OnDespawned"/> is where a component drops them and its
/// state. <see cref="OnSpawned"/> runs after the object is placed and active again.
/// </summary>
public interface IPooledComponent
{
    void OnSpawned() { }

    void OnDespawned();
}
