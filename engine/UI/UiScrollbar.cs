/*
 * Turns a value and a size into the handle's anchors within its track, and turns pointer positions
 * back into a value. Presses and drags go through SetFromTrackPoint to the Value setter, which
 * clamps, moves the handle and then notifies, so code and pointer changes share one path.
 * UiPointer calls OnPress before OnDragBegin, and OnDrag relies on the grab offset stored there.
 */
using System.Numerics;
using R3;

namespace Engine.UI;

/// <summary>
/// A handle that slides along its parent's rectangle: <see cref="Value"/> (0..1) says where, <see cref="Size"/>
/// (0..1) how much of the track it covers. Dragging the handle, or pressing the track, changes the value.
/// A scroll view keeps its scrollbars in step with its content.
/// </summary>
public sealed class UiScrollbar : UiControl, IDragPendingReceiver, IDragBeginReceiver, IDragReceiver
{
    private UiRect? _handle;
    private ScrollbarDirection _direction;
    private float _value;
    private float _size = 0.2f;
    [NonSerialized] private readonly Subject<float> _changed = new();
    [NonSerialized] private Vector2 _grabOffset;

    /// <summary>The sliding handle; its parent is the track.</summary>
    public UiRect? Handle
    {
        get => _handle;
        set { _handle = value; UpdateHandle(); }
    }

    public ScrollbarDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateHandle(); }
    }

    public float Value
    {
        get => _value;
        // An unchanged value after clamping raises nothing. The handle moves first, so subscribers
        // already see it in place.
        set
        {
            float v = Maths.Clamp01(value);
            if (_value == v) return;
            _value = v;
            UpdateHandle();
            _changed.OnNext(v);
        }
    }

    public float Size
    {
        get => _size;
        // Resizing keeps the value and does not raise ValueChanged, though the handle's start
        // shifts.
        set { _size = Maths.Clamp01(value); UpdateHandle(); }
    }

    public Observable<float> ValueChanged => _changed;

    private int Axis => _direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void UpdateHandle()
    {
        if (_handle == null) return;
        int axis = Axis;
        // The value spans only the track the handle leaves free: value 0.25 and size 0.2 give
        // start 0.2, or 0.6 when reversed.
        float start = _value * (1f - _size);
        if (Reversed) start = 1f - start - _size;
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
        aMin[axis] = start;
        aMax[axis] = start + _size;
        // With zero position and size delta the handle exactly fills its anchors, so it follows a
        // resized track through layout alone.
        _handle.Set(aMin, aMax, _handle.Pivot, Vector2.Zero, Vector2.Zero);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateHandle();
    }

    protected override void OnDestroy() => _changed.Dispose();

    public override void OnPress(PointerEvent e)
    {
        base.OnPress(e);
        if (!IsInteractable() || _handle?.Parent is not UiRect track) return;
        // A press on the track (off the handle) centres the handle there.
        if (_handle.ContainsScreenPoint(e.Position, e.PressCamera)) return;
        if (track.TryScreenToLocal(e.Position, e.PressCamera, out var local)) SetFromTrackPoint(track, local, Vector2.Zero);
    }

    public void OnDragPending(PointerEvent e)
    {
    }

    public void OnDragBegin(PointerEvent e)
    {
        _grabOffset = Vector2.Zero;
        if (_handle == null || !IsInteractable()) return;
        // Measured from the press position, because the pointer has already travelled the drag
        // threshold; this keeps the grabbed point under the pointer.
        if (_handle.TryScreenToLocal(e.PressPosition, e.PressCamera, out var inHandle))
            _grabOffset = inHandle - _handle.Rect.Center;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsInteractable() || _handle?.Parent is not UiRect track) return;
        if (track.TryScreenToLocal(e.Position, e.PressCamera, out var local)) SetFromTrackPoint(track, local, _grabOffset);
    }

    private void SetFromTrackPoint(UiRect track, Vector2 local, Vector2 grabOffset)
    {
        int axis = Axis;
        Rect r = track.Rect;
        float trackSize = r.Size[axis];
        float handleSize = trackSize * _size;
        float free = trackSize - handleSize;
        // A handle that fills the track has nowhere to go, and dividing by zero is avoided.
        if (free <= 0f) return;
        float centre = local[axis] - grabOffset[axis];
        // The inverse of UpdateHandle: on a track from -100 to 100 with size 0.2, a centre at 20
        // gives (20 + 100 - 20) / 160 = 0.625. Points past the ends are clamped by Value.
        float t = (centre - r.Min[axis] - handleSize * 0.5f) / free;
        Value = Reversed ? 1f - t : t;
    }
}
