/*
 * Builds a scrolling shop grid as a repeatable UI load and walks its drawn graphics the way a
 * window would. Build makes the canvas, the counter text, the masked view and its content, then
 * fills the content with identical cells, and returns handles to the parts a benchmark changes
 * each frame. Submit is static and works on whatever UiSystem.Current holds, not on a particular
 * instance, so the scene has to be built and its host still alive when it is called.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Bench;

/// <summary>
/// A shop-like UI of a given number of elements: a scaled canvas, a masked scroll view and a grid of cells,
/// each a sliced background button with an icon, a name, a radial badge and a price (five elements a cell).
/// </summary>
public sealed class UiScene
{
    public UiRect Canvas { get; private set; } = null!;
    public ScrollView Scroll { get; private set; } = null!;
    public UiText Money { get; private set; } = null!;
    /// <summary>
    /// The radial badge of the first cell. Build makes at least one cell, so this is set whenever
    /// Build returns.
    /// </summary>
    public UiImage Timer { get; private set; } = null!;
    public int Elements { get; private set; }

    public static UiScene Build(int elements)
    {
        var s = new UiScene();
        // The three sprites are made once and shared by the cells, so the cell count does not
        // multiply picture drawing.
        var panel = SpriteKit.Panel("bench panel", new Vector2(120, 120), 24, Color.White, Color.FromHex("#EEEEEE"));
        var icon = SpriteKit.Star("bench star", 64, Color.FromHex("#FFC21A"));
        var disc = SpriteKit.Disc("bench disc", 40, Color.White);

        var canvasObj = SceneObject.Create("Canvas", null, o => new UiRect(o));
        var scale = canvasObj.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        canvasObj.AddComponent<Canvas>();
        s.Canvas = (UiRect)canvasObj.Transform;

        s.Money = Rect("Money", s.Canvas, new Vector2(300, 60), new Vector2(0, 600)).SceneObject.AddComponent<UiText>();
        s.Money.Text = "0";
        s.Money.Bold = true;

        var view = Rect("View", s.Canvas, new Vector2(700, 1100), new Vector2(0, -40));
        view.SceneObject.AddComponent<UiImage>().Color = Color.FromHex("#2B3A67");
        view.SceneObject.AddComponent<UiMask>();
        var content = Rect("Content", view, new Vector2(700, 100), Vector2.Zero);
        content.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new Vector2(700, 100));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(220, 260);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three cells of 220 and two gaps of 10 take 680 of the content's 700 width.
        grid.ConstraintCount = 3;
        grid.FitHeight = true;
        s.Scroll = view.SceneObject.AddComponent<ScrollView>();
        s.Scroll.Content = content;
        s.Scroll.Horizontal = false;

        // Four elements are fixed: canvas, money, view and content. The rest is divided by five,
        // rounding down: 2000 gives 1996 / 5 = 399 cells. A small request still gets one cell.
        int cells = Math.Max(1, (elements - 4) / 5);
        for (int i = 0; i < cells; i++)
        {
            // The position stays zero because the grid on the content arranges the cells.
            var cell = Rect($"Cell{i}", content, new Vector2(220, 260), Vector2.Zero);
            var bg = cell.SceneObject.AddComponent<UiImage>();
            bg.Sprite = panel;
            bg.Kind = ImageKind.Sliced;
            cell.SceneObject.AddComponent<UiButton>();
            var ic = Rect("Icon", cell, new Vector2(140, 140), new Vector2(0, 30)).SceneObject.AddComponent<UiImage>();
            ic.Sprite = icon;
            var name = Rect("Name", cell, new Vector2(200, 40), new Vector2(0, -60)).SceneObject.AddComponent<UiText>();
            name.Text = $"Item {i + 1}";
            name.FontSize = 28;
            var badge = Rect("Badge", cell, new Vector2(40, 40), new Vector2(80, 100)).SceneObject.AddComponent<UiImage>();
            badge.Sprite = disc;
            badge.FillMethod = FillMethod.Radial;
            // Steps through 1/8, 2/8 up to a full disc, then repeats, so the badges need differing
            // radial shapes.
            badge.FillAmount = (i % 8 + 1) / 8f;
            var price = Rect("Price", cell, new Vector2(200, 40), new Vector2(0, -100)).SceneObject.AddComponent<UiText>();
            price.Text = $"<color=#FFB300>{(i + 1) * 100}</color>";
            price.Bold = true;
            if (i == 0) s.Timer = badge;
        }
        // The real count, which can differ from the request: 399 cells give 1999, and a request of
        // 1 gives 9.
        s.Elements = 4 + cells * 5;
        return s;
    }

    private static UiRect Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        // The cast holds because the factory passed to Create supplies a UiRect as the object's
        // transform.
        var r = (UiRect)SceneObject.Create(name, parent, o => new UiRect(o)).Transform;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>The window's share of a frame: builds the draw list and every drawn graphic's triangles or text layout.</summary>
    public static int Submit()
    {
        var list = UiSystem.Current.BuildDrawList();
        int vertices = 0;
        foreach (var item in list.Items)
        {
            // Text is counted as six vertices a glyph, two triangles per quad; other graphics have
            // their vertices built by the call itself.
            if (item.Graphic is UiText t) vertices += t.Layout.Glyphs.Count * 6;
            else vertices += item.Graphic.GetVertices().Count;
        }
        return vertices;
    }
}
