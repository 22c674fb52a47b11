using System.Numerics;
using Engine.UI;
using Quorvel.Gui.Carousel;

namespace Quorvel.Gui;

/// <summary>
/// The carousel of a chat history: the newest message is inserted at the top, and items may differ in height
/// (a backward swap keeps the visible text in place by the difference of the heights).
/// </summary>
public class ChatCarousel<T> : Carousel<T>
{
    protected int _extraItemWidth = 400;

    public ChatCarousel(CarouselScroller scroller, ICarouselFactory<T> itemFactory, Action<ICarouselItem<T>>? environmentInitializer,
        Vector2? overrideSwapSize = null, int extraItemsCount = 0)
        : base(scroller, itemFactory, environmentInitializer, overrideSwapSize, extraItemsCount)
    {
    }

    /// <summary>
    /// Puts a new message first. At the newest end the views show it in front of the others, each message once:
    /// views that overfill the view by <see cref="_extraItemWidth"/> or more shift by one and drop the oldest,
    /// fewer get one more view in front. Scrolled back from the newest end, the views stay as they are and the
    /// message waits in the data until they come back to it.
    /// </summary>
    public void InsertNewMessage(T itemData)
    {
        float size = CalcSize();
        _data.Insert(0, itemData);
        if (_items.Count == 0)
        {
            InitItems(0, null, true);
            return;
        }
        int back = _data.IndexOf(_items.Last!.Value.Data);
        if (back > _items.Count) return;
        if (_containerSize <= size - _extraItemWidth)
        {
            int k = _data.IndexOf(_items.First!.Value.Data) - 1;
            foreach (var shifted in _items)
            {
                if (k >= 0 && k < _data.Count) shifted.Init(_data[k]);
                k++;
            }
            return;
        }
        var item = _extraItems.Count > 0 ? _extraItems.Pop() : CreateItem();
        item.Rect.SceneObject.SetActive(true);
        item.Init(itemData);
        _items.AddFirst(item);
        if (_reverseItems) item.Rect.SetAsLastSibling();
        else item.Rect.SetAsFirstSibling();
    }

    public void UpdateData(T oldData, T newData)
    {
        int i = _data.IndexOf(oldData);
        if (i < 0) return;
        _data[i] = newData;
        FindItem(oldData)?.Init(_data[i]);
    }

    public void UpdateDataHistory(List<T> newData) => _data = newData;

    public T? GetFirstVisibleElement() => _items.First != null ? _items.First.Value.Data : default;

    public void SkipItem() => SwapForward();

    protected override Vector2? SwapBackward()
    {
        // An empty list has no front element to come before.
        if (_items.Count == 0) return null;
        bool looped = _scroller.Looped;
        int first = _data.IndexOf(_items.First!.Value.Data);
        if (first > 0 || looped)
        {
            var taken = TakeForBackward();
            Vector2 rowSize = _overrideSwapSize ?? taken[0].Rect.Size;
            float takenHeight = MinHeight(taken[^1].Rect);
            float placedHeight = takenHeight;
            for (int j = 0; j < taken.Count; j++)
            {
                var item = taken[j];
                if (_reverseItems) item.Rect.SetAsLastSibling();
                else item.Rect.SetAsFirstSibling();
                if (first - j > 0 || looped)
                {
                    item.Rect.SceneObject.SetActive(true);
                    _items.AddFirst(item);
                    item.Init(_data[GetIndex(first - j - 1)]);
                    placedHeight = MinHeight(item.Rect);
                }
                else
                {
                    _extraItems.Push(item);
                    item.Rect.SceneObject.SetActive(false);
                }
            }
            swapUpdate?.Invoke();
            if (_scroller.Content is { } content) content.AnchoredPosition += new Vector2(0f, takenHeight - placedHeight);
            return rowSize + new Vector2(_spacing, _spacing);
        }
        swapUpdate?.Invoke();
        return null;
    }

    private static float MinHeight(UiRect rect) =>
        rect.SceneObject.GetComponent<LayoutSize>() is { MinHeight: >= 0f } size ? size.MinHeight : 0f;
}
