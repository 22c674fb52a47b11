/*
 * Resolves a clip's bone and property tracks against one object's hierarchy, and calls methods
 * named by the clip's timed events. Constructing a ClipBinding does the path and property lookups
 * once, so Apply only samples each track at the given time and writes the result. ClipEvents is
 * independent of the binding: Fire picks the events passed between two clip times and hands each
 * to Call, which finds the method by reflection and caches it by component type and name.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>A clip's tracks resolved against one player's object: the transforms and setters it writes.</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    /// <summary>
    /// Parallel to the clip's BoneTracks by index, as Setters is to PropertyTracks, so tracks added
    /// after construction are not played; null marks a path that was not found.
    /// </summary>
    public readonly Transform?[] Bones;
    public readonly Action<float>?[] Setters;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        Clip = clip;
        Bones = new Transform?[clip.BoneTracks.Count];
        for (int i = 0; i < Bones.Length; i++) Bones[i] = Find(root, clip.BoneTracks[i].Path);
        Setters = new Action<float>?[clip.PropertyTracks.Count];
        for (int i = 0; i < Setters.Length; i++)
        {
            var track = clip.PropertyTracks[i];
            var target = Find(root, track.Path);
            // Stays null when the target is missing or the property does not resolve; Apply then
            // skips the track silently.
            Setters[i] = target == null ? null : AnimatedProperties.Resolve(target, track.Property);
        }
    }

    /// <summary>
    /// An empty path means the player's own object, and an exact path wins over the search by bare
    /// name.
    /// </summary>
    public static Transform? Find(Transform root, string path) => path.Length == 0 ? root : root.Find(path) ?? FindDeep(root, path);

    // A bare bone name also matches anywhere below the root (rigs nest bones at varying depths).
    private static Transform? FindDeep(Transform t, string name)
    {
        // Depth-first, so with duplicate names the first match in child order wins, even if a
        // later sibling's match is shallower.
        if (name.Contains('/')) return null;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Writes the clip's pose at a clip time at full weight.</summary>
    public void Apply(float time)
    {
        var tracks = Clip.BoneTracks;
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            if (bone == null) continue;
            var track = tracks[i];
            // A track without position keys leaves the bone's local position untouched.
            if (track.HasPositions) bone.SetLocalPositionAndRotation(track.SamplePosition(time), track.SampleRotation(time));
            else bone.LocalRotation = track.SampleRotation(time);
        }
        var props = Clip.PropertyTracks;
        for (int i = 0; i < Setters.Length; i++) Setters[i]?.Invoke(props[i].Curve.Evaluate(time));
    }
}

/// <summary>Calls clip events: parameterless methods by name on the components of an object.</summary>
internal static class ClipEvents
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Fires the events whose time lies in (from, to] of clip time, wrapping once for loops.</summary>
    public static void Fire(AnimationClip clip, float from, float to, SceneObject target)
    {
        if (clip.Events.Count == 0 || from == to) return;
        if (to > from) FireRange(clip, from, to, target);
        else if (clip.Loop)
        {
            FireRange(clip, from, clip.Length, target);
            // Starts just below zero because the lower bound is exclusive: going from 0.9 to 0.1
            // in a 1 s loop fires (0.9, 1], then events from 0 to 0.1.
            FireRange(clip, -1e-6f, to, target);
        }
    }

    private static void FireRange(AnimationClip clip, float from, float to, SceneObject target)
    {
        foreach (var e in clip.Events)
            if (e.Time > from && e.Time <= to) Call(target, e.Function);
    }

    public static void Call(SceneObject target, string function)
    {
        bool found = false;
        // Iterates over a copy, since an invoked method may add or remove components.
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            var key = (c.GetType(), function);
            if (!s_methods.TryGetValue(key, out var m))
            {
                m = c.GetType().GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // A null result is cached too, so a type without the method is searched only once.
                s_methods[key] = m;
            }
            if (m == null) continue;
            found = true;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, c); }
        }
        if (!found) Log.Warning($"Clip event '{function}' found no receiver on '{target.Name}'.", target);
    }
}
