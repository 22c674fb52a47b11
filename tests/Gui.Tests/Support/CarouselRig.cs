/*
 * Builds the scene that carousel tests scroll in and supplies item views that record what is done
 * to them. Make creates the canvas, the masked view, the content with its layout and a scroller of
 * the type asked for, and returns them with an ItemFactory. The factory remembers its items by
 * transform, which lets InSiblingOrder turn the content's children back into data. The counters
 * are kept per item, but Item.Heights is static and shared by all rigs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui;
using Quorvel.Gui.Carousel;

namespace Gui.Tests.Support;

/// <summary>
/// A scroll view for carousel tests in the middle of a 720×1280 screen canvas: a view of the given size
/// (masked, taking the pointer) with a content rectangle laid out by a row, a column or a grid, and item
/// views of a fixed size that show an int.
/// </summary>
public sealed class CarouselRig
{
    /// <summary>
    /// Middle of the 720×1280 screen, where Make centres the view, so a pointer placed here lands
    /// on the view whatever its size.
    /// </summary>
    public static readonly Vector2 Centre = new(360f, 640f);

    public CarouselScroller Scroller { get; }
    public UiRect View { get; }
    public UiRect Content { get; }
    public ItemFactory Factory { get; }

    private CarouselRig(CarouselScroller s, UiRect view, UiRect content, ItemFactory factory)
    {
        Scroller = s;
        View = view;
        Content = content;
        Factory = factory;
    }

    public enum Layout { Row, Column, Grid }

    public static CarouselRig Make<TScroller>(Vector2 viewSize, Vector2 itemSize, float spacing = 0f, bool looped = false,
        Layout layout = Layout.Row, Action<TScroller>? configure = null, Padding padding = default) where TScroller : CarouselScroller, new()
    {
        var canvas = SceneObject.Create("Canvas", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>();
        var viewObj = SceneObject.Create("View", canvas.Transform, o => new UiRect(o));
        var view = (UiRect)viewObj.Transform;
        view.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, viewSize);
        viewObj.AddComponent<UiImage>().Color = new Color(0.2f, 0.2f, 0.25f, 1f);
        viewObj.AddComponent<UiMask>();
        var content = (UiRect)SceneObject.Create("Content", viewObj.Transform, o => new UiRect(o)).Transform;
        // Only the cross axis gets the view's size; the scrolling axis starts at 0 and is left to
        // the layout's FitWidth or FitHeight.
        content.SizeDelta = layout == Layout.Row ? new Vector2(0f, viewSize.Y) : new Vector2(viewSize.X, 0f);
        switch (layout)
        {
            case Layout.Row:
                var row = content.SceneObject.AddComponent<RowLayout>();
                row.Spacing = spacing;
                row.FitWidth = true;
                row.Padding = padding;
                break;
            case Layout.Column:
                var column = content.SceneObject.AddComponent<ColumnLayout>();
                column.Spacing = spacing;
                column.FitHeight = true;
                column.Padding = padding;
                break;
            default:
                // The grid takes its cell size from itemSize and uses the one spacing on both
                // axes; padding goes to rows and columns only.
                var grid = content.SceneObject.AddComponent<GridLayout>();
                grid.CellSize = itemSize;
                grid.Spacing = new Vector2(spacing);
                grid.Constraint = GridConstraint.Flexible;
                grid.FitHeight = true;
                break;
        }
        // The view is inactive while the scroller is added and set up, so _content, _looped and
        // the caller's settings are in place when it turns active.
        viewObj.SetActive(false);
        var scroller = viewObj.AddComponent<TScroller>();
        scroller._content = content;
        scroller._looped = looped;
        configure?.Invoke(scroller);
        viewObj.SetActive(true);
        return new CarouselRig(scroller, view, content, new ItemFactory(itemSize));
    }

    /// <summary>The data the item views show, front to back.</summary>
    public static List<int> Shown(Carousel<int> c) => c.Items.Select(i => i.Data).ToList();

    /// <summary>The data the active item views show in sibling (drawing) order.</summary>
    public List<int> InSiblingOrder() =>
        Content.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => Factory.ItemOf(c).Data).ToList();

    public sealed class ItemFactory(Vector2 size) : ICarouselFactory<int>
    {
        private readonly Dictionary<Transform, Item> _items = new();
        public int Made { get; private set; }

        public ICarouselItem<int> Create(UiRect parent)
        {
            var obj = SceneObject.Create("Item" + Made, parent, o => new UiRect(o));
            var rect = (UiRect)obj.Transform;
            rect.SizeDelta = size;
            // The image takes no pointer input, so a drag that starts on an item reaches the view
            // behind it.
            obj.AddComponent<UiImage>().RaycastTarget = false;
            Made++;
            var item = new Item(rect);
            _items[rect] = item;
            return item;
        }

        public Item ItemOf(Transform t) => _items[t];
    }

    public sealed class Item(UiRect rect) : ICarouselItem<int>
    {
        /// <summary>
        /// -1 stands for an item that shows nothing: not yet initialised, or cleared.
        /// </summary>
        public int Data { get; set; } = -1;
        public UiRect Rect { get; } = rect;
        public int Inits, Clears, Disposes;
        /// <summary>Sets this item's height to the given one when it shows these values (chat lines of other heights).</summary>
        public static Dictionary<int, float> Heights = new();

        public void Init(int data)
        {
            Data = data;
            Inits++;
            // A value without an entry leaves the height alone, so a reused item keeps the height
            // of an earlier value. Entries stay in the static dictionary until a test removes
            // them.
            if (Heights.TryGetValue(data, out var h))
            {
                Rect.SizeDelta = Rect.SizeDelta with { Y = h };
                if (Rect.SceneObject.GetComponent<LayoutSize>() is { } size) size.MinHeight = h;
            }
            if (Rect.SceneObject.GetComponent<UiImage>() is { } img) img.Color = Palette(data);
        }

        public void Clear()
        {
            Clears++;
            Data = -1;
        }

        /// <summary>
        /// Only counts; the scene object stays in the content.
        /// </summary>
        public void Dispose() => Disposes++;

        /// <summary>
        /// The colours repeat every ten values: 0 gives the first colour, 9 the second, and 12 lies
        /// 2/9 of the way between them.
        /// </summary>
        public static Color Palette(int i) => Color.Lerp(Color.FromHex("#FFB347"), Color.FromHex("#5B8DEF"), (i % 10) / 9f);
    }
}
