/*
 * Checks the column, row and grid layouts by comparing child rectangles with positions worked out
 * by hand. Group builds a host, a canvas and a sized parent; a test adds a layout component and
 * children, and Cells turns the result into top-left coordinates. Many checks read the rectangles
 * straight after a change, because layout must be valid without a frame; the host is stepped only
 * where the frame's own layout step matters.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Each child's rectangle as (left, top, width, height) from the group's top-left corner, y down.</summary>
    private static List<(float X, float Y, float W, float H)> Cells(UiRect group)
    {
        var g = group.Rect;
        var list = new List<(float, float, float, float)>();
        foreach (var t in group.Children)
        {
            // Inactive children are skipped, but children that ignore layout are still listed,
            // which the row test has to allow for.
            if (t is not UiRect r || !r.SceneObject.ActiveSelf) continue;
            var lp = r.LocalPosition;
            // Local space has y up and is measured from the pivot, so the edges are compared
            // instead of the positions. In a centred group 300 wide, a child 100 wide at x = -5
            // gives -5 - 50 + 150 = 95.
            float left = lp.X + r.Rect.XMin - g.XMin, top = g.YMax - (lp.Y + r.Rect.YMax);
            // Rounded to two decimals so that the lists can be compared exactly despite float
            // noise.
            list.Add((MathF.Round(left, 2), MathF.Round(top, 2), MathF.Round(r.Rect.Width, 2), MathF.Round(r.Rect.Height, 2)));
        }
        return list;
    }

    /// <summary>
    /// The host is made first, since the canvas needs a running runtime, and is handed out because
    /// the caller has to dispose it.
    /// </summary>
    private static UiRect Group(out HeadlessHost host, Vector2 size)
    {
        host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        return UiFixture.Rect("Group", canvas, size);
    }

    [Fact]
    public void A_column_places_children_top_down_with_padding_spacing_and_alignment_at_once()
    {
        var g = Group(out var host, new Vector2(300, 500));
        using var _ = host;
        var col = g.SceneObject.AddComponent<ColumnLayout>();
        // In order: left, right, top, bottom. The inner width is 300 - 10 - 20 = 270 and the first
        // child starts 30 down.
        col.Padding = new Padding(10, 20, 30, 0);
        col.Spacing = 5;
        col.ChildAlignment = Alignment.Top;
        UiFixture.Rect("A", g, new Vector2(100, 40));
        UiFixture.Rect("B", g, new Vector2(200, 60));
        // Valid straight after the change, without a frame.
        Assert.Equal([(95f, 30f, 100f, 40f), (45f, 75f, 200f, 60f)], Cells(g));

        col.ControlChildWidth = true;
        col.ExpandChildWidth = true; // the width is flexible: each child takes the inner width
        Assert.Equal([(10f, 30f, 270f, 40f), (10f, 75f, 270f, 60f)], Cells(g));

        // Deactivating a child without graphics is noticed at the frame's layout step.
        g.Find("A")!.SceneObject.SetActive(false);
        host.Step();
        // B moves up to the top padding, so a hidden child leaves neither its height nor its
        // spacing behind.
        Assert.Equal([(10f, 30f, 270f, 60f)], Cells(g));
    }

    [Fact]
    public void A_row_shares_free_width_by_flexibility_and_falls_back_from_preferred_to_min_when_short()
    {
        var g = Group(out var host, new Vector2(400, 100));
        using var _ = host;
        var row = g.SceneObject.AddComponent<RowLayout>();
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.Spacing = 10;
        var a = UiFixture.Rect("A", g).SceneObject.AddComponent<LayoutSize>();
        a.MinWidth = 50; a.PreferredWidth = 100; a.FlexibleWidth = 1;
        var b = UiFixture.Rect("B", g).SceneObject.AddComponent<LayoutSize>();
        b.MinWidth = 50; b.PreferredWidth = 100; b.FlexibleWidth = 3;
        // 400 - 10 spacing - 200 preferred = 190 free: a quarter to A, three quarters to B.
        Assert.Equal([(0f, 0f, 147.5f, 0f), (157.5f, 0f, 242.5f, 0f)], Cells(g));

        g.SizeDelta = new Vector2(160, 100); // 150 for the children: between min (100) and preferred (200)
        // 150 lies half way between the total minimum and the total preferred width, so each child
        // gets 50 + 0.5 * 50 = 75.
        Assert.Equal([(0f, 0f, 75f, 0f), (85f, 0f, 75f, 0f)], Cells(g));

        // Ignored elements keep their own place.
        var free = UiFixture.Rect("Free", g, new Vector2(30, 30));
        free.SceneObject.AddComponent<LayoutSize>().IgnoreLayout = true;
        // Set once the element is ignored, and followed by a resize that lays the row out again,
        // so a row that still moved it would overwrite this position.
        free.AnchoredPosition = new Vector2(5, 5);
        g.SizeDelta = new Vector2(400, 100);
        Assert.Equal(new Vector2(5, 5), free.AnchoredPosition);
        // Cells lists the ignored element too, so one is taken off to leave the two in the row.
        Assert.Equal(2, Cells(g).Count - 1);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitted_content_grows_with_its_children()
    {
        var g = Group(out var host, new Vector2(330, 100));
        using var _ = host;
        var grid = g.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.FitHeight = true;
        for (int i = 0; i < 5; i++) UiFixture.Image($"Cell{i}", g);
        // Three cells need 3 * 100 + 2 * 10 = 320, and a fourth would need 430.
        Assert.Equal(3, grid.Columns(5)); // flexible: as many as fit 330
        var cells = Cells(g);
        Assert.Equal((0f, 0f, 100f, 50f), cells[0]);
        Assert.Equal((220f, 0f, 100f, 50f), cells[2]);
        Assert.Equal((110f, 55f, 100f, 50f), cells[4]);
        // Five cells in three columns make two rows, 2 * 50 + 5. The fitted height replaces the
        // 100 the group was made with.
        Assert.Equal(105f, g.Rect.Height, 3);

        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // Two columns turn five cells into three rows with two gaps, 160. With one cell hidden
        // below, four cells need just two rows again.
        Assert.Equal(50f * 3 + 10, g.Rect.Height, 3);
        // A graphic's disabling lays the grid out again at once.
        g.Find("Cell0")!.SceneObject.SetActive(false);
        Assert.Equal(50f * 2 + 5, g.Rect.Height, 3);

        // The post-layout callback runs each frame after layout has settled.
        int calls = 0;
        UiSystem.Current.AfterLayout += () => calls++;
        host.Step(2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Text_reports_its_preferred_size_to_a_fitted_column()
    {
        var g = Group(out var host, new Vector2(200, 10));
        using var _ = host;
        var col = g.SceneObject.AddComponent<ColumnLayout>();
        col.ControlChildHeight = true;
        col.ControlChildWidth = true;
        // The width has to be settled first: the label takes the full 200, wraps within it, and
        // its height in turn sets the height of the group.
        col.ExpandChildWidth = true;
        col.FitHeight = true;
        var text = UiFixture.Rect("Label", g).SceneObject.AddComponent<UiText>();
        text.FontSize = 20;
        text.Text = "one";
        // Read without a frame, so setting the text alone must have refreshed the layout. The
        // group started at 10 high and now fits one line.
        float oneLine = g.Rect.Height;
        Assert.Equal(20f * FontMetrics.Current.LineHeight, oneLine, 2);
        text.Text = "a much longer text that has to wrap onto several lines";
        Assert.True(g.Rect.Height >= oneLine * 3 - 0.1f, $"height {g.Rect.Height}");
    }
}
