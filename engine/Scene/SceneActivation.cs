using System.Buffers;

namespace Engine;

/// <summary>
/// Keeps every component's running state in step with its enabled flag and its object's place and activity.
/// Activation walks a tree pre-order: each object's components wake (once) and enable in component order, then
/// its children follow in sibling order. Deactivation disables in the same order.
/// </summary>
internal static class SceneActivation
{
    public static void Refresh(SceneObject obj)
    {
        bool parentActive;
        var parent = obj.Transform.Parent;
        if (parent != null) parentActive = parent.SceneObject.ActiveInHierarchyFlag;
        else parentActive = obj.RootScene != null;

        bool active = obj.ActiveSelfFlag && parentActive && !obj.BeingDestroyed && !obj.IsDestroyed;
        if (active == obj.ActiveInHierarchyFlag) return;
        obj.ActiveInHierarchyFlag = active;

        // The walk goes over snapshots (callbacks may add or remove components and children), in rented arrays:
        // pooled objects come and go every frame of a fight, and their walks make nothing.
        var comps = obj.ComponentList;
        if (comps.Count > 0)
        {
            int n = comps.Count;
            var snapshot = ArrayPool<Component>.Shared.Rent(n);
            comps.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    // A callback earlier in this walk may have changed the object again; the later walk that
                    // change triggered is authoritative.
                    if (obj.ActiveInHierarchyFlag != active) return;
                    RefreshComponent(snapshot[i]);
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
            }
        }

        var children = obj.Transform.ChildList;
        if (children.Count == 0) return;
        int k = children.Count;
        var kids = ArrayPool<Transform>.Shared.Rent(k);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < k; i++)
            {
                if (obj.ActiveInHierarchyFlag != active) return;
                var child = kids[i];
                if (child.Parent == obj.Transform) Refresh(child.SceneObject);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }

    public static void RefreshComponent(Component c)
    {
        if (c.Destroyed || c._owner == null) return;
        var obj = c._owner;
        if (obj.ActiveInHierarchyFlag && !c.Woken)
        {
            c.Woken = true;
            Runtime.Invoke(c, static x => x.CallWake());
        }
        bool want = obj.ActiveInHierarchyFlag && c.Enabled && !c.Destroyed;
        if (want == c.Running) return;
        c.Running = want;
        var rt = Runtime.CurrentOrNull;
        if (want)
        {
            rt?.Loop.Register(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                rt?.Loop.QueueStart(c);
            }
            Runtime.Invoke(c, static x => x.CallEnable());
        }
        else
        {
            rt?.Loop.Unregister(c);
            Routines.StopAll(c);
            Runtime.Invoke(c, static x => x.CallDisable());
        }
    }
}
