using System.Numerics;

namespace Engine;

/// <summary>
/// A named object in the scene: a transform, a tag, a layer, an active flag and components. An object made
/// with <c>new SceneObject(name)</c> lives in the running scene; one made with <see cref="CreateDormant"/> (or
/// under a dormant parent) is outside the world, as template prototypes are, and gets no callbacks until it
/// is attached.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly List<Component> ComponentList = new(4);
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool DestroyQueued;
    internal bool BeingDestroyed;
    internal Scene? RootScene; // set on world roots only
    internal List<IDisposable>? DestroyDisposables;
    internal CancellationTokenSource? DestroyCts;

    public string Name { get; set; }
    /// <summary>Case-sensitive tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and camera layer index, 0..31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Survives scene loads (only meaningful on a root).</summary>
    public bool PersistAcrossLoads { get; set; }
    /// <summary>True for the dormant prototype that a template instantiates from.</summary>
    public bool IsTemplatePrototype { get; internal set; }

    /// <summary>Creates an active object in the running scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, static o => new Transform(o), attachToWorld: true)
    {
    }

    private SceneObject(string name, Transform? parent, Func<SceneObject, Transform> makeTransform, bool attachToWorld)
    {
        Name = name;
        Transform = makeTransform(this);
        if (parent != null)
        {
            Transform.AttachToParent(parent, parent.Children.Count);
            SceneActivation.Refresh(this);
        }
        else if (attachToWorld)
        {
            Runtime.Require().Scene.AttachRoot(this);
        }
    }

    /// <summary>Creates an object outside the world: no callbacks run until it is attached to the scene.</summary>
    public static SceneObject CreateDormant(string name) => new(name, null, static o => new Transform(o), attachToWorld: false);

    /// <summary>Creates an object with a transform of a special kind (UI rects), live or dormant as its parent is.</summary>
    public static SceneObject Create(string name, Transform? parent, Func<SceneObject, Transform> makeTransform, bool dormantRoot = false) =>
        new(name, parent, makeTransform, attachToWorld: parent == null && !dormantRoot);

    public bool ActiveSelf => ActiveSelfFlag;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>True when the object's root is attached to the running scene.</summary>
    public bool IsInWorld => Transform.Root.SceneObject.RootScene != null;

    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    /// <summary>Activates or deactivates the object; its components and those below it are enabled or disabled at once.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelfFlag == value) return;
        ActiveSelfFlag = value;
        SceneActivation.Refresh(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---------------- components ----------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a constructed component; it wakes and enables inside this call when the object is active.</summary>
    public Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component._owner != null) throw new InvalidOperationException("Component already belongs to an object.");
        component._owner = this;
        ComponentList.Add(component);
        if (ActiveInHierarchyFlag) SceneActivation.RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) result.Add(t);
        return result.ToArray();
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>First component of T on this object or below it, pre-order (this object first, then children in sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!VisibleToLookup(includeInactive)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of T on this object and below it, pre-order in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class =>
        CollectInChildren(result, includeInactive);

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!VisibleToLookup(includeInactive)) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) result.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(result, includeInactive);
    }

    // Dormant trees (templates) count as active for lookups: nothing of them runs, but all of them exists.
    internal bool VisibleToLookup(bool includeInactive) =>
        includeInactive || ActiveInHierarchyFlag || (!IsInWorld && IsActiveInDormantTree());

    private bool IsActiveInDormantTree()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelfFlag) return false;
        return true;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && so.IsInWorld && !so.ActiveInHierarchyFlag) continue;
            var c = so.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---------------- lifetime ----------------

    /// <summary>A token cancelled when this object is destroyed.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            DestroyCts ??= new CancellationTokenSource();
            return DestroyCts.Token;
        }
    }

    /// <summary>Disposes <paramref name="disposable"/> when this object is destroyed (at once if it already is).</summary>
    public void OnDestroyDispose(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }
        (DestroyDisposables ??= new List<IDisposable>()).Add(disposable);
    }

    /// <summary>Destroys the object (and everything below it) at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj) => Destroyer.Queue(obj);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay) => Destroyer.QueueDelayed(obj, delay);

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component) => Destroyer.Queue(component);

    /// <summary>Destroys at once, running the disable and destroy steps inside this call.</summary>
    public static void DestroyImmediate(SceneObject? obj) => Destroyer.DestroyNow(obj);

    // ---------------- instantiation ----------------

    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        ObjectCloner.Instantiate(template.Prototype, parent, null, null, template.Name);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(template.Prototype, parent, position, rotation, template.Name);

    public static SceneObject Instantiate(Template template, Vector3 position, Transform? parent) =>
        ObjectCloner.Instantiate(template.Prototype, parent, position, null, template.Name);

    /// <summary>Copies a live or dormant object with all its children and components.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent, null, null, original.Name);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent, position, rotation, original.Name);

    /// <summary>Instantiates a template and returns the component of T on its root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        Instantiate(template, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Path}' has no {typeof(T).Name} on its root.");

    public static T Instantiate<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(template, position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Path}' has no {typeof(T).Name} on its root.");

    /// <summary>Copies the object that owns <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var map = new CloneMap();
        var copy = ObjectCloner.Instantiate(original.SceneObject, parent, null, null, original.SceneObject.Name, map);
        _ = copy;
        return (T)map.Map(original);
    }

    public override string ToString() => Name;
}
