using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// The limp body of a crowd human, taken from the object pool when the human goes limp: a ragdoll of bone
/// bodies in a fixed order (the same in every copy, so a copy can be reset from its template bone by bone).
/// </summary>
public class HumanRagdoll : Component, IPooledComponent
{
    private RigidBody rootRigidbody = null!;
    private List<RigidBody> hitRigidbodies = new();
    private List<RigidBody> bones = new();
    private SkinnedMeshRenderer meshRenderer = null!;

    public RigidBody RootRigidbody => rootRigidbody;
    /// <summary>The bodies that take pushes (hips, spine, head).</summary>
    public List<RigidBody> HitRigidbodies => hitRigidbodies;
    /// <summary>Every bone body, in the same order in every copy.</summary>
    public List<RigidBody> Bones => bones;
    public SkinnedMeshRenderer MeshRenderer => meshRenderer;

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(RigidBody root, IEnumerable<RigidBody> hit, IEnumerable<RigidBody> allBones, SkinnedMeshRenderer renderer)
    {
        rootRigidbody = root;
        hitRigidbodies = hit.ToList();
        bones = allBones.ToList();
        meshRenderer = renderer;
    }

    /// <summary>Puts the scene object of every bone on the named layer.</summary>
    public void ChangeRagdollLayer(string layerName)
    {
        int layer = Layers.Require(layerName);
        for (int i = 0; i < bones.Count; i++)
            if (bones[i].IsAlive()) bones[i].SceneObject.Layer = layer;
    }

    // Back in the pool the body rests: nothing of it simulates or touches anything until it is set up again.
    void IPooledComponent.OnDespawned()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (!b.IsAlive()) continue;
            b.IsKinematic = true;
            b.DetectCollisions = false;
        }
    }
}
