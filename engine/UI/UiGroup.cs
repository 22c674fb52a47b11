namespace Engine.UI;

/// <summary>
/// Fades, locks and unhides a whole subtree at once: its <see cref="Alpha"/> multiplies every graphic below
/// (nested groups multiply), <see cref="Interactable"/> off makes every control below inert, and
/// <see cref="BlocksTouches"/> off lets the pointer pass through every graphic below to what lies beneath.
/// A group with <see cref="IgnoreParentGroups"/> starts afresh.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Maths.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksTouches { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every running group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not UiGroup g || !g.Running) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Whether every running group from the object up lets its graphics take the pointer.</summary>
    public static bool AllowsTouches(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not UiGroup g || !g.Running) continue;
                if (!g.BlocksTouches) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the running groups' alphas from the object up.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        float a = 1f;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not UiGroup g || !g.Running) continue;
                a *= g._alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }
}
