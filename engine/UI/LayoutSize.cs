namespace Engine.UI;

/// <summary>
/// Sets an element's layout wishes by hand: min, preferred and flexible sizes (negative leaves one unset),
/// or keeps the element out of its parent's layout group altogether. It outranks what graphics report.
/// </summary>
public sealed class LayoutSize : Component, ILayoutSource
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    public float MinWidth { get => _minWidth; set { _minWidth = value; Changed(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Changed(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Changed(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Changed(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Changed(); } }

    /// <summary>The element keeps its own place and size; its parent's group leaves it out.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Changed(); } }

    public int LayoutPriority => 1;

    public float GetLayoutSize(int axis, LayoutSizeKind kind) => kind switch
    {
        LayoutSizeKind.Min => axis == 0 ? _minWidth : _minHeight,
        LayoutSizeKind.Preferred => axis == 0 ? _preferredWidth : _preferredHeight,
        _ => axis == 0 ? _flexibleWidth : _flexibleHeight,
    };

    private void Changed()
    {
        if (_owner != null && Transform is UiRect r) UiLayout.NotifyLayoutChanged(r);
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();
}
