using Engine.UI;

namespace Quorvel.Gui;

/// <summary>An item view of a carousel: it shows one data element.</summary>
public interface ICarouselItem<T> : IDisposable
{
    T Data { get; set; }
    UiRect Rect { get; }
    void Init(T data);
    void Clear();
}
