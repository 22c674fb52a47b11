using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class UiRectTests
{
    private static void Near(float expected, float actual, float tol = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Rect expected, Rect actual, float tol = 0.05f)
    {
        Near(expected.X, actual.X, tol);
        Near(expected.Y, actual.Y, tol);
        Near(expected.Width, actual.Width, tol);
        Near(expected.Height, actual.Height, tol);
    }

    // Canvas units: the reference width 750 matches the screen's width, so the canvas is 750 wide and
    // (screen height / scale) tall: 1333.33 on a 720x1280 screen, 1625 on a 1080x2340 one.
    public static TheoryData<int, int, float[], float[]> Cases()
    {
        var data = new TheoryData<int, int, float[], float[]>();
        foreach (var (w, h) in new[] { (720, 1280), (1080, 2340) })
        {
            float canvasH = h / (w / 750f);
            // anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y, pivot.x, pivot.y, pos.x, pos.y, size.x, size.y -> expected rect (canvas units)
            data.Add(w, h, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [275, canvasH / 2 - 50, 200, 100]);
            data.Add(w, h, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -100], [50, 50, 650, canvasH - 100]);
            data.Add(w, h, [1, 1, 1, 1, 1, 1, -20, -30, 100, 50], [630, canvasH - 80, 100, 50]);
            data.Add(w, h, [0, 0, 0, 0, 0, 0, 10, 10, 50, 50], [10, 10, 50, 50]);
            data.Add(w, h, [0, 1, 1, 1, 0.5f, 1, 0, -10, -40, 80], [20, canvasH - 90, 710, 80]);
            data.Add(w, h, [0.25f, 0, 0.75f, 0.5f, 0, 0, 5, 0, 0, 0], [192.5f, 0, 375, canvasH / 2]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_the_expected_screen_rect(int width, int height, float[] p, float[] expected)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var canvas = UiFixture.Canvas();
        float scale = width / 750f;
        Near(scale, canvas.LocalScale.X, 1e-4f);
        var r = UiFixture.Rect("r", canvas);
        r.Set(new(p[0], p[1]), new(p[2], p[3]), new(p[4], p[5]), new(p[6], p[7]), new(p[8], p[9]));
        var e = new Rect(expected[0] * scale, expected[1] * scale, expected[2] * scale, expected[3] * scale);
        Near(e, r.ScreenRect(), 0.1f);
        Near(expected[2], r.Rect.Width);
        Near(expected[3], r.Rect.Height);
        // The rect is the pivot-relative local rectangle.
        Near(-p[4] * r.Rect.Width, r.Rect.X);
        Near(-p[5] * r.Rect.Height, r.Rect.Y);
    }

    [Fact]
    public void Offsets_corners_and_nested_rects_follow_the_parent_at_once()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null); // scale 1: canvas units are screen pixels
        var panel = UiFixture.Rect("panel", canvas, new Vector2(400, 600));
        var inner = UiFixture.Rect("inner", panel);
        inner.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(-40, -60), inner.SizeDelta);
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.OffsetMax);
        Near(new Rect(160 + 10, 340 + 20, 360, 540), inner.ScreenRect());

        // Changing the parent's size re-lays the child out inside the same call.
        panel.SizeDelta = new Vector2(500, 700);
        Near(new Rect(110 + 10, 290 + 20, 460, 640), inner.ScreenRect());

        // Offsets write through to size and position.
        inner.OffsetMax = new Vector2(0, 0);
        Near(new Rect(120, 310, 490, 680), inner.ScreenRect());

        // World corners run lower-left, upper-left, upper-right, lower-right, and turn with the element.
        var child = UiFixture.Rect("child", canvas, new Vector2(100, 50), new Vector2(0, 0));
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = child.GetWorldCorners();
        Near(360 + 25, c[0].X, 0.01f);
        Near(640 - 50, c[0].Y, 0.01f);
        Near(360 - 25, c[1].X, 0.01f);

        // Moving the local position (as a tween does) moves the anchored position with it.
        child.LocalPosition = new Vector3(40, 60, 0);
        Assert.Equal(new Vector2(40, 60), child.AnchoredPosition);
        Assert.Equal(new Vector2(400, 700), child.ScreenCenter());

        // Re-parenting keeps the world position when asked to.
        var world = child.Position;
        child.SetParent(panel, worldPositionStays: true);
        Near(world.X, child.Position.X, 0.01f);
        Near(world.Y, child.Position.Y, 0.01f);
        var anchored = child.AnchoredPosition;
        child.SetParent(canvas, worldPositionStays: false);
        Assert.Equal(anchored, child.AnchoredPosition);
    }

    [Fact]
    public void A_cloned_ui_tree_keeps_its_layout_values_and_lays_out_under_its_new_parent()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var proto = SceneObject.Create("Card", null, o => new UiRect(o), dormantRoot: true);
        var pr = (UiRect)proto.Transform;
        pr.Set(new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(120, 80));
        var label = UiFixture.Rect("Label", pr);
        label.Stretch(5, 5, 5, 5);
        var copy = SceneObject.Instantiate(proto, canvas);
        var cr = (UiRect)copy.Transform;
        Assert.Equal(new Vector2(20, -20), cr.AnchoredPosition);
        Near(new Rect(20, 1280 - 100, 120, 80), cr.ScreenRect());
        var cl = (UiRect)cr.Find("Label")!;
        Near(new Rect(25, 1280 - 95, 110, 70), cl.ScreenRect());
    }
}
