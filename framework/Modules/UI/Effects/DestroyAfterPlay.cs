using Engine;

namespace Zanthope.Common.Modules.UI;

/// <summary>Removes its object once the particle effect on it has finished playing.</summary>
public sealed class DestroyAfterPlay : Component
{
    public ParticleEmitter? ps;

    protected override void OnStart() => ps = GetComponent<ParticleEmitter>();

    protected override void OnUpdate()
    {
        if (Alive.IsAlive(ps) && !ps.IsAlive(withChildren: true)) SceneObject.Destroy(SceneObject);
    }
}
