using Engine.UI;

namespace Quorvel.Gui;

/// <summary>Makes the item views of a carousel, each placed under the given parent.</summary>
public interface ICarouselFactory<T>
{
    ICarouselItem<T> Create(UiRect parent);
}
