namespace Engine.UI;

/// <summary>
/// Keeps layout groups up to date at once: a change that affects a group (its size, its children, a child's
/// size or wishes) queues it, and the queue is worked through as soon as the outermost change returns, so
/// every rectangle is valid right after the call that changed it. <see cref="RebuildNow"/> forces a subtree.
/// </summary>
public static class UiLayout
{
    private static readonly List<LayoutGroup> s_queue = new();
    private static readonly List<LayoutGroup> s_work = new();
    private static int s_depth;

    internal static void BeginBatch() => s_depth++;

    internal static void EndBatch()
    {
        if (--s_depth == 0 && s_queue.Count > 0) Flush();
    }

    /// <summary>A rectangle's size changed: its own groups lay out again, and so does its parent's (which may depend on it).</summary>
    internal static void NotifyRectChanged(UiRect rect)
    {
        QueueGroupsOn(rect.SceneObject);
        if (rect.Parent != null) QueueGroupsOn(rect.Parent.SceneObject);
    }

    /// <summary>A rectangle's children were added, removed or reordered.</summary>
    internal static void NotifyChildrenChanged(UiRect rect) => QueueGroupsOn(rect.SceneObject);

    /// <summary>What an element wants (text, sprite, layout sizes, activity) changed: the groups that place or fit it lay out again.</summary>
    public static void NotifyLayoutChanged(UiRect rect)
    {
        QueueGroupsOn(rect.SceneObject);
        if (rect.Parent != null) QueueGroupsOn(rect.Parent.SceneObject);
    }

    /// <summary>Lays out every group in the subtree now (parents before children).</summary>
    public static void RebuildNow(UiRect root)
    {
        s_depth++;
        try { QueueSubtree(root); }
        finally { s_depth--; }
        if (s_depth == 0) Flush();
    }

    private static void QueueSubtree(Transform t)
    {
        QueueGroupsOn(t.SceneObject);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) QueueSubtree(children[i]);
    }

    private static void QueueGroupsOn(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup g) Queue(g);
    }

    internal static void Queue(LayoutGroup group)
    {
        if (group.Queued || group.Rebuilding || !group.Running) return;
        group.Queued = true;
        s_queue.Add(group);
        if (s_depth == 0) Flush();
    }

    private static void Flush()
    {
        s_depth++;
        try
        {
            // Rebuilds may queue further groups (a fitted child resizes its parent); a few passes settle them.
            for (int pass = 0; pass < 16 && s_queue.Count > 0; pass++)
            {
                s_work.Clear();
                s_work.AddRange(s_queue);
                s_queue.Clear();
                foreach (var g in s_work)
                {
                    g.Queued = false;
                    if (!g.IsAlive() || !g.Running) continue;
                    try { g.Rebuild(); }
                    catch (Exception ex) { Log.Exception(ex, g); }
                }
            }
            foreach (var g in s_queue) g.Queued = false;
            s_queue.Clear();
        }
        finally
        {
            s_depth--;
        }
    }

    /// <summary>
    /// An element's min, preferred or flexible size along an axis from its layout sources: per property the
    /// highest-priority source that sets it wins (the largest value among equals); min and preferred default
    /// to 0, flexible to 0; preferred is never below min.
    /// </summary>
    public static float GetSize(UiRect rect, int axis, LayoutSizeKind kind)
    {
        if (kind == LayoutSizeKind.Preferred)
            return MathF.Max(Query(rect, axis, LayoutSizeKind.Min), Query(rect, axis, LayoutSizeKind.Preferred));
        return Query(rect, axis, kind);
    }

    private static float Query(UiRect rect, int axis, LayoutSizeKind kind)
    {
        var list = rect.SceneObject.ComponentList;
        float best = 0f;
        int bestPriority = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutSource src || !list[i].Running) continue;
            float v = src.GetLayoutSize(axis, kind);
            if (v < 0f) continue;
            int p = src.LayoutPriority;
            if (p > bestPriority) { bestPriority = p; best = v; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>True when the element takes part in its parent's layout group.</summary>
    public static bool TakesPart(UiRect rect)
    {
        if (!rect.SceneObject.ActiveSelf) return false;
        var list = rect.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutSize { IgnoreLayout: true } ls && ls.Running) return false;
        return true;
    }
}
