using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Quorvel.Gui.Carousel;

/// <summary>The carousel scroller along y: a list running from top to bottom (or a ring when looped).</summary>
public class CarouselVerticalScroller : CarouselScroller
{
    public UiScrollbar? _verticalScrollbar;

    [NonSerialized] private IDisposable? _scrollbarSubscription;

    public UiScrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _scrollbarSubscription?.Dispose();
            _scrollbarSubscription = null;
            _verticalScrollbar = value;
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
        // A list that stops at its ends hangs from the top, whatever the template says.
        var top = new Vector2(0.5f, 1f);
        _content.Set(top, top, top, Vector2.Zero, _content.SizeDelta);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        _scrollbarSubscription?.Dispose();
        _scrollbarSubscription = null;
        base.OnDisable();
    }

    private void Subscribe()
    {
        if (_verticalScrollbar != null) _scrollbarSubscription = _verticalScrollbar.ValueChanged.Subscribe(v => SetNormalizedPosition(v, 1));
    }

    protected override void UpdateScrollbars(Vector2 offset)
    {
        if (!_verticalScrollbar.IsAlive()) return;
        _verticalScrollbar.Size = _contentBounds.Height > 0f ? Maths.Clamp01((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height) : 1f;
        _verticalScrollbar.Value = verticalNormalizedPosition;
    }

    public override Vector2 GetScrollDelta(PointerEvent e)
    {
        var d = e.ScrollDelta;
        return new Vector2(0f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y);
    }

    protected override void CorrectAnchoredPosition(ref Vector2 position) => position.X = _content!.AnchoredPosition.X;

    protected override Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movement == MovementType.Unrestricted) return Vector2.Zero;
        float min = _contentBounds.YMin + delta.Y, max = _contentBounds.YMax + delta.Y;
        if (max < _viewBounds.YMax) return new Vector2(0f, _viewBounds.YMax - max);
        if (min > _viewBounds.YMin) return new Vector2(0f, _viewBounds.YMin - min);
        return Vector2.Zero;
    }

    protected override bool TrySwap(Vector2 scrollRectMin, Vector2 scrollRectMax, out Vector2 swapedItemSize)
    {
        swapedItemSize = Vector2.Zero;
        var content = _content!;
        float height = content.Rect.Height;
        if (height <= ViewRect.Rect.Height) return false;
        float y = content.AnchoredPosition.Y;
        // The top end is measured with the bottom padding and the bottom end with the top one.
        float topEnd = y - _contentPadding.Bottom + height * (1f - content.Pivot.Y);
        if (scrollRectMax.Y > topEnd)
        {
            if (CallBackward() is not Vector2 v) return false;
            swapedItemSize = new Vector2(0f, v.Y);
            return true;
        }
        float bottomEnd = y + _contentPadding.Top - height * content.Pivot.Y;
        if (scrollRectMin.Y < bottomEnd)
        {
            if (CallForward() is not Vector2 v) return false;
            swapedItemSize = new Vector2(0f, -v.Y);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Brings the item's top edge to the view's top edge. Measured in the view, so it holds for a ring's centred
    /// content and a chat's bottom-anchored one as well as for a list hung from the top.
    /// </summary>
    public override void ScrollContentToRect(UiRect rect)
    {
        var content = _content!;
        float shift = ViewRect.Rect.YMax - RectInView(rect).YMax;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.AnchoredPosition.Y + shift);
    }
}
