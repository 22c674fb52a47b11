using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Quorvel.Gui.Carousel;

/// <summary>The carousel scroller along x: a list running from left to right (or a ring when looped).</summary>
public class CarouselHorizontalScroller : CarouselScroller
{
    public UiScrollbar? _horizontalScrollbar;
    /// <summary>Designer data: the content is at least as wide as the view (through its layout size), centring a short list.</summary>
    public bool _alignToCenter;

    [NonSerialized] private IDisposable? _scrollbarSubscription;
    [NonSerialized] private bool _alignPending;

    public UiScrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _scrollbarSubscription?.Dispose();
            _scrollbarSubscription = null;
            _horizontalScrollbar = value;
            if (IsActiveAndEnabled) Subscribe();
        }
    }

    protected override void PlaceContent()
    {
        if (_looped)
        {
            base.PlaceContent();
            return;
        }
        if (_content == null) return;
        // A list that stops at its ends starts at the left, whatever the template says.
        _content.Pivot = new Vector2(0f, 0.5f);
        if (!_alignToCenter)
        {
            _content.AnchorMin = new Vector2(0f, 0.5f);
            _content.AnchorMax = new Vector2(0f, 0.5f);
        }
        else if (_content.SceneObject.GetComponent<LayoutSize>() != null)
        {
            _alignPending = true;
        }
        _content.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        // Routines cannot start before the component runs, so the end-of-frame alignment waits for this step.
        if (_alignPending)
        {
            _alignPending = false;
            StartRoutine(AlignToCenter());
        }
    }

    protected override void OnDisable()
    {
        _scrollbarSubscription?.Dispose();
        _scrollbarSubscription = null;
        base.OnDisable();
    }

    private void Subscribe()
    {
        if (_horizontalScrollbar != null) _scrollbarSubscription = _horizontalScrollbar.ValueChanged.Subscribe(v => SetNormalizedPosition(v, 0));
    }

    private IEnumerator AlignToCenter()
    {
        yield return WaitEndOfFrame.Instance;
        if (_content?.SceneObject.GetComponent<LayoutSize>() is { } size)
        {
            size.MinWidth = ViewRect.Rect.Width;
            UiLayout.RebuildNow(ViewRect);
        }
    }

    protected override void UpdateScrollbars(Vector2 offset)
    {
        if (!_horizontalScrollbar.IsAlive()) return;
        _horizontalScrollbar.Size = _contentBounds.Width > 0f ? Maths.Clamp01((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width) : 1f;
        _horizontalScrollbar.Value = horizontalNormalizedPosition;
    }

    public override Vector2 GetScrollDelta(PointerEvent e)
    {
        var d = e.ScrollDelta;
        return new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X, 0f);
    }

    protected override void CorrectAnchoredPosition(ref Vector2 position) => position.Y = _content!.AnchoredPosition.Y;

    protected override Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movement == MovementType.Unrestricted) return Vector2.Zero;
        float min = _contentBounds.XMin + delta.X, max = _contentBounds.XMax + delta.X;
        if (min > _viewBounds.XMin) return new Vector2(_viewBounds.XMin - min, 0f);
        if (max < _viewBounds.XMax) return new Vector2(_viewBounds.XMax - max, 0f);
        return Vector2.Zero;
    }

    protected override bool TrySwap(Vector2 scrollRectMin, Vector2 scrollRectMax, out Vector2 swapedItemSize)
    {
        swapedItemSize = Vector2.Zero;
        var content = _content!;
        float width = content.Rect.Width;
        if (width <= ViewRect.Rect.Width) return false;
        float x = content.AnchoredPosition.X;
        float rightEnd = x - _contentPadding.Right + width * (1f - content.Pivot.X);
        if (scrollRectMax.X > rightEnd)
        {
            if (CallForward() is not Vector2 v) return false;
            swapedItemSize = new Vector2(v.X, 0f);
            return true;
        }
        float leftEnd = x + _contentPadding.Left - width * content.Pivot.X;
        if (scrollRectMin.X < leftEnd)
        {
            if (CallBackward() is not Vector2 v) return false;
            swapedItemSize = new Vector2(-v.X, 0f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Brings the item's left edge to the view's left edge. Measured in the view, so it holds for a ring's
    /// centred content as well as for a list hung from the left (where it is the content x of pivot × width
    /// minus the item's anchored x).
    /// </summary>
    public override void ScrollContentToRect(UiRect rect)
    {
        var content = _content!;
        float shift = ViewRect.Rect.XMin - RectInView(rect).XMin;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X + shift, content.AnchoredPosition.Y);
    }
}
