using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.Gui.GuiPool;

/// <summary>
/// Deactivated copies of one template, kept under a parent for reuse. Spawning hands out a free copy (making
/// one when none is free); unspawning takes a copy of this pool back. Spawning and unspawning do not notify
/// the copy's components; <see cref="PoolableUtils"/> does that where it is wanted.
/// </summary>
public class Pool
{
    private readonly SceneObject _prefab;
    private readonly Transform _parent;
    private readonly Stack<SceneObject> _freeObjects = new();
    private readonly HashSet<SceneObject> _spawnedObjects = new();

    public Pool(SceneObject template, Transform parent)
    {
        _prefab = template ?? throw new ArgumentNullException(nameof(template));
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    public Pool(Template template, Transform parent) : this(template.Prototype, parent)
    {
    }

    public SceneObject Prefab => _prefab;
    public int FreeCount => _freeObjects.Count;
    public int SpawnedCount => _spawnedObjects.Count;

    public void Allocate(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(_prefab, _parent);
            ResetLocal(copy.Transform);
            copy.SetActive(false);
            copy.AddComponent<PoolComponent>().Pool = this;
            _freeObjects.Push(copy);
        }
    }

    public SceneObject Spawn()
    {
        // A free copy destroyed from outside the pool is dropped, not handed out.
        while (_freeObjects.Count > 0 && !_freeObjects.Peek().IsAlive()) _freeObjects.Pop();
        if (_freeObjects.Count == 0) Allocate(1);
        var copy = _freeObjects.Pop();
        copy.SetActive(true);
        _spawnedObjects.Add(copy);
        return copy;
    }

    public T? SpawnInParent<T>(Transform parent, bool saveOffests) where T : class
    {
        var copy = Spawn();
        copy.Transform.SetParent(parent, false);
        ResetLocal(copy.Transform);
        if (saveOffests && _prefab.Transform is UiRect from && copy.Transform is UiRect to)
        {
            to.OffsetMin = from.OffsetMin;
            to.OffsetMax = from.OffsetMax;
        }
        // A layout group of the new parent places the copy again after its position was reset.
        if (copy.Transform is UiRect rect) UiLayout.NotifyLayoutChanged(rect);
        return copy.GetComponent<T>();
    }

    public void Unspawn(SceneObject obj)
    {
        if (!_spawnedObjects.Contains(obj))
        {
            QuorvelLog.LogError("Trying to unspawn object from another pool");
            return;
        }
        obj.Transform.SetParent(_parent, false);
        ResetLocal(obj.Transform);
        obj.SetActive(false);
        _spawnedObjects.Remove(obj);
        _freeObjects.Push(obj);
    }

    private static void ResetLocal(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }
}
