using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Utils;

/// <summary>Helpers on scene objects and transforms: instantiating under a parent, visiting and removing children, finding components, destroying instanced materials.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The object's component of T, added when missing.</summary>
    public static T EnsureComponent<T>(this SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>The first T in the object and its descendants; inactive descendants count with <paramref name="includeInactive"/>.</summary>
    public static T? GetComponentInChildren<T>(SceneObject obj, bool includeInactive) where T : class => obj.GetComponentInChildren<T>(includeInactive);

    public static SceneObject InstantiateInParent(this SceneObject template, Transform parent, bool saveOffests = false)
    {
        var copy = SceneObject.Instantiate(template);
        return Place(copy, template.Transform, parent, saveOffests);
    }

    public static SceneObject InstantiateInParent(this SceneObject template, SceneObject parent, bool saveOffests = false) =>
        template.InstantiateInParent(parent.Transform, saveOffests);

    public static SceneObject InstantiateInParent(this Template template, Transform parent, bool saveOffests = false)
    {
        var copy = SceneObject.Instantiate(template);
        return Place(copy, template.Prototype.Transform, parent, saveOffests);
    }

    public static SceneObject InstantiateInParent(this Template template, SceneObject parent, bool saveOffests = false) =>
        template.InstantiateInParent(parent.Transform, saveOffests);

    public static T? InstantiateInParent<T>(this SceneObject template, Transform parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent, saveOffests).GetComponent<T>();

    public static T? InstantiateInParent<T>(this SceneObject template, SceneObject parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent.Transform, saveOffests).GetComponent<T>();

    public static T? InstantiateInParent<T>(this Template template, Transform parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent, saveOffests).GetComponent<T>();

    public static T? InstantiateInParent<T>(this Template template, SceneObject parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent.Transform, saveOffests).GetComponent<T>();

    private static SceneObject Place(SceneObject copy, Transform source, Transform parent, bool saveOffests)
    {
        copy.SetActive(true);
        InitializeParent(copy.Transform, parent);
        if (saveOffests && source is UiRect from && copy.Transform is UiRect to)
        {
            to.OffsetMin = from.OffsetMin;
            to.OffsetMax = from.OffsetMax;
        }
        return copy;
    }

    /// <summary>Moves the transform under the parent (keeping its world pose on the way), then resets its local pose.</summary>
    public static void InitializeParent(this Transform transform, Transform? parent)
    {
        transform.SetParent(parent, true);
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        // Writing the position moved the element off the place a layout group above gave it; the group
        // places it again, as the canvas's next layout pass would.
        if (transform is UiRect rect) UiLayout.NotifyLayoutChanged(rect);
    }

    public static void InitializeParent(this Transform transform, SceneObject parent) => transform.InitializeParent(parent.Transform);

    /// <summary>The names from the root down, each followed by the separator, then the object's own name.</summary>
    public static string? GetFullHierarchyName(this Transform? transform, string separator)
    {
        if (transform == null)
        {
            QuorvelLog.LogError("Target transrom is null");
            return null;
        }
        var names = new Stack<string>();
        for (var t = transform.Parent; t != null; t = t.Parent) names.Push(t.Name);
        var sb = new System.Text.StringBuilder();
        foreach (var n in names) sb.Append(n).Append(separator);
        return sb.Append(transform.Name).ToString();
    }

    /// <summary>Detaches and destroys every child the predicate accepts, last child first.</summary>
    public static void RemoveAllChildren(this Transform transform, Predicate<Transform> predicate)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount) continue;
            var child = transform.GetChild(i);
            if (!predicate(child)) continue;
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    public static void RemoveAllChildren(this Transform transform) => transform.RemoveAllChildren(static _ => true);

    /// <summary>Runs the action on each child's object the predicate accepts, from the last child to the first.</summary>
    public static void GetChildren(this Transform? transform, Predicate<SceneObject>? predicate, Action<SceneObject> action)
    {
        if (transform == null) return;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount) continue;
            var child = transform.GetChild(i);
            if (!child.IsAlive()) continue;
            var obj = child.SceneObject;
            if (predicate == null || predicate(obj)) action(obj);
        }
    }

    /// <summary>The same over the children's components of T; children without one are skipped.</summary>
    public static void GetChildren<T>(this Transform? transform, Predicate<T>? predicate, Action<T> action) where T : class
    {
        if (transform == null) return;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount) continue;
            var child = transform.GetChild(i);
            if (!child.IsAlive()) continue;
            var c = child.SceneObject.GetComponent<T>();
            if (c == null) continue;
            if (predicate == null || predicate(c)) action(c);
        }
    }

    public static UiRect? RectTransform(this SceneObject obj) => obj.Transform as UiRect;

    /// <summary>A new object under the parent at its origin, unit scale.</summary>
    public static SceneObject CreateEmptyChild(this Transform parent, string name)
    {
        var child = new SceneObject(name, parent);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalScale = Vector3.One;
        return child;
    }

    public static SceneObject CreateEmptyChild(this SceneObject parent, string name) => parent.Transform.CreateEmptyChild(name);

    /// <summary>The object's own T components, then each child's recursively, depth first in child order.</summary>
    public static List<T> GetComponentsInChildHierarchy<T>(this SceneObject? obj) where T : class
    {
        var result = new List<T>();
        if (obj != null) Collect(obj, result);
        return result;
    }

    private static void Collect<T>(SceneObject obj, List<T> result) where T : class
    {
        result.AddRange(obj.GetComponents<T>());
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, result);
    }

    public static T FixLocalShaders<T>(this T source) => source;

    /// <summary>Destroys the object's own (not shared) material copies, then the object.</summary>
    public static void DestroyWithMaterials(this SceneObject obj)
    {
        obj.ClearMaterials();
        SceneObject.Destroy(obj);
    }

    public static void ClearMaterials(this SceneObject obj) => obj.ClearMaterials(false);

    public static void ClearSharedMaterials(this SceneObject obj) => obj.ClearMaterials(true);

    public static void ClearMaterials(this SceneObject obj, bool isShared)
    {
        ClearRendererMaterials(obj.GetComponent<MeshRenderer>(), isShared);
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>()) ClearRendererMaterials(r, isShared);
    }

    /// <summary>Destroys the renderer's material copies (names with "(Clone)" or "(Instance)"); shared assets so named too when asked.</summary>
    public static void ClearRendererMaterials(MeshRenderer? renderer, bool isShared)
    {
        if (renderer == null) return;
        var main = isShared ? renderer.SharedMaterial : renderer.Material;
        if (checkMaterialIsCloneOrInstance(main)) main!.Destroy();
        foreach (var m in isShared ? renderer.SharedMaterials : renderer.Materials)
            if (checkMaterialIsCloneOrInstance(m)) m!.Destroy();
    }

    public static bool checkMaterialIsCloneOrInstance(Material? material) =>
        material != null && (material.Name.Contains("(Clone)", StringComparison.Ordinal) || material.Name.Contains("(Instance)", StringComparison.Ordinal));

    public static bool GetActive(this SceneObject obj) => obj.ActiveInHierarchy;
}
