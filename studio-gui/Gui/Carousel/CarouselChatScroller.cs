using System.Numerics;

namespace Quorvel.Gui.Carousel;

/// <summary>The vertical carousel scroller anchored at the bottom, for a chat whose newest line is at the bottom edge.</summary>
public class CarouselChatScroller : CarouselVerticalScroller
{
    protected override void PlaceContent()
    {
        if (_looped || _content == null)
        {
            base.PlaceContent();
            return;
        }
        var bottom = new Vector2(0.5f, 0f);
        _content.Set(bottom, bottom, bottom, Vector2.Zero, _content.SizeDelta);
    }
}
