/*
 * Checks how the carousel scrollers move their content: drags, elastic return, flings, the wheel,
 * swaps in a ring, normalised positions, the scrollbar and scrolling to an item. Tests build a rig
 * on a headless host, step a few frames, then drive the scroller with simulated input or by
 * writing its position and velocity, and read the content's anchored position. A step lasts a
 * sixtieth of a second, so the expected numbers depend on exact frame counts and on the order of
 * input and steps.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Gui.Carousel;
using Quorvel.Gui.GuiPool;
using R3;
using Xunit;

namespace Gui.Tests.Carousel;

public class ScrollerMotionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A horizontal list of three 200-unit items in a 500-unit view, starting at its left end.</summary>
    private static CarouselRig Wide(Action<CarouselHorizontalScroller>? configure = null)
    {
        // Three 200-unit items make 600 units of content in a 500-unit view, so X has a range of
        // 100: 0 at the left end, -100 at the right end.
        var rig = CarouselRig.Make(new Vector2(500, 100), new Vector2(200, 100), configure: configure);
        for (int i = 0; i < 3; i++) rig.Factory.Create(rig.Content);
        return rig;
    }

    private static float X(CarouselRig rig) => rig.Content.AnchoredPosition.X;

    /// <summary>
    /// The pull is measured from 320, where the first move began the drag, and not from the press
    /// at 300, so 420 is 100 units past the end. The shown distance equals 500 × (1 - 1 / (1 + 0.55
    /// × 100 / 500)) = 49.55, which grows more slowly the further the pull goes.
    /// </summary>
    [Fact]
    public void A_pull_past_the_end_shows_as_a_rubber_band_and_springs_back_critically_damped()
    {
        using var host = new HeadlessHost();
        var rig = Wide();
        host.Step(2);
        host.Press(new Vector2(300, 640));
        host.Step();
        host.Input.MoveTo(new Vector2(320, 640));
        host.Step();
        host.Input.MoveTo(new Vector2(420, 640));
        host.Step();
        // 100 units past the left end of a 500-unit view show as 49.55.
        Assert.Equal(49.55f, X(rig), 2);
        Assert.True(rig.Scroller.Dragging);

        // Let go, it comes back to the end and never past it.
        host.Release();
        // The check sits inside the loop because an overshoot that settled back later would pass a
        // check made after the 40 frames.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.True(X(rig) >= -0.01f, $"overshot to {X(rig)}");
        }
        Assert.InRange(X(rig), -0.05f, 0.05f);
        Assert.Equal(49.55f, CarouselScroller.RubberDelta(100f, 500f), 2);
    }

    [Fact]
    public void Content_left_past_its_end_springs_back_by_the_critically_damped_step()
    {
        using var host = new HeadlessHost();
        var rig = Wide();
        host.Step(2);
        rig.Content.AnchoredPosition = new Vector2(49.55f, 0f);
        rig.Scroller.Velocity = Vector2.Zero;
        // The smooth-damp step of smoothing time 0.1 s at 60 frames a second, from 49.55 at rest, worked out by hand.
        var expected = new Dictionary<int, (float X, float V)> { [5] = (24.9784f, -312.230f), [10] = (7.6731f, -118.048f), [20] = (0.4851f, -8.437f) };
        // Smoothing time 0.1 s gives the spring a rate of 2 / 0.1 = 20 per second. The exact curve
        // 49.55 × (1 + 20t) × e^(-20t) is about 24.96 at frame 5, against 24.98 in the table, so
        // two decimals tell the stepwise approximation from the exact solution.
        for (int frame = 1; frame <= 20; frame++)
        {
            host.Step();
            if (!expected.TryGetValue(frame, out var e)) continue;
            Assert.Equal(e.X, X(rig), 2);
            Assert.Equal(e.V, rig.Scroller.Velocity.X, 1);
        }
    }

    [Fact]
    public void A_fling_keeps_its_deceleration_share_of_speed_each_real_second_and_stops_below_one_unit_a_second()
    {
        using var host = new HeadlessHost();
        // Unrestricted movement keeps the ends out of the test: the glide stops near -196.8, well
        // past the -100 where this content's range ends.
        var rig = Wide(s => s._movement = CarouselScroller.MovementType.Unrestricted);
        host.Step(2);
        rig.Content.AnchoredPosition = new Vector2(-50f, 0f);
        rig.Scroller.Velocity = new Vector2(-300f, 0f);
        // With game time stopped, a glide that ran on scaled time would not move. The scale is
        // static state, so the finally block restores it even when an assertion fails.
        Clock.Scale = 0f;
        try
        {
            // From 300 units a second at 60 frames a second: half a second, one second (13.5% of the speed left),
            // and the stop on the 171st frame, the first below 1 unit a second; positions worked out by hand.
            host.Step(30);
            Assert.Equal(-110.227f, rig.Scroller.Velocity.X, 1);
            Assert.Equal(-143.196f, X(rig), 1);
            host.Step(30);
            Assert.Equal(0.135f, rig.Scroller.Velocity.X / -300f, 3);
            Assert.Equal(-177.439f, X(rig), 1);
            // After 170 frames the speed is 300 × 0.135^(170/60), about 1.03 and still above the
            // limit; one frame more would make it about 0.997, so it becomes zero.
            host.Step(110);
            Assert.True(rig.Scroller.Velocity.X < -1f);
            host.Step();
            Assert.Equal(Vector2.Zero, rig.Scroller.Velocity);
            Assert.Equal(-196.822f, X(rig), 1);
            host.Step(10);
            Assert.Equal(-196.822f, X(rig), 1);
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    /// <summary>
    /// The first and third cases turn just the other wheel axis. The second and fourth turn both,
    /// and the larger turn counts, not the sum: (2, 1) at sensitivity 10 gives 20, not 30. A
    /// positive turn raises X in a horizontal scroller and lowers Y in a vertical one.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 3f, 30f, 0f)]
    [InlineData(true, 2f, 1f, 20f, 0f)]
    [InlineData(false, 3f, 0f, 0f, -30f)]
    [InlineData(false, 1f, 2f, 0f, -20f)]
    public void The_wheel_scrolls_along_the_scrollers_own_axis_whichever_wheel_axis_turns(bool horizontal, float wx, float wy, float dx, float dy)
    {
        using var host = new HeadlessHost();
        CarouselRig rig = horizontal
            ? CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(300, 300), new Vector2(200, 200), configure: s => s._scrollSensitivity = 10f)
            : CarouselRig.Make<CarouselVerticalScroller>(new Vector2(300, 300), new Vector2(200, 200), layout: CarouselRig.Layout.Column,
                configure: s => s._scrollSensitivity = 10f);
        for (int i = 0; i < 4; i++) rig.Factory.Create(rig.Content);
        host.Step(2);
        // Four 200-unit items in a 300-unit view leave a range of 500, so starting 200 units in
        // lets the content move 30 either way without meeting an end.
        var start = horizontal ? new Vector2(-200f, 0f) : new Vector2(0f, 200f);
        rig.Content.AnchoredPosition = start;
        host.Input.MoveTo(CarouselRig.Centre);
        host.Step();
        host.Input.Scroll(new Vector2(wx, wy));
        host.Step();
        Assert.Equal(start + new Vector2(dx, dy), rig.Content.AnchoredPosition);
    }

    /// <summary>
    /// The lock comes before the input, so the content must stay at exactly 0. The velocity is then
    /// written directly: five frames at 100 units a second are about 8 units, less the
    /// deceleration, which clears the bound of 5.
    /// </summary>
    [Fact]
    public void A_locked_scroller_ignores_drags_and_the_wheel_but_a_running_glide_goes_on()
    {
        using var host = new HeadlessHost();
        var rig = Wide(s => s._movement = CarouselScroller.MovementType.Unrestricted);
        host.Step(2);
        rig.Scroller.Locked = true;
        host.DragTo(new Vector2(300, 640), new Vector2(200, 640), 5);
        host.Release();
        host.Input.Scroll(new Vector2(0, 5));
        host.Step();
        Assert.Equal(0f, X(rig));
        rig.Scroller.Velocity = new Vector2(-100f, 0f);
        host.Step(5);
        Assert.True(X(rig) < -5f);
    }

    /// <summary>
    /// Three 200-unit items fill the 600-unit view exactly, the border case for swapping. The
    /// handlers return a non-zero offset and count their calls, so a swap during the drag or the
    /// glide would show in the count.
    /// </summary>
    [Fact]
    public void A_content_no_larger_than_its_view_never_swaps()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(600, 100), new Vector2(200, 100),
            configure: s => s._movement = CarouselScroller.MovementType.Unrestricted);
        for (int i = 0; i < 3; i++) rig.Factory.Create(rig.Content);
        int calls = 0;
        rig.Scroller.SetSwapHandlers(() => { calls++; return Vector2.One; }, () => { calls++; return Vector2.One; });
        host.Step(2);
        host.DragTo(new Vector2(300, 640), new Vector2(100, 640), 10);
        host.Release();
        host.Step(30);
        Assert.Equal(0, calls);
        Assert.False(rig.Scroller.TrySwap());
    }

    /// <summary>
    /// When a swap recycles a view, the content has to be shifted to match within the same frame,
    /// or the shown elements would jump. The pointer goes 20 units left a frame, so an element
    /// shown in two successive frames must move exactly 20, swap or no swap.
    /// </summary>
    [Fact]
    public void A_swap_during_a_drag_keeps_every_shown_element_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(300, 100), new Vector2(100, 100), looped: true,
            configure: s => s._movement = CarouselScroller.MovementType.Unrestricted);
        var carousel = new Carousel<int>(rig.Scroller, rig.Factory, null, null, 1);
        int swaps = 0;
        carousel.swapUpdate = () => swaps++;
        carousel.Init(Enumerable.Range(0, 10).ToList(), false, null, 0);
        host.Step(3);

        // Gives the left edge of the item now showing the element, or null while none does. It
        // searches afresh on each call because recycled items change their element.
        float? ScreenX(int element)
        {
            var item = carousel.Items.FirstOrDefault(i => i.Data == element);
            return item == null ? null : item.Rect.GetWorldCorners()[0].X;
        }
        host.Press(new Vector2(400, 640));
        host.Step();
        host.Input.MoveTo(new Vector2(420, 640));
        host.Step();
        float? before = ScreenX(2);
        for (int i = 1; i <= 25; i++)
        {
            host.Input.MoveTo(new Vector2(420 - 20 * i, 640));
            host.Step();
            float? now = ScreenX(2);
            if (before is float b && now is float n) Assert.Equal(b - 20f, n, 2);
            before = now;
        }
        Assert.True(swaps >= 4, $"swaps: {swaps}");
        // The ring has turned forwards: elements past the start now show, their views recycled.
        Assert.Equal(4, rig.Factory.Made);
        Assert.Contains(5, carousel.Items.Select(i => i.Data));
    }

    /// <summary>
    /// With a range of 100, 1 - 0.005 / 100 asks for -99.995, which is 0.005 from the present place
    /// and under the threshold, so position and velocity stay. The velocity of 5 is a marker: the
    /// move to 0.5, which does take effect, clears it.
    /// </summary>
    [Fact]
    public void Normalised_positions_change_the_content_only_beyond_a_hundredth_of_a_unit()
    {
        using var host = new HeadlessHost();
        var rig = Wide();
        host.Step(2);
        var values = new List<Vector2>();
        rig.Scroller.ValueChangedEvent.Subscribe(values.Add);
        rig.Scroller.horizontalNormalizedPosition = 1f;
        Assert.Equal(-100f, X(rig), 3);
        Assert.Equal(1f, rig.Scroller.horizontalNormalizedPosition, 3);
        rig.Scroller.Velocity = new Vector2(5f, 0f);
        rig.Scroller.SetNormalizedPosition(1f - 0.005f / 100f, 0);
        Assert.Equal(-100f, X(rig), 3);
        Assert.Equal(5f, rig.Scroller.Velocity.X);
        rig.Scroller.SetNormalizedPosition(0.5f, 0);
        Assert.Equal(-50f, X(rig), 3);
        Assert.Equal(0f, rig.Scroller.Velocity.X);
        host.Step();
        Assert.Equal(0.5f, values[^1].X, 3);
    }

    [Fact]
    public void The_scrollbar_follows_the_content_and_moves_it_back()
    {
        using var host = new HeadlessHost();
        var bar = SceneObject.Create("Bar", null, o => new UiRect(o));
        var handle = (UiRect)SceneObject.Create("Handle", bar.Transform, o => new UiRect(o)).Transform;
        // The bar is inactive while the scrollbar is added, so the handle is set before it becomes
        // active.
        bar.SetActive(false);
        var scrollbar = bar.AddComponent<UiScrollbar>();
        scrollbar.Handle = handle;
        bar.SetActive(true);
        var rig = Wide(s => s._horizontalScrollbar = scrollbar);
        host.Step(2);
        rig.Content.AnchoredPosition = new Vector2(-100f, 0f);
        host.Step();
        Assert.Equal(500f / 600f, scrollbar.Size, 3);
        Assert.Equal(1f, scrollbar.Value, 3);
        // Writing the value moves the content at once, without a step: 0.25 of the 100-unit range
        // is -25.
        scrollbar.Value = 0.25f;
        Assert.Equal(-25f, X(rig), 2);
    }

    [Fact]
    public void Copies_of_a_scroller_template_get_their_own_inertia_settings()
    {
        using var host = new HeadlessHost();
        var proto = SceneObject.Create("View", null, o => new UiRect(o), dormantRoot: true);
        var scroller = proto.AddComponent<CarouselHorizontalScroller>();
        scroller._inertia = new ConditionalFloat(true, 0.3f);
        var copy = SceneObject.Instantiate(proto).GetComponent<CarouselHorizontalScroller>()!;
        Assert.Equal(0.3f, copy.DecelerationRate);
        // The copy is written and the template read afterwards. If both held one settings object,
        // the template would now give 0.9 and false.
        copy.DecelerationRate = 0.9f;
        copy.Inertia = false;
        Assert.Equal(0.3f, scroller.DecelerationRate);
        Assert.True(scroller.Inertia);
    }

    [Fact]
    public void Saved_positions_come_back_and_a_drag_can_drop_them()
    {
        using var host = new HeadlessHost();
        var rig = Wide(s => s._movement = CarouselScroller.MovementType.Unrestricted);
        host.Step(2);
        rig.Content.AnchoredPosition = new Vector2(-40f, 0f);
        rig.Scroller.SavePosition(resetSavedPositionOnDrag: true);
        rig.Content.AnchoredPosition = new Vector2(-90f, 0f);
        // The saved position outlives this restore, so the null at the end comes from the drag.
        rig.Scroller.RestorePosition(clearAfter: false);
        Assert.Equal(-40f, X(rig));
        host.DragTo(new Vector2(300, 640), new Vector2(260, 640), 3);
        host.Release();
        host.Step();
        Assert.Null(rig.Scroller.SavedPosition);
    }

    [Fact]
    public void Clearing_returns_pooled_children_and_destroys_the_rest()
    {
        using var host = new HeadlessHost();
        var rig = Wide();
        var template = SceneObject.Create("Pooled", null, o => new UiRect(o), dormantRoot: true);
        var free = new SceneObject("Free");
        var pool = new Quorvel.Gui.GuiPool.Pool(template, free.Transform);
        var pooled = pool.SpawnInParent<PoolComponent>(rig.Content, false)!;
        // Taken before the clearing, since the content has no children afterwards. This item did
        // not come from the pool, so it is destroyed, which is checked after a further frame.
        var plain = rig.Content.GetChild(0).SceneObject;
        rig.Scroller.Clear();
        Assert.Empty(rig.Content.Children);
        Assert.Same(free.Transform, pooled.Transform.Parent);
        Assert.Equal(1, pool.FreeCount);
        host.Step();
        Assert.False(plain.IsAlive());
    }

    /// <summary>
    /// The top padding, five items and four gaps make 555 units of content in a view of 250, so the
    /// range is 305 and the target of 235 is reached without being cut off at the end.
    /// </summary>
    [Fact]
    public void Scrolling_to_an_item_aligns_its_edge_with_the_views_start_and_calls_back_once()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselVerticalScroller>(new Vector2(100, 250), new Vector2(100, 100), spacing: 10f,
            layout: CarouselRig.Layout.Column, padding: new Padding(0, 0, 15, 0));
        for (int i = 0; i < 5; i++) rig.Factory.Create(rig.Content);
        host.Step(2);
        int called = 0;
        rig.Scroller.ScrollTo((UiRect)rig.Content.GetChild(2), () => called++);
        Assert.True(rig.Scroller.ScrollingTo);
        Assert.Equal(0, called);
        // It waits for the end of the frame: the one the next step runs.
        host.Step();
        Assert.Equal(1, called);
        host.Step();
        Assert.Equal(1, called);
        // The third item starts 15 + 2 × 110 units down the content.
        Assert.Equal(235f, rig.Content.AnchoredPosition.Y, 3);
        Assert.False(rig.Scroller.ScrollingTo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ring_longer_than_its_view_brings_its_start_element_to_the_views_start_edge(bool horizontal)
    {
        using var host = new HeadlessHost();
        // A view of 250 with items of 100 and spacing 10: the ring's content (centred in the view) is longer than
        // the view, so the element's place in the content is not its place in the view.
        var rig = horizontal
            ? CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(250, 100), new Vector2(100, 100), spacing: 10f, looped: true,
                configure: s => s._movement = CarouselScroller.MovementType.Unrestricted)
            : CarouselRig.Make<CarouselVerticalScroller>(new Vector2(100, 250), new Vector2(100, 100), spacing: 10f, looped: true,
                layout: CarouselRig.Layout.Column, configure: s => s._movement = CarouselScroller.MovementType.Unrestricted);
        var carousel = new Quorvel.Gui.Carousel<int>(rig.Scroller, rig.Factory, null, null, 1);
        carousel.Init(Enumerable.Range(0, 10).ToList(), false, null, 0);
        host.Step(2);
        // Guards the premise: with shorter content the test could not tell the two places apart.
        Assert.True(rig.Content.Rect.Size.X > 250f || rig.Content.Rect.Size.Y > 250f);
        var zero = carousel.Items.First(i => i.Data == 0).Rect.GetWorldCorners();
        var view = rig.View.GetWorldCorners();
        // The left edge for a horizontal ring, the top edge (corner 1) for a vertical one.
        if (horizontal) Assert.Equal(view[0].X, zero[0].X, 2);
        else Assert.Equal(view[1].Y, zero[1].Y, 2);
    }
}
