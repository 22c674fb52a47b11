using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree that draws and takes pointer events. A root canvas in screen space covers the
/// logical screen: its rectangle is the screen divided by its scale factor and its world space is screen
/// pixels. Canvases nest: a nested canvas draws with its parent in hierarchy order unless it overrides the
/// sorting, in which case it is sorted with the root canvases by <see cref="SortOrder"/>. Within one sort
/// order, the scene's hierarchy order decides; later draws over earlier and takes the pointer first.
/// Disabling the component hides its tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private bool _overrideSorting;
    private CanvasMode _mode;
    private int _appliedWidth, _appliedHeight;
    private float _appliedScale;
    [NonSerialized] private bool _driven;
    [NonSerialized] private (Vector2 AMin, Vector2 AMax, Vector2 Pivot, Vector2 Pos, Vector2 Size, Vector3 Scale, Quaternion Rot) _undriven;

    /// <summary>Draw order among sorted canvases (root canvases and nested ones that override sorting).</summary>
    public int SortOrder
    {
        get => IsSortingRoot || ParentCanvas == null ? _sortOrder : ParentCanvas.SortOrder;
        set => _sortOrder = value;
    }

    /// <summary>The sort order set on this canvas itself, whatever its parent does.</summary>
    public int OwnSortOrder => _sortOrder;

    /// <summary>A nested canvas with this flag is sorted by its own order instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Switching a fitted screen canvas to world space gives its rectangle back the values it had before the fit.</summary>
    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            if (value == CanvasMode.WorldSpace) Release();
            RefreshRoot();
        }
    }

    /// <summary>The camera a world-space canvas is seen through (the main camera when unset).</summary>
    public Camera? WorldCamera { get; set; }

    public UiRect Rect => Transform as UiRect ?? throw new InvalidOperationException($"Canvas '{Name}' needs a UI rectangle transform.");

    /// <summary>The nearest running canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var list = t.SceneObject.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && c.Running) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>True for canvases that form their own draw unit: root canvases and nested ones that override sorting.</summary>
    public bool IsSortingRoot => _overrideSorting || ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The scale from this canvas's units to screen pixels (the root's factor for screen-space canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root._mode == CanvasMode.WorldSpace) return 1f;
            return root.GetComponent<CanvasScale>() is { IsActiveAndEnabled: true } s ? s.ScaleFactor : 1f;
        }
    }

    /// <summary>The camera events and drawing use for this canvas: none for screen space.</summary>
    public Camera? EventCamera => RootCanvas._mode == CanvasMode.WorldSpace ? RootCanvas.WorldCamera ?? Camera.Main : null;

    protected override void OnEnable()
    {
        UiSystem.Current.Register(this);
        RefreshRoot();
    }

    protected override void OnDisable()
    {
        UiSystem.CurrentOrNull?.Unregister(this);
    }

    /// <summary>Fits a screen-space root canvas over the screen with its scale factor (done on enable and when the screen or scale changes).</summary>
    internal void RefreshRoot()
    {
        if (_owner == null || !Running || _mode != CanvasMode.ScreenSpace || !IsRootCanvas) return;
        if (Transform is not UiRect rect) return;
        float scale = ScaleFactor;
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        if (!_driven)
        {
            _undriven = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.LocalScale, rect.LocalRotation);
            _driven = true;
        }
        _appliedWidth = Screen.Width;
        _appliedHeight = Screen.Height;
        _appliedScale = scale;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f),
            new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), new Vector2(Screen.Width / scale, Screen.Height / scale));
    }

    private void Release()
    {
        if (!_driven || Transform is not UiRect rect) return;
        _driven = false;
        var u = _undriven;
        rect.LocalScale = u.Scale;
        rect.LocalRotation = u.Rot;
        rect.Set(u.AMin, u.AMax, u.Pivot, u.Pos, u.Size);
    }

    /// <summary>Refits the root rectangle when the screen or the scale factor changed since the last fit.</summary>
    internal void RefreshIfStale()
    {
        if (_mode != CanvasMode.ScreenSpace) return;
        if (_appliedWidth == Screen.Width && _appliedHeight == Screen.Height && _appliedScale == ScaleFactor) return;
        RefreshRoot();
    }
}
