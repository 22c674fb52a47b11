using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Gui.Canvases;

/// <summary>The framework's second canvas, for content that lives beside the controller stack; the last one to wake is the instance.</summary>
public class DynamicCanvas : CanvasBase
{
    public UiRect? _persistentContainer;
    public UiRect? _temporaryContainer;

    private static DynamicCanvas? s_instance;

    static DynamicCanvas()
    {
        Runtime.Ended += static () => s_instance = null;
    }

    public static DynamicCanvas? Instance => s_instance.IsAlive() ? s_instance : null;

    public UiRect? PersistentContainer => _persistentContainer;
    public UiRect? TemporaryContainer => _temporaryContainer;

    public Vector2 Resolution => _canvasScaler?.ReferenceResolution ?? Vector2.Zero;

    protected override void OnWake()
    {
        base.OnWake();
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the instance itself clears the reference; destroying an older canvas leaves the live one.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Switches the canvas of every direct child that is active itself, last child first.</summary>
    public void SetCanvasesEnabled(bool enabled)
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) CanvasSetEnabled(child, enabled);
        }
    }

    public void CanvasSetEnabled(SceneObject child, bool enabled)
    {
        var canvas = child.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = enabled;
    }
}
