using System.Numerics;

namespace Engine;

/// <summary>
/// The copies of one template that come and go: spawning takes a resting copy (or makes one), despawning
/// puts it back inactive. Despawning twice is harmless. Components hear of both through
/// <see cref="IPooledComponent"/>.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<SceneObject> _spawned = new();
    private readonly List<SceneObject> _despawned = new();
    private readonly List<IPooledComponent> _hooks = new();
    private readonly Transform _holder;

    internal ObjectPool(Template template, Transform holderRoot)
    {
        Template = template;
        var holder = new SceneObject("Pool: " + template.Name, holderRoot);
        _holder = holder.Transform;
    }

    public Template Template { get; }

    /// <summary>Copies that are out, in spawn order.</summary>
    public IReadOnlyList<SceneObject> Spawned => _spawned;

    /// <summary>Copies resting in the pool.</summary>
    public IReadOnlyList<SceneObject> Despawned => _despawned;

    /// <summary>Makes copies up front so later spawns make none.</summary>
    public void Preload(int count)
    {
        for (int i = _spawned.Count + _despawned.Count; i < count; i++)
        {
            // Made under the inactive holder: nothing of it wakes until it is spawned.
            var copy = SceneObject.Instantiate(Template, _holder);
            copy.SetActive(false);
            Member(copy).IsSpawned = false;
            _despawned.Add(copy);
        }
    }

    public SceneObject Spawn(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        SceneObject? obj = null;
        while (_despawned.Count > 0 && obj == null)
        {
            var candidate = _despawned[^1];
            _despawned.RemoveAt(_despawned.Count - 1);
            if (candidate.IsAlive()) obj = candidate;
        }
        if (obj == null)
        {
            obj = SceneObject.Instantiate(Template, _holder);
            obj.SetActive(false);
        }
        var member = Member(obj);
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays: false);
        var proto = Template.Prototype.Transform;
        t.SetLocalPositionAndRotation(proto.LocalPosition, proto.LocalRotation);
        t.LocalScale = proto.LocalScale;
        if (position.HasValue || rotation.HasValue) t.SetPositionAndRotation(position ?? t.Position, rotation ?? t.Rotation);
        member.IsSpawned = true;
        member.SpawnCount++;
        _spawned.Add(obj);
        obj.SetActive(true);
        Notify(obj, spawned: true);
        return obj;
    }

    /// <summary>Puts a copy back: its components hear it first, then it goes inactive into the pool.</summary>
    public bool Despawn(SceneObject obj)
    {
        if (!obj.IsAlive()) return false;
        var member = obj.GetComponent<PoolMember>();
        if (member == null || member.Pool != this || !member.IsSpawned) return false;
        member.IsSpawned = false;
        _spawned.Remove(obj);
        Notify(obj, spawned: false);
        member.EndLifetime();
        obj.SetActive(false);
        obj.Transform.SetParent(_holder, worldPositionStays: false);
        _despawned.Add(obj);
        return true;
    }

    public void DespawnAll()
    {
        for (int i = _spawned.Count - 1; i >= 0; i--)
            if (i < _spawned.Count) Despawn(_spawned[i]);
        _spawned.RemoveAll(static o => !o.IsAlive());
    }

    internal void Forget(SceneObject obj)
    {
        _spawned.Remove(obj);
        _despawned.Remove(obj);
    }

    private PoolMember Member(SceneObject obj)
    {
        var m = obj.GetComponent<PoolMember>() ?? obj.AddComponent<PoolMember>();
        m.Pool = this;
        return m;
    }

    private void Notify(SceneObject obj, bool spawned)
    {
        _hooks.Clear();
        obj.GetComponentsInChildren(_hooks, includeInactive: true);
        foreach (var h in _hooks)
        {
            try
            {
                if (spawned) h.OnSpawned();
                else h.OnDespawned();
            }
            catch (Exception ex) { Log.Exception(ex, h); }
        }
        _hooks.Clear();
    }
}
