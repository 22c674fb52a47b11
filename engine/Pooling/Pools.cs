using System.Numerics;
using R3;

namespace Engine;

/// <summary>
/// Every object pool of the running engine, one per template: spawn and despawn by template, preload, and
/// despawn everything in one call (a level load does). Objects that were not spawned from a pool are
/// destroyed by <see cref="Despawn"/>.
/// </summary>
public sealed class Pools : EngineSystem
{
    private readonly Dictionary<Template, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _root;

    public static Pools Current => Runtime.Current.System<Pools>();

    protected override void OnAttach() { }

    private Transform Root
    {
        get
        {
            if (!_root.IsAlive())
            {
                _root = new SceneObject("Pools") { PersistAcrossLoads = true };
                _root.SetActive(false);
            }
            return _root.Transform;
        }
    }

    /// <summary>The pool of a template, made on first use.</summary>
    public ObjectPool Of(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(template, Root);
            _pools[template] = pool;
        }
        return pool;
    }

    public IEnumerable<ObjectPool> All => _pools.Values;

    public static SceneObject Spawn(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Current.Of(template).Spawn(position, rotation, parent);

    /// <summary>Spawns and returns the component of T on the copy's root.</summary>
    public static T Spawn<T>(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : class =>
        Spawn(template, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Path}' has no {typeof(T).Name} on its root.");

    public static void Preload(Template template, int count) => Current.Of(template).Preload(count);

    /// <summary>Returns a spawned object to its pool (again: nothing happens); a non-pooled object is destroyed.</summary>
    public static void Despawn(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        var member = obj.GetComponent<PoolMember>();
        if (member?.Pool == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        member.Pool.Despawn(obj);
    }

    public static void Despawn(Component? component)
    {
        if (component.IsAlive()) Despawn(component.SceneObject);
    }

    /// <summary>
    /// Despawns a spawned object after a delay of game time (real time when asked), for effects that end by
    /// themselves; a despawn in between cancels it. A non-pooled object is destroyed after the delay.
    /// </summary>
    public static void DespawnAfter(SceneObject obj, float seconds, bool realTime = false)
    {
        if (!obj.IsAlive()) return;
        var member = obj.GetComponent<PoolMember>();
        if (member == null || !member.IsSpawned)
        {
            SceneObject.Destroy(obj, seconds);
            return;
        }
        member.DespawnAfter(Math.Max(0f, seconds), realTime ? Runtime.Current.RealTime : Runtime.Current.GameTime);
    }

    /// <summary>True while the object is out of its pool.</summary>
    public static bool IsSpawned(SceneObject? obj) => obj.IsAlive() && obj.GetComponent<PoolMember>() is { IsSpawned: true };

    /// <summary>Despawns every object of every pool.</summary>
    public static void DespawnAll()
    {
        foreach (var p in Current._pools.Values.ToArray()) p.DespawnAll();
    }
}
