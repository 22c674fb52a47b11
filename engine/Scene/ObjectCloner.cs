/*
 * Cloning runs in two passes over the source tree, joined by a CloneMap. CopyTree first builds
 * every object, transform and component and records each source with its copy; CopyComponentData
 * then fills the fields, translating references through the finished map. Two passes are needed
 * because a field may point at an object that comes later in the tree. Which fields are copied,
 * and how, is worked out once per component type by Plan and cached in s_plans. The copy is
 * activated only after both passes, so wake steps see complete data.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components. Each component of the copy is constructed fresh (so its
/// run-time state starts as its field initialisers make it) and then receives the source's designer data:
/// <list type="bullet">
/// <item>values and strings are copied;</item>
/// <item>references to objects, transforms and components inside the copied tree point at their copies;
/// references outside it are kept;</item>
/// <item>arrays and lists are copied element by element with the same rule;</item>
/// <item>other references are copied when the fresh instance left them null, or when they are assets or
/// [Serializable] records; a fresh non-null run-time object (a subscription group, a subject) is kept;</item>
/// <item>[NonSerialized] fields and delegates are never copied.</item>
/// </list>
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation,
        string name, CloneMap? map = null)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        map ??= new CloneMap();
        var copy = CopyTree(original, map);
        copy.Name = name + "(Clone)";
        copy.IsTemplatePrototype = false;
        // CopyTree copies the transforms of children only, so the root's own is copied here.
        copy.Transform.CopyFrom(original.Transform);
        if (parent != null)
        {
            copy.Transform.AttachToParent(parent, parent.Children.Count);
        }
        if (position.HasValue || rotation.HasValue)
        {
            // Runs after attaching to the parent, so whichever of the two was not given is read
            // from the copy as it stands under that parent.
            copy.Transform.SetPositionAndRotation(position ?? copy.Transform.Position, rotation ?? copy.Transform.Rotation);
        }
        CopyComponentData(original, map);
        // Under a parent the copy wakes only if that parent is active in the hierarchy, so cloning
        // into a dormant tree runs no wake or enable steps. Without one it becomes a scene root,
        // which requires a runtime.
        if (parent != null) SceneActivation.Refresh(copy);
        else Runtime.Require().Scene.AttachRoot(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, CloneMap map)
    {
        var dst = SceneObject.Create(src.Name, null, o => CreateTransformLike(src.Transform, o), dormantRoot: true);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.ActiveSelfFlag = src.ActiveSelfFlag;
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            // Needs a parameterless constructor, public or not; without one the whole clone fails
            // with an exception.
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The public setter would refresh the component's running state; the quiet one just
            // stores the flag.
            fresh.SetEnabledQuietly(c.Enabled);
            fresh._owner = dst;
            dst.ComponentList.Add(fresh);
            map.Add(c, fresh);
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var dc = CopyTree(child.SceneObject, map);
            dc.Transform.CopyFrom(child);
            dc.Transform.AttachToParent(dst.Transform, dst.Transform.Children.Count);
        }
        return dst;
    }

    /// <summary>
    /// A Transform subclass must offer a public constructor that accepts the owning SceneObject.
    /// </summary>
    private static Transform CreateTransformLike(Transform src, SceneObject owner) =>
        src.GetType() == typeof(Transform) ? new Transform(owner) : (Transform)Activator.CreateInstance(src.GetType(), owner)!;

    private static void CopyComponentData(SceneObject src, CloneMap map)
    {
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var dst = map.Map(c);
            foreach (var f in Plan(c.GetType())) f.Copy(c, dst, map);
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyComponentData(child.SceneObject, map);
        // Runs after the children's recursion, so OnCloned reaches children before their parent.
        // With children A and B, A's OnCloned runs before B's fields are filled, while the
        // parent's sees the data of both.
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            try { map.Map(c).CallCloned(map); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    // ---------------- per-type copy plans ----------------

    private static readonly Dictionary<Type, FieldCopy[]> s_plans = new();

    private static FieldCopy[] Plan(Type type)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(type, out var p)) return p;
            var list = new List<FieldCopy>();
            // Walks up the base types with DeclaredOnly because reflection does not return a base
            // class's private fields from the derived type. Stopping at Component keeps the
            // engine's own state, such as the owner and the woken and running flags, out of the
            // copy.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(new FieldCopy(f, Classify(f.FieldType)));
                }
            }
            p = list.ToArray();
            s_plans[type] = p;
            return p;
        }
    }

    private enum Kind { Value, SceneRef, Array, List, Other }

    private static Kind Classify(Type t)
    {
        // A struct is copied whole, so scene references held inside it are not remapped.
        if (t.IsValueType || t == typeof(string)) return Kind.Value;
        if (IsSceneRef(t)) return Kind.SceneRef;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        return Kind.Other;
    }

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Assets qualify unconditionally; a [Serializable] type qualifies only if it is not
    /// disposable, so an object that owns resources does not replace the fresh one.
    /// </summary>
    private static bool IsSharedData(Type t) =>
        typeof(IAsset).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IDisposable).IsAssignableFrom(t);

    /// <summary>
    /// The map compares by reference, so boxed numbers and structs find no match and come back
    /// unchanged. The same goes for an inner list or array: source and copy share it, as only the
    /// outer collection is duplicated.
    /// </summary>
    private static object? MapValue(object? v, CloneMap map) => v == null ? null : map.Map(v);

    private sealed class FieldCopy(FieldInfo field, Kind kind)
    {
        public void Copy(object src, object dst, CloneMap map)
        {
            object? value = field.GetValue(src);
            switch (kind)
            {
                case Kind.Value:
                    field.SetValue(dst, value);
                    break;
                case Kind.SceneRef:
                    field.SetValue(dst, MapValue(value, map));
                    break;
                case Kind.Array:
                    if (value is Array arr)
                    {
                        // Uses the array's run-time element type, so a derived array held in a
                        // base-typed field keeps its type.
                        var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                        for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), map), i);
                        field.SetValue(dst, copy);
                    }
                    else field.SetValue(dst, null);
                    break;
                case Kind.List:
                    if (value is IList list)
                    {
                        var copy = (IList)Activator.CreateInstance(field.FieldType, list.Count)!;
                        foreach (var item in list) copy.Add(MapValue(item, map));
                        field.SetValue(dst, copy);
                    }
                    else field.SetValue(dst, null);
                    break;
                default:
                    object? fresh = field.GetValue(dst);
                    // Three cases: a field left null by the constructor takes the source's
                    // reference; one already filled is overwritten when the source holds shared
                    // data; otherwise, including when the source is null, the fresh object stays.
                    if (fresh == null || (value != null && IsSharedData(value.GetType())))
                        field.SetValue(dst, value);
                    break;
            }
        }
    }
}
