using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;

namespace Quorvel.Gui;

/// <summary>
/// Base of the components on the root of GUI templates. The manager sets a controller up in a display mode:
/// dialogs get a canvas of their own. Hiding moves a controller without a canvas aside and switches the
/// canvas of one that has its own off.
/// </summary>
public abstract class GuiControllerBase : UICanvasGroupBase, IDisposable
{
    /// <summary>Designer data: a closed controller is deactivated and kept for its next show instead of destroyed.</summary>
    public bool _dontDestroyWhenClose;

    [NonSerialized] private DisplayMode _displayMode;
    [NonSerialized] private Canvas? _canvas;

    /// <summary>Raised by <see cref="Hide"/> with the new state.</summary>
    public event Action<bool> HiddenStateChanged;
    /// <summary>Raised when opening has finished.</summary>
    public Action OnOpen;
    /// <summary>Raised when closing has finished; the manager replaces it when it closes the controller.</summary>
    public Action OnClose;

    protected GuiControllerBase()
    {
        HiddenStateChanged = static _ => { };
        OnOpen = static () => { };
        OnClose = static () => { };
    }

    public bool DontDestroyWhenClose
    {
        get => _dontDestroyWhenClose;
        set => _dontDestroyWhenClose = value;
    }

    public DisplayMode DisplayMode => _displayMode;

    /// <summary>The controller's own canvas: only a controller shown in a dialog mode has one.</summary>
    public Canvas? OwnCanvas => _canvas;

    public bool IsHidden { get; private set; }

    public virtual void Setup(DisplayMode displayMode)
    {
        _displayMode = displayMode;
        if (InOwnCanvas()) _canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
    }

    public virtual void Dispose()
    {
    }

    public virtual void AnimateOpen() => OnOpen();

    public virtual void AnimateClose() => OnClose();

    public virtual void Hide(bool hidden)
    {
        IsHidden = hidden;
        if (!this.IsAlive()) return;
        if (_canvas == null)
        {
            if (Transform is UiRect rect) rect.AnchoredPosition = hidden ? new Vector2(5000f, 0f) : Vector2.Zero;
        }
        else
        {
            _canvas.Enabled = !hidden;
        }
        OnHide(hidden);
        HiddenStateChanged(hidden);
    }

    protected virtual void OnHide(bool hidden)
    {
    }

    /// <summary>Whether the controller takes the back key; true stops it from reaching the controllers below.</summary>
    public virtual bool OnAndroidBackButton() => true;

    public virtual bool InOwnCanvas() => IsDialog(_displayMode);

    public abstract void Close();

    public static bool IsDialog(DisplayMode mode) =>
        mode is DisplayMode.DialogAddFront or DisplayMode.DialogCloseOthers or DisplayMode.DialogHideScreen or DisplayMode.Dialog;
}
