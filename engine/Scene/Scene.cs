namespace Engine;

/// <summary>The running scene: its root objects in order, and lookups over them (pre-order, sibling order).</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    public string Name { get; internal set; } = "Main";

    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Adds a dormant object as a new root and activates it: every object of its tree wakes and enables, one by one, in order.</summary>
    public void Attach(SceneObject root)
    {
        if (root.Transform.Parent != null) throw new ArgumentException("Only a root object can be attached to the scene.", nameof(root));
        if (root.RootScene == this) return;
        AttachRoot(root);
    }

    internal void AttachRoot(SceneObject obj)
    {
        AttachRootRaw(obj);
        SceneActivation.Refresh(obj);
    }

    internal void AttachRootRaw(SceneObject obj)
    {
        obj.RootScene = this;
        RootList.Add(obj);
    }

    internal void DetachRoot(SceneObject obj)
    {
        RootList.Remove(obj);
        obj.RootScene = null;
    }

    /// <summary>Every component of T on objects active in the hierarchy (or all, with includeInactive), pre-order.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in RootList.ToArray())
            root.GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootList.ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name, searched pre-order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in RootList)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindByName(children[i].SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var root in RootList) CollectTag(root, tag, result);
        return result.ToArray();
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> result)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.CompareTag(tag)) result.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i].SceneObject, tag, result);
    }

    /// <summary>Visits every object of the scene, pre-order, active or not.</summary>
    public void VisitAll(Action<SceneObject> visit)
    {
        foreach (var root in RootList.ToArray()) Visit(root, visit);
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        foreach (var c in obj.Transform.Children.ToArray()) Visit(c.SceneObject, visit);
    }
}
