using System.Numerics;
using R3;

namespace Engine.UI;

/// <summary>
/// Turns a horizontal scroll view into pages: the content's active children become pages as wide as the
/// viewport, side by side, and a released drag settles on a page (the next or previous one after a flick or
/// a drag past a share of the page, else the nearest). The toggles under <see cref="PaginationContainer"/>
/// show the current page. Sits on the scroll view's object; the content should carry no layout group.
/// </summary>
public sealed class SnapPager : Component, IDragBeginReceiver, IDragEndReceiver
{
    private Transform? _pagination;
    [NonSerialized] private readonly Subject<int> _pageChanged = new();
    [NonSerialized] private readonly List<UiRect> _pages = new();
    [NonSerialized] private int _currentPage;
    [NonSerialized] private bool _snapping;
    [NonSerialized] private float _snapTarget;
    [NonSerialized] private float _dragStartX;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private float _dragSpeed;
    [NonSerialized] private float _prevX;

    /// <summary>Holds one toggle per page; the current page's is on.</summary>
    public Transform? PaginationContainer
    {
        get => _pagination;
        set { _pagination = value; UpdatePagination(); }
    }

    /// <summary>Paging on: drags settle on pages. Off: the view stops snapping (and the pager ignores drags).</summary>
    public bool PagingEnabled { get; set; } = true;

    /// <summary>A drag further than this share of a page turns the page.</summary>
    public float TurnDistance { get; set; } = 0.2f;

    /// <summary>A release faster than this (units per second) turns the page whatever the distance.</summary>
    public float FlickSpeed { get; set; } = 600f;

    /// <summary>How quickly the content settles: the share of the remaining way covered per 1/60 s.</summary>
    public float SnapSharpness { get; set; } = 0.2f;

    public int CurrentPage => _currentPage;
    public int PageCount => _pages.Count;
    public Observable<int> PageChanged => _pageChanged;

    private ScrollView? View => GetComponent<ScrollView>();

    /// <summary>Takes the content's active children as pages, lays them out and shows the current page (clamped).</summary>
    public void Init()
    {
        var view = View;
        _pages.Clear();
        if (view?.Content is not UiRect content) return;
        var children = content.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UiRect page && page.SceneObject.ActiveSelf) _pages.Add(page);
        view.Inertia = false;
        view.Vertical = false;
        LayoutPages();
        _initialised = true;
        GoToPage(Math.Clamp(_currentPage, 0, Math.Max(0, _pages.Count - 1)), instant: true);
    }

    private float PageWidth => View?.Viewport.Rect.Width ?? 0f;

    private void LayoutPages()
    {
        var content = View?.Content;
        if (content == null) return;
        float w = PageWidth;
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(content.AnchoredPosition.X, 0), new Vector2(w * _pages.Count, 0));
        for (int i = 0; i < _pages.Count; i++)
            _pages[i].Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(i * w, 0), new Vector2(w, 0));
    }

    /// <summary>Shows a page: slides there, or jumps with <paramref name="instant"/>.</summary>
    public void GoToPage(int page, bool instant = false)
    {
        var view = View;
        if (view?.Content == null || _pages.Count == 0) return;
        page = Math.Clamp(page, 0, _pages.Count - 1);
        _snapTarget = -page * PageWidth;
        view.StopMovement();
        if (instant)
        {
            var p = view.Content.AnchoredPosition;
            view.Content.AnchoredPosition = new Vector2(_snapTarget, p.Y);
            _snapping = false;
        }
        else _snapping = true;
        SetPage(page);
    }

    private void SetPage(int page)
    {
        bool changed = page != _currentPage;
        _currentPage = page;
        UpdatePagination();
        if (changed) _pageChanged.OnNext(page);
    }

    private void UpdatePagination()
    {
        if (_pagination == null) return;
        int index = 0;
        var children = _pagination.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var toggle = children[i].SceneObject.GetComponent<UiToggle>();
            if (toggle == null || !children[i].SceneObject.ActiveSelf) continue;
            toggle.IsOn = index == _currentPage;
            index++;
        }
    }

    public void OnDragBegin(PointerEvent e)
    {
        _snapping = false;
        _dragStartX = View?.Content?.AnchoredPosition.X ?? 0f;
        _prevX = _dragStartX;
        _dragSpeed = 0f;
    }

    public void OnDragEnd(PointerEvent e)
    {
        var view = View;
        if (!PagingEnabled || view?.Content == null || _pages.Count == 0) return;
        float w = PageWidth;
        if (w <= 0f) return;
        float x = view.Content.AnchoredPosition.X;
        float moved = x - _dragStartX;
        float speed = _dragSpeed;
        int page = _currentPage;
        if (speed < -FlickSpeed || moved < -TurnDistance * w) page = _currentPage + 1;
        else if (speed > FlickSpeed || moved > TurnDistance * w) page = _currentPage - 1;
        else page = (int)MathF.Round(-x / w);
        GoToPage(page);
    }

    protected override void OnLateUpdate()
    {
        var view = View;
        if (!_initialised || view?.Content == null) return;
        if (MathF.Abs(view.Content.Size.X - PageWidth * _pages.Count) > 0.5f) LayoutPages();
        float dt = Clock.UnscaledDelta;
        if (view.IsDragging && dt > 0f)
        {
            // The content's smoothed speed while dragged: a quick release turns the page.
            float x0 = view.Content.AnchoredPosition.X;
            _dragSpeed += ((x0 - _prevX) / dt - _dragSpeed) * Maths.Clamp01(dt * 20f);
            _prevX = x0;
        }
        if (!_snapping || !PagingEnabled || view.IsDragging) return;
        var p = view.Content.AnchoredPosition;
        float k = 1f - MathF.Pow(1f - Maths.Clamp01(SnapSharpness), Clock.UnscaledDelta * 60f);
        float x = p.X + (_snapTarget - p.X) * k;
        if (MathF.Abs(_snapTarget - x) < 0.5f)
        {
            x = _snapTarget;
            _snapping = false;
        }
        view.Content.AnchoredPosition = new Vector2(x, p.Y);
    }

    protected override void OnDestroy() => _pageChanged.Dispose();
}
