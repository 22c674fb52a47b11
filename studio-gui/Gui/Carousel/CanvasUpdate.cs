namespace Quorvel.Gui.Carousel;

/// <summary>The steps of a canvas's layout rebuild that a scroller takes part in.</summary>
public enum CanvasUpdate
{
    Layout = 1,
    PostLayout = 2,
}
