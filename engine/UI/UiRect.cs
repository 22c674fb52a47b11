using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent's size), an anchored position (from the anchor reference point to this pivot), a size delta (the
/// size beyond what the anchors span) and a pivot (the point of this rectangle, in fractions, that the
/// position names and that rotation and scale turn about). Coordinates are y-up. Layout is pushed down the
/// tree at once: after any write, this rectangle, its local position and every child rectangle are valid.
/// Create such objects with <c>SceneObject.Create(name, parent, o => new UiRect(o))</c>.
/// </summary>
public class UiRect : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Transform? _knownParent;
    private bool _applying;

    /// <summary>Increases whenever <see cref="Rect"/> changes (graphics rebuild their vertices on it).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Raised after this rectangle's size or place within its pivot changed.</summary>
    public event Action<UiRect>? RectChanged;

    public UiRect(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Lower-left anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; ApplyLayout(); } }
    }

    /// <summary>Upper-right anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; ApplyLayout(); } }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' rectangle at the pivot's fractions).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; ApplyLayout(); } }
    }

    /// <summary>This rectangle's size minus the span of its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; ApplyLayout(); } }
    }

    /// <summary>The point of this rectangle, in fractions, that the position names (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; ApplyLayout(); } }
    }

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect => _rect;

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>The parent's rectangle when the parent is a UI rectangle, else none.</summary>
    public UiRect? ParentRect => Parent as UiRect;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            ApplyLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            ApplyLayout();
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one layout pass.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        ApplyLayout();
    }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        ApplyLayout();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) as a rectangle size, whatever the anchors span.</summary>
    public void SetSize(int axis, float size)
    {
        float parent = ParentSize()[axis];
        Vector2 sd = _sizeDelta;
        sd[axis] = size - parent * (_anchorMax[axis] - _anchorMin[axis]);
        SizeDelta = sd;
    }

    /// <summary>Sets the rectangle's size, whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 parent = ParentSize();
        SizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    /// <summary>
    /// The four corners in world space: lower-left, upper-left, upper-right, lower-right. For screen-space
    /// canvases world space is the logical screen in pixels (bottom-left origin).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorld;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned screen rectangle that holds this rectangle (for screen-space canvases, or through a camera).</summary>
    public Rect ScreenRect(Camera? camera = null)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = camera != null ? camera.WorldToScreenPoint(c[i]) : c[i];
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The centre of this rectangle on the screen.</summary>
    public Vector2 ScreenCenter(Camera? camera = null)
    {
        var w = TransformPoint(new Vector3(_rect.Center, 0));
        if (camera != null) w = camera.WorldToScreenPoint(w);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Maps a screen point into this rectangle's local space (through the camera for world-space canvases, by
    /// intersecting the rectangle's plane). False when the point cannot be mapped (the plane is edge-on).
    /// </summary>
    public bool TryScreenToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (camera == null)
        {
            if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
            var p = Vector3.Transform(new Vector3(screen, 0), inv);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        var (origin, dir) = camera.ScreenPointToRay(screen);
        Vector3 normal = TransformDirection(Vec3.Forward);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(Position - origin, normal) / denom;
        var hit = InverseTransformPoint(origin + dir * t);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null) =>
        TryScreenToLocal(screen, camera, out var local) && _rect.Contains(local);

    // ---------------- layout ----------------

    private Vector2 ParentSize() => Parent is UiRect p ? p._rect.Size : Vector2.Zero;

    /// <summary>Recomputes this rectangle and its local position from the parent's rectangle, and pushes the change down.</summary>
    public void ApplyLayout()
    {
        UiLayout.BeginBatch();
        try { ApplyLayoutCore(); }
        finally { UiLayout.EndBatch(); }
    }

    private void ApplyLayoutCore()
    {
        _knownParent = Parent;
        Rect parentRect = Parent is UiRect p ? p._rect : default;
        Vector2 parentSize = parentRect.Size;
        Vector2 size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        Vector2 anchorRef = parentRect.Min + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        Vector2 pos = anchorRef + _anchoredPosition;

        Vector3 lp = LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            _applying = true;
            try { LocalPosition = new Vector3(pos.X, pos.Y, lp.Z); }
            finally { _applying = false; }
        }

        if (rect == _rect) return;
        _rect = rect;
        LayoutVersion++;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UiRect child) child.ApplyLayoutCore();
        RectChanged?.Invoke(this);
        UiLayout.NotifyRectChanged(this);
    }

    private Vector2 AnchorReference()
    {
        Rect parentRect = Parent is UiRect p ? p._rect : default;
        return parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    protected override void OnLocalChanged()
    {
        if (_applying) return;
        if (!ReferenceEquals(_knownParent, Parent))
        {
            // Moved under another parent: the layout places the element anew from its own values. A move that
            // keeps the world position writes the position right after, which the branch below follows.
            ApplyLayout();
            return;
        }
        // Someone wrote the local position directly (a move, a tween): the anchored position follows it.
        Vector2 expected = AnchorReference() + _anchoredPosition;
        Vector3 lp = LocalPosition;
        if (lp.X != expected.X || lp.Y != expected.Y)
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected override void OnChildrenChanged() => UiLayout.NotifyChildrenChanged(this);

    protected internal override void CopyFrom(Transform source)
    {
        if (source is UiRect s)
        {
            _anchorMin = s._anchorMin;
            _anchorMax = s._anchorMax;
            _anchoredPosition = s._anchoredPosition;
            _sizeDelta = s._sizeDelta;
            _pivot = s._pivot;
        }
        _applying = true;
        try { base.CopyFrom(source); }
        finally { _applying = false; }
        ApplyLayout();
    }
}
