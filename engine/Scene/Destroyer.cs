/*
 * Carries out destruction for whole objects and for single components. The Queue overloads flag a
 * target in the world and add it to a list on the runtime's loop, and otherwise destroy it inside
 * the call. DestroyNow runs in a fixed order: switch the tree off through SceneActivation, give
 * destroy steps, unlink the root, then mark the tree destroyed. Callbacks therefore run while the
 * objects still count as existing.
 */
namespace Engine;

/// <summary>
/// Deferred destruction. A destroy request takes effect at the end of the frame: the tree is disabled
/// (pre-order), then every woken component gets its destroy step, the tree is detached, and from then on it
/// reads as missing. Dormant objects (templates) are destroyed at once, without callbacks.
/// </summary>
internal static class Destroyer
{
    public static void Queue(SceneObject? obj)
    {
        // The DestroyQueued flag keeps an object from entering the list twice.
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        var rt = Runtime.CurrentOrNull;
        if (rt == null || !obj.IsInWorld)
        {
            DestroyNow(obj);
            return;
        }
        obj.DestroyQueued = true;
        rt.Loop.DestroyQueue.Add(obj);
    }

    public static void QueueDelayed(SceneObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay <= 0f)
        {
            Queue(obj);
            return;
        }
        var rt = Runtime.Require();
        // With Clock.Time at 10 and a delay of 2.5 the entry is due at 12.5. DestroyQueued stays
        // unset, so a plain Queue can still destroy the object sooner.
        rt.Loop.DelayedDestroys.Add((Clock.Time + delay, obj, null));
    }

    public static void Queue(Component? c)
    {
        if (c == null || c.Destroyed || c.DestroyQueued) return;
        var rt = Runtime.CurrentOrNull;
        if (rt == null || c._owner == null || !c._owner.IsInWorld)
        {
            DestroyComponentNow(c);
            return;
        }
        c.DestroyQueued = true;
        rt.Loop.ComponentDestroyQueue.Add(c);
    }

    public static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.BeingDestroyed = true;
        // BeingDestroyed, set just before, makes Refresh compute the object as inactive, which
        // disables the whole tree before any destroy step.
        SceneActivation.Refresh(obj);
        CallDestroy(obj);
        // Only the root is unlinked; links below it stay, because MarkDestroyed walks them.
        obj.Transform.DetachFromParent();
        MarkDestroyed(obj);
    }

    private static void CallDestroy(SceneObject obj)
    {
        obj.BeingDestroyed = true;
        // Iterates a copy, since callbacks may add or remove components.
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.Destroyed) continue;
            if (c.Running)
            {
                // Still running when its object was not part of the disabled walk (e.g. reparented mid-destroy).
                c.Running = false;
                Runtime.CurrentOrNull?.Loop.Unregister(c);
                Routines.StopAll(c);
                Runtime.Invoke(c, static x => x.CallDisable());
            }
            if (c.Woken) Runtime.Invoke(c, static x => x.CallDestroy());
        }
        foreach (var child in obj.Transform.Children.ToArray()) CallDestroy(child.SceneObject);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        // Set before the disposables run, so a late OnDestroyDispose call disposes at once instead
        // of joining a list already taken.
        obj.IsDestroyed = true;
        obj.ActiveInHierarchyFlag = false;
        foreach (var c in obj.ComponentList)
        {
            c.Destroyed = true;
            // Stops routines the callbacks may have started.
            Routines.StopAll(c);
        }
        if (obj.DestroyDisposables is { } list)
        {
            obj.DestroyDisposables = null;
            foreach (var d in list)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        if (obj.DestroyCts is { } cts)
        {
            // Cancelling runs registered callbacks; logging their exceptions lets the children
            // still be marked.
            try { cts.Cancel(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Running)
        {
            c.Running = false;
            Runtime.CurrentOrNull?.Loop.Unregister(c);
            Routines.StopAll(c);
            Runtime.Invoke(c, static x => x.CallDisable());
        }
        if (c.Woken) Runtime.Invoke(c, static x => x.CallDestroy());
        // Set after the callbacks, so GetComponent can still find the component while they run.
        c.Destroyed = true;
        Routines.StopAll(c);
        // The component keeps its _owner, so AttachComponent refuses to take it again.
        c._owner?.ComponentList.Remove(c);
    }
}
