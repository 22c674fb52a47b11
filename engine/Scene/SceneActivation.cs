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

        var comps = obj.ComponentList;
        if (comps.Count > 0)
        {
            var snapshot = comps.ToArray();
            foreach (var c in snapshot)
            {
                // A callback earlier in this walk may have changed the object again; the later walk that
                // change triggered is authoritative.
                if (obj.ActiveInHierarchyFlag != active) return;
                RefreshComponent(c);
            }
        }

        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        var kids = children.ToArray();
        foreach (var child in kids)
        {
            if (obj.ActiveInHierarchyFlag != active) return;
            if (child.Parent == obj.Transform) Refresh(child.SceneObject);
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
