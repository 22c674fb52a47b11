/*
 * Drives scroll views and a snapping pager with simulated pointer input and checks where their
 * content ends up. A test creates a HeadlessHost first, builds its UI tree under a canvas, then
 * alternates input calls with host steps, because the views react to input as the host steps.
 * Positions are read from the content's AnchoredPosition, which grows upwards as a list scrolls
 * towards its bottom and goes negative to the left as the pager turns pages.
 */
using System.Numerics;
using Engine.UI;
using R3;
using Xunit;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// Views built without an explicit position lie around this point, so presses and wheel turns
    /// here land on them.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>A 400x500 viewport with a 1500-tall content hanging from its top edge.</summary>
    private static (ScrollView View, UiRect Content) VerticalList(float viewHeight = 500f)
    {
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var viewImage = UiFixture.Image("View", canvas, new Vector2(400, viewHeight));
        viewImage.SceneObject.AddComponent<UiMask>();
        var content = UiFixture.Rect("Content", viewImage.Transform);
        // Anchors and pivot sit at the top centre, so Y = 0 shows the top of the list. With the
        // default height the bottom is reached at 1500 - 500 = 1000, which is the scroll range the
        // tests rely on.
        content.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new Vector2(400, 1500));
        var view = viewImage.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = false;
        return (view, content);
    }

    [Fact]
    public void A_flicked_view_glides_on_after_the_release_slows_down_and_comes_to_rest()
    {
        using var host = new HeadlessHost();
        var (view, content) = VerticalList();
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        host.DragTo(Centre, Centre + new Vector2(0, 160), 6); // about 1600 units per second upwards
        host.Release();
        // The step lets the view handle the release before position and velocity are sampled as
        // the start of the glide.
        host.Step();
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 500f, $"velocity {view.Velocity.Y}");

        host.RunFor(0.25f);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 100f, $"glided from {atRelease} to {later}");
        float speedThen = view.Velocity.Y;
        host.RunFor(0.5f);
        Assert.True(view.Velocity.Y < speedThen * 0.5f, "the glide slows down");

        // Compares with exactly zero, so a speed that only shrinks towards zero would fail here;
        // the view has to end the glide itself within 10 seconds.
        Assert.True(host.RunUntil(() => view.Velocity == Vector2.Zero, 10f), "the glide stops");
        float rest = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0f, 1000f); // within the content's range: it did not run past an end
    }

    [Fact]
    public void A_view_pulled_past_its_end_stretches_like_a_rubber_band_and_springs_back_when_released()
    {
        using var host = new HeadlessHost();
        var (view, content) = VerticalList(viewHeight: 500f);
        var values = new List<Vector2>();
        view.ValueChanged.Subscribe(values.Add);

        // Pull the top edge 100 units down (the drag begins 10 pixels from the press): the band shows 49.55 of them.
        host.Press(Centre);
        host.Step();
        // The first move only starts the drag, so the pull that counts is 110 - 10 = 100 units.
        foreach (float d in new[] { 10f, 40f, 80f, 110f })
        {
            host.Input.MoveTo(Centre - new Vector2(0, d));
            host.Step();
        }
        Assert.Equal(-ScrollView.RubberDelta(100f, 500f), content.AnchoredPosition.Y, 1);
        Assert.Equal(-49.55f, content.AnchoredPosition.Y, 1);
        host.Release();
        host.Step();

        float previous = content.AnchoredPosition.Y;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The content returns from a negative Y up to 0, so each step may only raise it; an
            // overshoot that swings back down would fail. The 0.001 absorbs float rounding.
            Assert.True(content.AnchoredPosition.Y >= previous - 0.001f, "springs back without wobbling");
            previous = content.AnchoredPosition.Y;
        }
        Assert.True(host.RunUntil(() => MathF.Abs(content.AnchoredPosition.Y) < 0.01f, 1.5f), $"back at {content.AnchoredPosition.Y}");
        Assert.NotEmpty(values);

        // Clamped views stop at the end instead.
        view.Movement = ScrollMovement.Clamped;
        host.DragTo(Centre, Centre - new Vector2(0, 100), 10);
        // Read while the pointer is still down: clamping holds the content at its end during the
        // drag, not just after the release.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        host.Release();
        host.Step();
    }

    [Fact]
    public void The_wheel_scrolls_and_a_scrollbar_follows_the_content_and_moves_it()
    {
        using var host = new HeadlessHost();
        var (view, content) = VerticalList();
        view.Inertia = false;
        // Centred 220 units to the right, the 20-wide track begins at 210, outside the view's half
        // width of 200, so it does not cover the point where the wheel turns.
        var track = UiFixture.Image("Track", view.Transform.Parent!, new Vector2(20, 500), new Vector2(220, 0));
        var handle = UiFixture.Image("Handle", track.Transform);
        var bar = track.SceneObject.AddComponent<UiScrollbar>();
        bar.Handle = handle.Rect;
        bar.Direction = ScrollbarDirection.BottomToTop;
        view.VerticalScrollbar = bar;

        host.Input.MoveTo(Centre);
        host.Input.Scroll(new Vector2(0, -2)); // two notches down
        host.Step(2);
        // Two notches move 80 units, 40 for each. The bar's size is the visible share, 500 / 1500,
        // and its value drops by 80 / 1000 to 0.92, since 1 stands for the top.
        Assert.Equal(80f, content.AnchoredPosition.Y, 1);
        Assert.Equal(500f / 1500f, bar.Size, 3);
        Assert.Equal(1f - 80f / 1000f, bar.Value, 3);

        // Writing the value moves the content at once: no host step comes before the checks.
        bar.Value = 0f; // the bottom end
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_pager_settles_on_pages_turns_on_a_flick_marks_the_current_page_and_can_be_switched_off()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var viewImage = UiFixture.Image("Pager", canvas, new Vector2(600, 400));
        var content = UiFixture.Rect("Content", viewImage.Transform);
        var scroll = viewImage.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        var pager = viewImage.SceneObject.AddComponent<SnapPager>();
        for (int i = 0; i < 3; i++) UiFixture.Rect($"Page{i}", content);
        var dots = UiFixture.Rect("Dots", canvas, new Vector2(100, 20), new Vector2(0, -250));
        var toggles = new List<UiToggle>();
        for (int i = 0; i < 3; i++) toggles.Add(UiFixture.Image($"Dot{i}", dots).SceneObject.AddComponent<UiToggle>());
        pager.PaginationContainer = dots;
        var pages = new List<int>();
        pager.PageChanged.Subscribe(pages.Add);
        // Called once the pages, the dots and the subscriber are in place; the checks below read
        // its result without a step. Three pages as wide as the 600-unit view make a content 1800
        // wide.
        pager.Init();

        Assert.Equal(3, pager.PageCount);
        Assert.Equal(1800f, content.Size.X, 1);
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        // A short, slow drag settles back on the same page.
        host.DragTo(Centre, Centre - new Vector2(60, 0), 30);
        host.Release();
        host.RunFor(1f);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);

        // A drag past a fifth of the page turns it.
        host.DragTo(Centre, Centre - new Vector2(200, 0), 30);
        host.Release();
        host.RunFor(1f);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(-600f, content.AnchoredPosition.X, 1);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));

        // A quick flick turns it even when short.
        host.DragTo(Centre, Centre - new Vector2(90, 0), 4);
        host.Release();
        host.RunFor(1f);
        Assert.Equal(2, pager.CurrentPage);
        // Only real changes are reported: neither the initial page 0 nor the drag that settled
        // back on it appears.
        Assert.Equal([1, 2], pages);

        // Paging off, with the view's horizontal scrolling: drags do nothing.
        pager.PagingEnabled = false;
        scroll.Horizontal = false;
        // A drag to the right would lead back towards page 1, so staying at 2 * -600 = -1200 shows
        // that neither paging nor scrolling reacted.
        host.DragTo(Centre, Centre + new Vector2(300, 0), 10);
        host.Release();
        host.RunFor(0.5f);
        Assert.Equal(2, pager.CurrentPage);
        Assert.Equal(-1200f, content.AnchoredPosition.X, 1);
    }
}
