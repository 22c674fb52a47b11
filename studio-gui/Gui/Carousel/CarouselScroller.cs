using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui.GuiPool;
using R3;

namespace Quorvel.Gui.Carousel;

/// <summary>
/// Moves a content rectangle inside its own view rectangle by pointer drag and wheel, with inertia after a
/// release and an elastic or clamped stop at the content's ends, keeps an optional scrollbar in step and
/// raises <see cref="ValueChangedEvent"/>. After every change it asks its variant whether the view has reached
/// an end of the content; then it calls the swap handler the carousel gave it and shifts the content by the
/// size the carousel reports, so the recycled row lands where the scrolling expects it. Motion runs on real time.
/// </summary>
public abstract class CarouselScroller : Component, IDragPendingReceiver, IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>The normalised position, raised on every change.</summary>
    public sealed class ScrollRectEvent : Command<Vector2>
    {
    }

    public UiRect? _content;
    [NonSerialized] protected Padding _contentPadding;
    public MovementType _movement = MovementType.Elastic;
    /// <summary>The smoothing time of the elastic return, seconds.</summary>
    public float _elasticity = 0.1f;
    /// <summary>Inertia on or off and its deceleration rate (the share of the speed left after one second).</summary>
    public ConditionalFloat _inertia = new(true, 0.135f);
    public float _scrollSensitivity = 1f;
    /// <summary>Leave the content's pivot, anchors and position as the template has them.</summary>
    public bool _maintainTransform;
    public bool _looped;

    public bool Locked { get; set; }

    [NonSerialized] private readonly ScrollRectEvent _valueChangedEvent = new();
    [NonSerialized] protected Vector2 _pointerStartLocalCursor;
    [NonSerialized] protected Vector2 _contentStartPosition;
    [NonSerialized] private UiRect? _viewRect;
    [NonSerialized] private Vector2? _savedPosition;
    [NonSerialized] private bool _resetSavedPositionOnDrag;
    [NonSerialized] protected Rect _contentBounds;
    [NonSerialized] protected Rect _viewBounds;
    [NonSerialized] protected Vector2 _velocity;
    [NonSerialized] protected bool _dragging;
    [NonSerialized] protected Vector2 _prevPosition;
    [NonSerialized] protected Rect _prevContentBounds;
    [NonSerialized] protected Rect _prevViewBounds;
    [NonSerialized] protected bool _hasRebuiltLayout;
    [NonSerialized] protected Vector2? _dragCursor;
    [NonSerialized] private Func<Vector2?>? _swapForwardHandler;
    [NonSerialized] private Func<Vector2?>? _swapBackwardHandler;
    [NonSerialized] private Routine? _scrollCoroutine;
    [NonSerialized] private Action? _scrollCallback;
    [NonSerialized] private bool firstTime = true;
    [NonSerialized] private readonly Vector3[] m_Corners = new Vector3[4];
    [NonSerialized] private bool _rebuilding;

    public UiRect? Content { get => _content; set => _content = value; }
    public MovementType Movement { get => _movement; set => _movement = value; }
    public float Elasticity { get => _elasticity; set => _elasticity = value; }
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    public bool Inertia { get => _inertia.Condition; set => _inertia.Condition = value; }
    public float DecelerationRate { get => _inertia.Value; set => _inertia.Value = value; }
    public bool Looped => _looped;
    public ScrollRectEvent ValueChangedEvent => _valueChangedEvent;
    public UiRect ViewRect => _viewRect ??= (UiRect)Transform;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool Dragging => _dragging;
    public Rect ViewBounds => _viewBounds;
    public Rect ContentBounds => _contentBounds;
    public Vector2? SavedPosition => _savedPosition;
    public bool ScrollingTo => _scrollCoroutine != null;
    public Func<Vector2?>? SwapForwardHandler => _swapForwardHandler;
    public Func<Vector2?>? SwapBackwardHandler => _swapBackwardHandler;

    protected override void OnCloned(CloneMap map)
    {
        // Designer data in a plain record: each copy gets its own.
        _inertia = _inertia.Copy();
    }

    // ---------------- lifecycle ----------------

    protected override void OnWake() => PlaceContent();

    /// <summary>Puts the content's pivot, anchors and position where this scroller's direction wants them.</summary>
    protected virtual void PlaceContent()
    {
        if (_maintainTransform || _content == null) return;
        var half = new Vector2(0.5f);
        _content.Set(half, half, half, Vector2.Zero, _content.SizeDelta);
    }

    protected override void OnStart()
    {
        if (_content?.SceneObject.GetComponent<LayoutGroup>() is { } layout) _contentPadding = layout.Padding;
    }

    protected override void OnEnable()
    {
        UiSystem.Current.AfterLayout += OnAfterLayout;
    }

    protected override void OnDisable()
    {
        UiSystem.CurrentOrNull?.AfterLayout -= OnAfterLayout;
        _hasRebuiltLayout = false;
    }

    // The engine lays out at once; its after-layout step stands in for the canvas's post-layout rebuild.
    private void OnAfterLayout()
    {
        if (!_hasRebuiltLayout && this.IsAlive() && IsActiveAndEnabled) Rebuild(CanvasUpdate.PostLayout);
    }

    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
        _hasRebuiltLayout = true;
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>Runs the post-layout step now when it has not run since the scroller was enabled.</summary>
    protected void EnsureLayoutHasRebuilt()
    {
        if (_hasRebuiltLayout || _rebuilding) return;
        _rebuilding = true;
        try
        {
            UiLayout.RebuildNow(ViewRect);
            Rebuild(CanvasUpdate.PostLayout);
        }
        finally
        {
            _rebuilding = false;
        }
    }

    public virtual bool IsActive() => IsActiveAndEnabled && _content != null;

    // ---------------- handlers and helpers ----------------

    public void SetSwapHandlers(Func<Vector2?>? swapForward, Func<Vector2?>? swapBackward)
    {
        _swapForwardHandler = swapForward;
        _swapBackwardHandler = swapBackward;
    }

    /// <summary>Returns every child of the content to its GUI pool, or detaches and destroys it, last first.</summary>
    public void Clear()
    {
        if (_content == null) return;
        for (int i = _content.ChildCount - 1; i >= 0; i--)
        {
            var child = _content.GetChild(i).SceneObject;
            if (child.GetComponent<PoolComponent>() is { Pool: not null } pooled)
            {
                pooled.Unspawn();
                continue;
            }
            child.Transform.SetParent(null);
            SceneObject.Destroy(child);
        }
    }

    public void SavePosition(bool resetSavedPositionOnDrag)
    {
        if (_content == null) return;
        _savedPosition = _content.AnchoredPosition;
        _resetSavedPositionOnDrag = resetSavedPositionOnDrag;
    }

    public void RestorePosition(bool clearAfter)
    {
        if (_savedPosition is not Vector2 saved || _content == null) return;
        _content.AnchoredPosition = saved;
        if (clearAfter) _savedPosition = null;
    }

    public virtual void StopMovement() => _velocity = Vector2.Zero;

    public void UpdatePrevData()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>Shifts the content after a swap; a running drag goes on from where it is.</summary>
    public void OnCarouselItemSwap(Vector2 contentDelta)
    {
        if (_content == null) return;
        _content.AnchoredPosition += contentDelta;
        _contentStartPosition = _content.AnchoredPosition;
        if (_dragging && _dragCursor is Vector2 cursor) _pointerStartLocalCursor = cursor;
        UpdatePrevData();
    }

    // ---------------- scrolling to an item ----------------

    /// <summary>At the end of this frame, brings the item's rectangle to the view's start (swapping as needed), then calls <paramref name="cb"/> once.</summary>
    public void ScrollTo(UiRect rect, Action? cb)
    {
        if (!SceneObject.ActiveSelf) return;
        _scrollCallback = cb;
        if (_scrollCoroutine != null) StopRoutine(_scrollCoroutine);
        _scrollCoroutine = StartRoutine(ScrollToRoutine(rect));
    }

    private IEnumerator ScrollToRoutine(UiRect rect)
    {
        yield return WaitEndOfFrame.Instance;
        if (rect.IsAlive())
        {
            // Each swap moves the items; a limit keeps a ring whose ends always show from swapping for ever.
            int limit = (_content?.ChildCount ?? 0) * 2 + 2;
            do ScrollContentToRect(rect);
            while (TrySwap() && --limit > 0);
        }
        _scrollCoroutine = null;
        var cb = _scrollCallback;
        _scrollCallback = null;
        cb?.Invoke();
    }

    public abstract void ScrollContentToRect(UiRect rect);

    /// <summary>The item's rectangle in the view's local space.</summary>
    protected Rect RectInView(UiRect rect)
    {
        rect.GetWorldCorners(m_Corners);
        var toView = ViewRect.WorldToLocal;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(m_Corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    // ---------------- pointer ----------------

    void IDragPendingReceiver.OnDragPending(PointerEvent e) => OnInitializePotentialDrag(e);
    void IDragBeginReceiver.OnDragBegin(PointerEvent e) => OnBeginDrag(e);
    void IDragReceiver.OnDrag(PointerEvent e) => OnDrag(e);
    void IDragEndReceiver.OnDragEnd(PointerEvent e) => OnEndDrag(e);
    void IScrollReceiver.OnScroll(PointerEvent e) => OnScroll(e);

    public virtual Vector2 GetScrollDelta(PointerEvent e) => e.ScrollDelta;

    public virtual void OnScroll(PointerEvent e)
    {
        if (Locked || !IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        Vector2 delta = GetScrollDelta(e);
        Vector2 current = _content!.AnchoredPosition;
        Vector2 position = current + new Vector2(delta.X, -delta.Y) * _scrollSensitivity;
        if (_movement == MovementType.Clamped) position += CalculateOffset(position - current);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || Locked || !IsActive()) return;
        UpdateBounds();
        if (!ViewRect.TryScreenToLocal(e.Position, e.PressCamera, out _pointerStartLocalCursor)) return;
        _contentStartPosition = _content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        _dragging = false;
        _dragCursor = null;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (_resetSavedPositionOnDrag) _savedPosition = null;
        if (!_dragging || e.Button != PointerButton.Left || Locked || !IsActive()) return;
        if (!ViewRect.TryScreenToLocal(e.Position, e.PressCamera, out var local)) return;
        _dragCursor = local;
        UpdateBounds();
        Vector2 position = _contentStartPosition + (local - _pointerStartLocalCursor);
        Vector2 offset = CalculateOffset(position - _content!.AnchoredPosition);
        position += offset;
        if (_movement == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        CorrectAnchoredPosition(ref position);
        if (position == _content.AnchoredPosition) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Keeps the axis the scroller does not move where it is.</summary>
    protected virtual void CorrectAnchoredPosition(ref Vector2 position)
    {
    }

    /// <summary>How far a pull past the end shows: a rubber band that never reaches the view's size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---------------- motion ----------------

    protected override void OnLateUpdate()
    {
        if (firstTime)
        {
            firstTime = false;
            return;
        }
        if (_content == null || _content.ChildCount == 0) return;
        float dt = Clock.UnscaledDelta;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        Vector2 offset = CalculateOffset(Vector2.Zero);

        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (_movement == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = _velocity[axis];
                    position[axis] = Maths.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, _elasticity, dt);
                    _velocity[axis] = speed;
                }
                else if (_inertia.Condition)
                {
                    float v = _velocity[axis] * MathF.Pow(_inertia.Value, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            if (_velocity != Vector2.Zero)
            {
                if (_movement == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }

        if (_dragging && _inertia.Condition && dt > 0f)
        {
            Vector2 newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Maths.Clamp01(dt * 10f));
        }

        if (_viewBounds != _prevViewBounds || _contentBounds.Size != _prevContentBounds.Size
            || Vector2.DistanceSquared(_content.AnchoredPosition, _prevPosition) > 0.1f)
        {
            UpdateScrollbars(offset);
            _valueChangedEvent.Execute(normalizedPosition);
            TrySwap();
            UpdatePrevData();
        }
    }

    // ---------------- swapping ----------------

    /// <summary>Asks the variant whether the view has reached an end; on a swap the content is shifted by the reported size.</summary>
    public bool TrySwap()
    {
        if (_content == null) return false;
        Vector2 size = ViewRect.Rect.Size;
        var scrollRectMin = new Vector2(-size.X * _content.AnchorMin.X, -size.Y * _content.AnchorMin.Y);
        var scrollRectMax = new Vector2(size.X * (1f - _content.AnchorMax.X), size.Y * (1f - _content.AnchorMax.Y));
        if (!TrySwap(scrollRectMin, scrollRectMax, out var swapped)) return false;
        OnCarouselItemSwap(swapped);
        return true;
    }

    protected abstract bool TrySwap(Vector2 scrollRectMin, Vector2 scrollRectMax, out Vector2 swapedItemSize);

    protected Vector2? CallForward() => _swapForwardHandler?.Invoke();
    protected Vector2? CallBackward() => _swapBackwardHandler?.Invoke();

    // ---------------- bounds and positions ----------------

    protected virtual void UpdateScrollbars(Vector2 offset)
    {
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie beyond its ends.</summary>
    protected abstract Vector2 CalculateOffset(Vector2 delta);

    /// <summary>The view and the content as boxes in the view's local space; a content smaller than the view counts as the view's size.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (_content == null)
        {
            _contentBounds = default;
            return;
        }
        _content.GetWorldCorners(m_Corners);
        var toView = view.WorldToLocal;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(m_Corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        Vector2 contentSize = max - min, center = (min + max) * 0.5f;
        Vector2 excess = _viewBounds.Size - contentSize;
        Vector2 pivot = _content.Pivot;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            contentSize.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            contentSize.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(center.X - contentSize.X * 0.5f, center.Y - contentSize.Y * 0.5f, contentSize.X, contentSize.Y);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.Size[axis], viewSize = _viewBounds.Size[axis];
        float viewMin = _viewBounds.Min[axis], contentMin = _contentBounds.Min[axis];
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so the axis shows the normalised value; a change of 0.01 units or less does nothing.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        float contentMinWanted = _viewBounds.Min[axis] - hidden * value;
        Vector3 local = _content.LocalPosition;
        float next = local[axis] + contentMinWanted - _contentBounds.Min[axis];
        if (MathF.Abs(local[axis] - next) <= 0.01f) return;
        local[axis] = next;
        _content.LocalPosition = local;
        _velocity[axis] = 0f;
        UpdateBounds();
    }
}
