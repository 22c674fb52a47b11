using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Returns a pooled effect to its pool once it has played, so the splashes and puffs of a long level reuse a
/// few copies instead of piling up until the next load.
/// </summary>
public class EffectLifetime : Component, IPooledComponent
{
    /// <summary>Seconds of game time the effect shows.</summary>
    public float Seconds = 1f;

    void IPooledComponent.OnSpawned() => Pools.DespawnAfter(SceneObject, Seconds);

    void IPooledComponent.OnDespawned() { }
}
