using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object (those not marked to ignore layout) inside its rectangle less
/// its padding, and can fit its own rectangle to what the children need. Children are placed from the
/// rectangle's top-left; their anchors on a placed axis move to the left or the top.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    private Padding _padding;
    private Alignment _childAlignment = Alignment.TopLeft;
    private bool _fitWidth, _fitHeight;

    [NonSerialized] internal bool Queued;
    [NonSerialized] internal bool Rebuilding;
    [NonSerialized] private int _signature;
    [NonSerialized] protected readonly List<UiRect> Items = new();

    public Padding Padding
    {
        get => _padding;
        set { _padding = value; SetDirty(); }
    }

    /// <summary>Where the children sit when they take less room than there is.</summary>
    public Alignment ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; SetDirty(); }
    }

    /// <summary>Sizes this rectangle's width to the preferred width of its content.</summary>
    public bool FitWidth
    {
        get => _fitWidth;
        set { _fitWidth = value; SetDirty(); }
    }

    /// <summary>Sizes this rectangle's height to the preferred height of its content.</summary>
    public bool FitHeight
    {
        get => _fitHeight;
        set { _fitHeight = value; SetDirty(); }
    }

    public UiRect Rect => Transform as UiRect ?? throw new InvalidOperationException($"Layout group '{Name}' needs a UI rectangle transform.");

    /// <summary>Lays the children out again (now, or as soon as the running change returns).</summary>
    public void SetDirty()
    {
        if (_owner == null) return;
        UiLayout.Queue(this);
        if (Transform is UiRect r) UiLayout.NotifyLayoutChanged(r);
    }

    protected override void OnEnable()
    {
        UiSystem.Current.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        UiSystem.CurrentOrNull?.Unregister(this);
        if (Transform is UiRect r && r.Parent is UiRect) UiLayout.NotifyLayoutChanged(r);
    }

    internal void Rebuild()
    {
        Rebuilding = true;
        try
        {
            CollectItems();
            var rect = Rect;
            if (_fitWidth) rect.SetSize(0, GetLayoutSize(0, LayoutSizeKind.Preferred));
            if (_fitHeight) rect.SetSize(1, GetLayoutSize(1, LayoutSizeKind.Preferred));
            Arrange();
        }
        finally
        {
            Rebuilding = false;
        }
        _signature = ComputeSignature();
    }

    /// <summary>Relays out when the set of taking-part children changed since the last layout (an activation).</summary>
    internal void CheckChildren()
    {
        if (ComputeSignature() != _signature) UiLayout.Queue(this);
    }

    private int ComputeSignature()
    {
        var children = Transform.Children;
        int h = 17;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UiRect r && UiLayout.TakesPart(r)) h = h * 31 + i + 1;
        return h;
    }

    protected void CollectItems()
    {
        Items.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UiRect r && UiLayout.TakesPart(r)) Items.Add(r);
    }

    /// <summary>Places and sizes <see cref="Items"/> within the rectangle.</summary>
    protected abstract void Arrange();

    public int LayoutPriority => 0;

    public abstract float GetLayoutSize(int axis, LayoutSizeKind kind);

    /// <summary>
    /// Where a block needing <paramref name="required"/> (padding excluded) starts on an axis, measured from the
    /// left or the top, so the block sits at the child alignment.
    /// </summary>
    protected float StartOffset(int axis, float required)
    {
        float available = Rect.Size[axis] - _padding.Along(axis);
        float surplus = available - required;
        float fraction = axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();
        return _padding.Start(axis) + surplus * fraction;
    }

    /// <summary>Places a child on one axis at a distance from the left (x) or the top (y), optionally sizing it.</summary>
    protected static void SetChildAlongAxis(UiRect child, int axis, float pos, float? size = null)
    {
        Vector2 aMin = child.AnchorMin, aMax = child.AnchorMax, ap = child.AnchoredPosition, sd = child.SizeDelta;
        float anchor = axis == 0 ? 0f : 1f;
        aMin[axis] = anchor;
        aMax[axis] = anchor;
        if (size is float s) sd[axis] = s;
        float actual = sd[axis];
        ap[axis] = axis == 0 ? pos + actual * child.Pivot.X : -pos - actual * (1f - child.Pivot.Y);
        child.Set(aMin, aMax, child.Pivot, ap, sd);
    }
}
