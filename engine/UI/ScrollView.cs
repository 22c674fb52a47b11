/*
 * Scrolls by writing the content's anchored position, whether the request comes from a drag, the
 * wheel, a scrollbar, a normalised position or the motion in OnLateUpdate. UpdateBounds caches the
 * view and content boxes in the viewport's local space; CalculateOffset and the normalised
 * positions work from that cache, so it must be refreshed before they are used. The pointer
 * handlers move the content and set flags. OnLateUpdate then glides or springs back, measures the
 * drag's speed, and compares with the last recorded state to update the scrollbars and raise
 * ValueChanged.
 */
using System.Numerics;
using R3;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel. After a release the content
/// glides on and slows down (inertia, keeping <see cref="DecelerationRate"/> of its speed per second);
/// past its ends it stretches with a rubber band while dragged and springs back with a critically damped
/// motion over about <see cref="Elasticity"/> seconds, or stops there when clamped. Motion runs on real time.
/// Put a <see cref="UiMask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollView : Component, IDragPendingReceiver, IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    private UiRect? _content;
    private UiRect? _viewport;
    private UiScrollbar? _horizontalScrollbar, _verticalScrollbar;

    [NonSerialized] private readonly Subject<Vector2> _valueChanged = new();
    /// <summary>
    /// Measured from the content's movement while dragging, then used up by the glide or the spring
    /// after release.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of the next late update; it makes the spring back
    /// softer for that frame.
    /// </summary>
    [NonSerialized] private bool _scrolling;
    /// <summary>
    /// The pointer and content positions when the drag began. Each drag step is computed from this
    /// pair, not from the previous step, so the rubber band's shortening doesn't accumulate.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStartLocal;
    [NonSerialized] private Vector2 _contentStartPosition;
    [NonSerialized] private Vector2 _prevPosition;
    /// <summary>
    /// State at the last notification; a difference from the current boxes or position is what
    /// triggers the next one.
    /// </summary>
    [NonSerialized] private Rect _prevContentBounds, _prevViewBounds;
    [NonSerialized] private Rect _viewBounds, _contentBounds;
    [NonSerialized] private IDisposable? _hBarSub, _vBarSub;
    /// <summary>
    /// True while this view writes to its scrollbars. Without it their change events would come
    /// back through SetNormalized, which zeroes the velocity and would end a glide.
    /// </summary>
    [NonSerialized] private bool _settingScrollbar;

    public UiRect? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The rectangle the content is seen through (this object's own when unset).</summary>
    public UiRect Viewport
    {
        get => _viewport ?? (UiRect)Transform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Smoothing time of the spring back, seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>
    /// Also decides whether a drag's speed is measured at all.
    /// </summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    /// <summary>Drags and the wheel are ignored while locked (a glide already running goes on).</summary>
    public bool Locked { get; set; }

    public UiScrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        // Has no effect on subscriptions until the component runs; OnEnable binds again then.
        set { _horizontalScrollbar = value; BindScrollbars(); }
    }

    public UiScrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set { _verticalScrollbar = value; BindScrollbars(); }
    }

    /// <summary>Units per second the content moves by itself.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>The normalised position, on every change.</summary>
    public Observable<Vector2> ValueChanged => _valueChanged;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------- position ----------------

    /// <summary>0..1 per axis: 0 shows the content's left (bottom) end, 1 its right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.Size[axis], viewSize = _viewBounds.Size[axis];
        float cMin = _contentBounds.Min[axis], vMin = _viewBounds.Min[axis];
        // Nothing is hidden, so there is no range to divide by and the answer is one end or the
        // other.
        if (contentSize <= viewSize) return vMin > cMin ? 1f : 0f;
        // The hidden part left of (or below) the view, as a share of everything hidden: content
        // 300 long starting at -50 in a view of 100 starting at 0 gives 50 / 200 = 0.25. The
        // result leaves 0..1 while the content is pulled past an end.
        return (vMin - cMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's low edge should lie and shifts the
    /// content by the difference. With 200 hidden and a view starting at 0, a value of 0.25 puts
    /// that edge at -50. The value isn't clamped here, so one outside 0..1 places the content past
    /// its end.
    /// </summary>
    public void SetNormalized(float value, int axis)
    {
        if (_content == null) return;
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        float contentMinWanted = _viewBounds.Min[axis] - value * hidden;
        Vector2 pos = _content.AnchoredPosition;
        float next = pos[axis] + contentMinWanted - _contentBounds.Min[axis];
        // Differences up to 0.01 units count as already in place and don't touch the transform.
        if (MathF.Abs(next - pos[axis]) > 0.01f)
        {
            pos[axis] = next;
            _content.AnchoredPosition = pos;
            UpdateBounds();
        }
        // Stops this axis even when the position didn't change, so a running glide can't carry the
        // content off the requested place; the other axis keeps its speed.
        var v = _velocity;
        v[axis] = 0f;
        _velocity = v;
    }

    // ---------------- pointer ----------------

    public void OnDragPending(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        // A press catches a gliding content at once, before the pointer has crossed the drag
        // threshold.
        _velocity = Vector2.Zero;
    }

    public void OnDragBegin(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || Locked || _content == null || !Running) return;
        UpdateBounds();
        // If the pointer can't be mapped into the viewport, the drag doesn't start and later drag
        // events are ignored.
        if (!Viewport.TryScreenToLocal(e.Position, e.PressCamera, out _pointerStartLocal)) return;
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        // Locking during a drag ignores further moves, but the drag still counts as running until
        // its end event arrives.
        if (!_dragging || e.Button != PointerButton.Left || Locked || _content == null) return;
        if (!Viewport.TryScreenToLocal(e.Position, e.PressCamera, out var local)) return;
        UpdateBounds();
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        // The cached boxes describe the content where it is now, so the wanted position is passed
        // as a movement from there.
        Vector2 offset = CalculateOffset(position - _content.AnchoredPosition);
        // Brings the content back exactly to its end; for clamped movement that is the final
        // position.
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            // Gives back part of the removed overshoot. In a view 100 wide, a pull 50 past the
            // left end has an offset of -50, and RubberDelta returns about -21.6, so the content
            // shows 21.6 past its end.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        // The velocity is left as it is, so the next late update starts gliding with the drag's
        // speed.
        _dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (Locked || _content == null || !Running) return;
        UpdateBounds();
        Vector2 delta = e.ScrollDelta;
        // The wheel's up turn shows what lies above; a single-axis view takes either wheel axis.
        delta.Y *= -1f;
        // The stronger wheel axis must be copied over before the unused axis is zeroed below, or a
        // sideways wheel would do nothing in a vertical view.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        if (!Vertical) delta.Y = 0;
        if (!Horizontal) delta.X = 0;
        Vector2 position = _content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; the next late update springs it back.
        if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
        _scrolling = true;
        UpdateBounds();
    }

    /// <summary>How far a pull past the end shows: a rubber band that never reaches the view's size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Drops movement on a switched-off axis, so callers can compute both axes freely, and
    /// refreshes the boxes when the content did move.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (_content == null) return;
        var current = _content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---------------- motion ----------------

    protected override void OnEnable()
    {
        BindScrollbars();
        // The boxes must be current before they are recorded as previous data, so that the first
        // late update reports changes made after enabling and not the starting state.
        UpdateBounds();
        UpdatePrevData();
    }

    protected override void OnDisable()
    {
        _hBarSub?.Dispose();
        _vBarSub?.Dispose();
        // Lets a disabled view ignore its scrollbars; OnEnable subscribes again.
        _hBarSub = _vBarSub = null;
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnDestroy() => _valueChanged.Dispose();

    protected override void OnLateUpdate()
    {
        if (_content == null) return;
        float dt = Clock.UnscaledDelta;
        UpdateBounds();
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // Held content neither glides nor springs. A zero time step is skipped because nothing can
        // move in it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (Movement == ScrollMovement.Elastic && offset[axis] != 0f)
                {
                    float speed = _velocity[axis];
                    // After a wheel turn the spring takes three times as long, 0.3 s instead of
                    // 0.1 s at the default elasticity.
                    float smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    // The target is the content's end. The spring takes over the current velocity,
                    // so content that glides past its end slows and returns without a jump in
                    // speed.
                    position[axis] = Maths.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    _velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of the
                    // frame rate: at 0.135, a speed of 1000 falls to 135 after one second, however
                    // many frames that took.
                    float v = _velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    // Exponential decay doesn't reach zero by itself, so speeds under 1 unit per
                    // second end the glide.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            if (Movement == ScrollMovement.Clamped)
            {
                // The glide may have carried the content past an end in this frame, so the offset
                // is taken again for the new position.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }

        // Has to run before UpdatePrevData overwrites the previous position.
        if (_dragging && Inertia && dt > 0f)
        {
            Vector2 newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            // Blends the new speed in gradually, with a weight of 0.2 for a 0.02 s frame. One
            // jerky frame doesn't decide the glide, and holding still before release lets the
            // speed fade.
            _velocity = Vector2.Lerp(_velocity, newVelocity, Maths.Clamp01(dt * 10f));
        }

        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            // The scrollbars are updated before subscribers hear of the change.
            UpdateScrollbars(offset);
            _valueChanged.OnNext(NormalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie past its ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (Movement == ScrollMovement.Unrestricted) return offset;
        // The result is the correction itself: adding it to the position brings the content back
        // to its end. UpdateBounds makes the content box at least as large as the view, so there
        // can't be a gap at both ends of an axis, and one branch per axis is enough.
        Vector2 min = _contentBounds.Min + delta, max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>The view and the content as boxes in the viewport's local space; a content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        _viewBounds = view.Rect;
        if (_content == null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        // The corners go from world space into the viewport's local space, and the box around them
        // is kept, so rotated or scaled content is measured by its full extent.
        _content.GetWorldCorners(corners);
        Matrix4x4.Invert(view.LocalToWorld, out var toView);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        Vector2 size = max - min, center = (min + max) * 0.5f;
        Vector2 excess = _viewBounds.Size - size;
        Vector2 pivot = _content.Pivot;
        // Widens the box of a small content to the view's size without moving its pivot side. With
        // a view of 100, content of 60 and pivot 0, the centre shifts by 20, so the left edge
        // stays and the spare 40 lies on the right. The content therefore rests against its pivot
        // side.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    // ---------------- scrollbars ----------------

    private void BindScrollbars()
    {
        if (_owner == null || !Running) return;
        // Drops the old subscriptions first, so a replaced scrollbar no longer moves the content
        // and a kept one isn't subscribed twice.
        _hBarSub?.Dispose();
        _vBarSub?.Dispose();
        _hBarSub = _horizontalScrollbar?.ValueChanged.Subscribe(v => { if (!_settingScrollbar) SetNormalized(v, 0); });
        _vBarSub = _verticalScrollbar?.ValueChanged.Subscribe(v => { if (!_settingScrollbar) SetNormalized(v, 1); });
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        _settingScrollbar = true;
        try
        {
            if (_horizontalScrollbar.IsAlive())
            {
                // The handle shows the visible share of the content: a view of 100 over content of
                // 400 gives 0.25. An offset of 20 shrinks it to 80 / 400 = 0.2, and content
                // without width fills the bar.
                _horizontalScrollbar.Size = _contentBounds.Width > 0 ? Maths.Clamp01((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width) : 1f;
                _horizontalScrollbar.Value = GetNormalized(0);
            }
            if (_verticalScrollbar.IsAlive())
            {
                _verticalScrollbar.Size = _contentBounds.Height > 0 ? Maths.Clamp01((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height) : 1f;
                _verticalScrollbar.Value = GetNormalized(1);
            }
        }
        finally
        {
            // Reset even when a scrollbar's subscriber throws; otherwise the view would ignore its
            // scrollbars from then on.
            _settingScrollbar = false;
        }
    }
}
