using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui.Carousel;
using Quorvel.Utils;

namespace Quorvel.Gui;

/// <summary>
/// Shows a long list in a scroll view with only as many item views as fill the view plus a few spare rows:
/// when the view scrolls past a row at one end, the scroller asks the carousel to swap, and the carousel
/// moves that row of views to the other end and fills it with the neighbouring elements. The list can loop
/// (the elements wrap from the last to the first) or stop at its ends, and can run in reverse order.
/// </summary>
public class Carousel<T>
{
    protected readonly CarouselScroller _scroller;
    protected readonly ICarouselFactory<T> _itemFactory;
    protected readonly Action<ICarouselItem<T>>? _environmentInitializer;
    protected List<T> _data = new();
    protected readonly LinkedList<ICarouselItem<T>> _items = new();
    protected readonly Stack<ICarouselItem<T>> _extraItems = new();
    protected readonly float _containerSize;
    protected readonly float _spacing;
    protected readonly int _rowMultiplier = 1;
    protected readonly bool _isHorizontal;
    protected bool _reverseItems;
    protected readonly Vector2? _overrideSwapSize;
    public Action? swapUpdate;
    public Action? swapEnd;
    protected readonly int _extraItemsCount;

    public Carousel(CarouselScroller scroller, ICarouselFactory<T> itemFactory, Action<ICarouselItem<T>>? environmentInitializer,
        Vector2? overrideSwapSize = null, int extraItemsCount = 0)
    {
        _rowMultiplier = 1;
        _scroller = scroller ?? throw new ArgumentNullException(nameof(scroller));
        _itemFactory = itemFactory ?? throw new ArgumentNullException(nameof(itemFactory));
        _environmentInitializer = environmentInitializer;
        _overrideSwapSize = overrideSwapSize;
        _extraItemsCount = extraItemsCount;
        _isHorizontal = scroller is CarouselHorizontalScroller;
        var view = scroller.ViewRect.Rect;
        _containerSize = _isHorizontal ? view.Width : view.Height;

        var content = scroller.Content?.SceneObject;
        if (content?.GetComponent<LinearLayout>() is { } linear)
        {
            _spacing = linear.Spacing;
        }
        else if (content?.GetComponent<GridLayout>() is { } grid)
        {
            _spacing = _isHorizontal ? grid.Spacing.X : grid.Spacing.Y;
            switch (grid.Constraint)
            {
                case GridConstraint.FixedColumnCount:
                case GridConstraint.FixedRowCount:
                    _rowMultiplier = grid.ConstraintCount;
                    break;
                case GridConstraint.Flexible:
                    float across = _isHorizontal ? view.Height : view.Width;
                    float cell = _isHorizontal ? grid.CellSize.Y : grid.CellSize.X;
                    float gap = _isHorizontal ? grid.Spacing.Y : grid.Spacing.X;
                    int n = 1;
                    while (cell + n * (cell + gap) < across && n < 10000) n++;
                    _rowMultiplier = n;
                    break;
            }
        }
    }

    public IReadOnlyList<T> Data => _data;
    public IReadOnlyCollection<ICarouselItem<T>> Items => _items;
    public int ExtraItemCount => _extraItems.Count;
    public int RowMultiplier => _rowMultiplier;
    public float Spacing => _spacing;
    public float ContainerSize => _containerSize;
    public bool Looped => _scroller.Looped;

    public void Init(List<T>? data, bool isReversed, Action? cb, int? idx = null)
    {
        _reverseItems = isReversed;
        if (isReversed) _scroller.SetSwapHandlers(SwapBackward, SwapForward);
        else _scroller.SetSwapHandlers(SwapForward, SwapBackward);
        if (data == null)
        {
            QuorvelLog.LogError("Null argument: data");
            return;
        }
        _data = data;
        if (_data.Count > 0) InitItems(idx, cb, false);
    }

    public void ResetScroller()
    {
        _scroller.StopMovement();
        if (_scroller.Content != null) _scroller.Content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The data index of the front item's element, or none.</summary>
    public int? GetFirstIndex()
    {
        if (_data.Count == 0 || _items.First == null) return null;
        int i = _data.IndexOf(_items.First.Value.Data);
        return i >= 0 ? i : null;
    }

    public void ReplaceData(T oldData, T newData)
    {
        int i = _data.IndexOf(oldData);
        if (i >= 0) _data[i] = newData;
        FindItem(oldData)?.Init(newData);
    }

    /// <summary>Scrolls to the item showing the element, filling the views anew around it when none shows it.</summary>
    public UiRect? ScrollTo(T data, Action? cb)
    {
        if (FindItem(data) is { } shown)
        {
            _scroller.ScrollTo(shown.Rect, cb);
            return shown.Rect;
        }
        int index = _data.IndexOf(data);
        if (index < 0) return null;
        ClearItems();
        InitItems(index, cb, false);
        return FindItem(_data[index])?.Rect;
    }

    public void Clear()
    {
        _scroller.SetSwapHandlers(null, null);
        ClearItems();
    }

    public void UpdateCurrentItems()
    {
        foreach (var item in _items.ToArray())
        {
            var data = item.Data;
            item.Clear();
            item.Init(data);
        }
    }

    public void UpdateItem(T itemData)
    {
        if (FindItem(itemData) is not { } item) return;
        item.Clear();
        item.Init(itemData);
    }

    protected ICarouselItem<T>? FindItem(T data)
    {
        var eq = EqualityComparer<T>.Default;
        foreach (var item in _items)
            if (eq.Equals(item.Data, data)) return item;
        return null;
    }

    /// <summary>Wraps an index into the data: −1 is the last element.</summary>
    public int GetIndex(int idx)
    {
        int count = _data.Count;
        if (idx == 0 || count == 0) return 0;
        if (idx > 0) return idx % count;
        return (count + idx % count) % count;
    }

    /// <summary>The items' extent along the scroll direction: one item per row, with the spacing between rows.</summary>
    public float CalcSize()
    {
        float size = 0f;
        int index = 0;
        foreach (var item in _items)
        {
            if (index % _rowMultiplier == 0) size += _isHorizontal ? item.Rect.Size.X : item.Rect.Size.Y;
            index++;
        }
        int rows = (_items.Count + _rowMultiplier - 1) / _rowMultiplier;
        if (rows >= 2) size += _spacing * (rows - 1);
        return size;
    }

    public bool ScrollVolumeFilled() =>
        CalcSize() >= _containerSize && (_rowMultiplier < 2 || _items.Count % _rowMultiplier == 0);

    /// <summary>
    /// Makes item views until the view is filled, then the spare rows. A looped list grows on both sides of
    /// the first element (0, 1 after it, n−1 before it, 2 after, n−2 before...); a list that stops fills from
    /// the first element towards its end and, when the end comes first, backwards in front.
    /// </summary>
    protected void InitItems(int? initialIndex, Action? cb, bool specialInit)
    {
        bool looped = _scroller.Looped;
        int i = 0;
        bool alternate = true;
        int b = initialIndex ?? 0;
        bool backward = false;
        while (true)
        {
            if (i == 0 && (!ScrollVolumeFilled() || (looped && alternate)))
            {
            }
            else if (i < _extraItemsCount * _rowMultiplier)
            {
                i++;
            }
            else
            {
                break;
            }

            bool spare = false;
            if (!looped && b >= _data.Count)
            {
                if (i == 0 && _items.Count < b)
                {
                    b = (initialIndex ?? 0) - 1;
                    backward = true;
                }
                else if (i >= 1)
                {
                    spare = true;
                }
                else
                {
                    break;
                }
            }

            var item = CreateItem();
            if (spare)
            {
                _extraItems.Push(item);
                item.Rect.SceneObject.SetActive(false);
                continue;
            }

            item.Init(alternate && looped ? _data[GetIndex(-b)] : _data[GetIndex(b)]);
            if ((alternate && looped) || backward || specialInit)
            {
                _items.AddFirst(item);
                if (_reverseItems) item.Rect.SetAsLastSibling();
                else item.Rect.SetAsFirstSibling();
            }
            else
            {
                _items.AddLast(item);
                if (_reverseItems) item.Rect.SetAsFirstSibling();
                else item.Rect.SetAsLastSibling();
            }

            if (_items.Count >= _data.Count) break;
            if (backward) b--;
            else if (!(looped && !alternate)) b++;
            alternate = !alternate;
        }

        if (initialIndex is int start && !specialInit && start >= 0 && start < _data.Count)
        {
            // A looped list started past 0 may hold no view of its first element; then there is nothing to scroll to.
            if (FindItem(_data[start]) is { } target) _scroller.ScrollTo(target.Rect, cb);
        }
    }

    /// <summary>A new item view under the scroller's content, with the user's environment set up on it.</summary>
    protected ICarouselItem<T> CreateItem()
    {
        var item = _itemFactory.Create(_scroller.Content!);
        _environmentInitializer?.Invoke(item);
        return item;
    }

    /// <summary>The front row has left the view: it moves to the back with the next elements. The result is the row's size plus the spacing.</summary>
    protected Vector2? SwapForward()
    {
        if (_items.Count == 0) return null;
        bool looped = _scroller.Looped;
        int count = _data.Count;
        int last = _data.IndexOf(_items.Last!.Value.Data);
        if (looped || last < count - 1)
        {
            var taken = new List<ICarouselItem<T>>(_rowMultiplier);
            for (int j = 0; j < _rowMultiplier && _items.First != null; j++)
            {
                var item = _items.First.Value;
                _items.RemoveFirst();
                item.Clear();
                taken.Add(item);
            }
            Vector2 rowSize = _overrideSwapSize ?? taken[0].Rect.Size;
            for (int j = 0; j < taken.Count; j++)
            {
                var item = taken[j];
                if (_reverseItems) item.Rect.SetAsFirstSibling();
                else item.Rect.SetAsLastSibling();
                if (looped || last + j < count - 1)
                {
                    _items.AddLast(item);
                    item.Init(_data[GetIndex(last + j + 1)]);
                }
                else
                {
                    _extraItems.Push(item);
                    item.Rect.SceneObject.SetActive(false);
                }
            }
            swapUpdate?.Invoke();
            return rowSize + new Vector2(_spacing, _spacing);
        }
        swapUpdate?.Invoke();
        swapEnd?.Invoke();
        return null;
    }

    /// <summary>The back row has left the view: spares, else the back row, come to the front with the elements before.</summary>
    protected virtual Vector2? SwapBackward()
    {
        if (_items.Count == 0) return null;
        bool looped = _scroller.Looped;
        int first = _data.IndexOf(_items.First!.Value.Data);
        if (first > 0 || looped)
        {
            var taken = TakeForBackward();
            Vector2 rowSize = _overrideSwapSize ?? taken[0].Rect.Size;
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
                    if (j == 0 && _overrideSwapSize == null) rowSize = item.Rect.Size;
                }
                else
                {
                    // No element comes before this one: it waits as a spare, as the forward swap keeps such items.
                    _extraItems.Push(item);
                    item.Rect.SceneObject.SetActive(false);
                }
            }
            swapUpdate?.Invoke();
            return rowSize + new Vector2(_spacing, _spacing);
        }
        swapUpdate?.Invoke();
        return null;
    }

    /// <summary>A row's worth of views for the front: spares first, then views off the back (cleared).</summary>
    protected List<ICarouselItem<T>> TakeForBackward()
    {
        var taken = new List<ICarouselItem<T>>(_rowMultiplier);
        for (int j = 0; j < _rowMultiplier; j++)
        {
            if (_extraItems.Count > 0)
            {
                taken.Add(_extraItems.Pop());
                continue;
            }
            if (_items.Last == null) break;
            var item = _items.Last.Value;
            _items.RemoveLast();
            item.Clear();
            taken.Add(item);
        }
        return taken;
    }

    protected void ClearItems()
    {
        _scroller.Clear();
        foreach (var item in _items) item.Dispose();
        _items.Clear();
        _extraItems.Clear();
    }
}
