using Engine;

namespace Quorvel.Gui.GuiPool;

/// <summary>One pool per template under a shared "PoolManager" object, made on first use.</summary>
public class PoolManager : Component
{
    private static PoolManager? s_instance;

    [NonSerialized] private readonly Dictionary<SceneObject, Pool> _pools = new(ReferenceEqualityComparer.Instance);

    static PoolManager()
    {
        Runtime.Ended += static () => s_instance = null;
    }

    public static PoolManager Instance
    {
        get
        {
            if (s_instance.IsAlive()) return s_instance;
            s_instance = new SceneObject("PoolManager").AddComponent<PoolManager>();
            return s_instance;
        }
    }

    public Pool GetPool(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Pool(template, Transform);
            _pools[template] = pool;
        }
        return pool;
    }

    public Pool GetPool(Template template) => GetPool(template.Prototype);

    public SceneObject Spawn(SceneObject template) => GetPool(template).Spawn();

    public SceneObject Spawn(Template template) => GetPool(template).Spawn();

    /// <summary>Back to the pool of the object's <see cref="PoolComponent"/>, or destroyed when it has none.</summary>
    public void Unspawn(SceneObject obj)
    {
        var pc = obj.GetComponent<PoolComponent>();
        if (pc?.Pool != null) pc.Pool.Unspawn(obj);
        else SceneObject.Destroy(obj);
    }
}
