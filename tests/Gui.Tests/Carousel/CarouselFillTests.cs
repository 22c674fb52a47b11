/*
 * Checks how a carousel fills its view from a list and how its views are recycled as swaps are
 * asked for. A test starts a headless host, builds a rig (scroller, content and a counting
 * factory) and wraps its scroller and factory in a carousel, whose Init then sets the data and the
 * starting element. Instead of simulating a drag, the tests call the swap handlers that the
 * carousel puts on the scroller, then compare the shown elements, the sibling order and the
 * factory's count. Stepping the host lets work that Init, ScrollTo or Clear leaves for later take
 * effect before it is asserted.
 */
using System.Numerics;
using Engine;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Gui.Carousel;
using TestSupport;
using Xunit;

namespace Gui.Tests.Carousel;

public class CarouselFillTests
{
    /// <summary>
    /// The extra argument asks for spare rows beyond those that fill the view; how many are left
    /// waiting depends on the data, as the tests of ExtraItemCount show.
    /// </summary>
    private static Carousel<int> Make(CarouselRig rig, int extra = 0) => new(rig.Scroller, rig.Factory, null, null, extra);

    /// <summary>
    /// Five views of 100 would fit in 500 units, but three elements give only three views. The two
    /// requested spare rows would have nothing to show, so the factory is not asked for them.
    /// </summary>
    [Fact]
    public void A_list_shorter_than_the_view_shows_every_element_and_makes_no_spares()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(500, 100), new Vector2(100, 100));
        var c = Make(rig, extra: 2);
        c.Init([7, 8, 9], false, null);
        Assert.Equal([7, 8, 9], CarouselRig.Shown(c));
        Assert.Equal(3, rig.Factory.Made);
        Assert.Equal(0, c.ExtraItemCount);
        Assert.Equal(0, c.GetFirstIndex());
    }

    [Fact]
    public void A_looped_list_grows_on_both_sides_of_its_start_and_scrolls_that_element_to_the_front()
    {
        using var host = new HeadlessHost();
        // A 300-unit view needs three views: 0 first, then 1 after it, then 9 before it, since the
        // loop joins both ends of the data.
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(300, 100), new Vector2(100, 100), looped: true);
        var c = Make(rig);
        int called = 0;
        c.Init(Enumerable.Range(0, 10).ToList(), false, () => called++, 0);
        Assert.Equal([9, 0, 1], CarouselRig.Shown(c));
        Assert.Equal([9, 0, 1], rig.InSiblingOrder());
        // The callback must not run inside Init. It waits for the first step, and the five further
        // steps below prove that it runs once only.
        Assert.Equal(0, called);
        host.Step();
        Assert.Equal(1, called);
        // Element 0's left edge is at the view's left edge.
        var zero = rig.Content.GetChild(1);
        Assert.Equal(rig.View.GetWorldCorners()[0].X, ((Engine.UI.UiRect)zero).GetWorldCorners()[0].X, 2);
        host.Step(5);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_looped_list_alternates_after_before_as_it_fills_a_longer_view()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(450, 100), new Vector2(100, 100), looped: true);
        var c = Make(rig);
        c.Init(Enumerable.Range(0, 10).ToList(), false, null, 0);
        // 0, then 1 after it, 9 before, 2 after, 8 before: five fill the 450 units, and the next turn is an
        // "after" one, on which a filled view stops.
        Assert.Equal([8, 9, 0, 1, 2], CarouselRig.Shown(c));
    }

    /// <summary>
    /// Starting at 12, two views fill the 200 units and two spare rows are asked for. The first
    /// spare shows 14; the second has no element left, so it is made but stays inactive, giving
    /// four made and one counted in ExtraItemCount.
    /// </summary>
    [Fact]
    public void Spare_rows_past_the_end_wait_inactive_and_a_short_end_fills_backwards()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(200, 100), new Vector2(100, 100));
        var c = Make(rig, extra: 2);
        c.Init([10, 11, 12, 13, 14], false, null, 2);
        Assert.Equal([12, 13, 14], CarouselRig.Shown(c));
        Assert.Equal(1, c.ExtraItemCount);
        Assert.Equal(4, rig.Factory.Made);
        Assert.Single(rig.Content.Children, t => !t.SceneObject.ActiveSelf);

        // Without looping, a start near the end cannot fill the view forwards, so filling turns
        // back towards the start of the data.
        var back = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(400, 100), new Vector2(100, 100));
        var d = Make(back);
        d.Init([0, 1, 2, 3, 4], false, null, 3);
        // 3 and 4 reach the end with the view half filled; 2 and then 1 come in front until it is full.
        Assert.Equal([1, 2, 3, 4], CarouselRig.Shown(d));
        Assert.Equal([1, 2, 3, 4], back.InSiblingOrder());
    }

    [Fact]
    public void A_backward_swap_takes_the_spares_before_any_item_off_the_back()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(200, 100), new Vector2(100, 100), spacing: 10f);
        var c = Make(rig, extra: 2);
        c.Init([10, 11, 12, 13, 14], false, null, 2);
        // The only inactive child is the spare left past 14; it is held here to prove that this
        // same view is reused.
        var spare = rig.Content.Children.Single(t => !t.SceneObject.ActiveSelf);

        // The handler returns the size by which the content grew in front, the 100-unit view plus
        // 10 of spacing, on both axes. A null return means that nothing was swapped.
        var size = rig.Scroller.SwapBackwardHandler!();
        Assert.Equal(new Vector2(110, 110), size);
        Assert.Equal([11, 12, 13, 14], CarouselRig.Shown(c));
        Assert.True(spare.SceneObject.ActiveSelf);
        // Sibling order decides the place in the layout, so the reused view has to become the
        // first child to appear in front of 12.
        Assert.Equal(0, spare.GetSiblingIndex());
        Assert.Equal(0, c.ExtraItemCount);

        // Now the back row is taken, cleared and shown in front.
        var last = c.Items.Last();
        // With no spare left, the view of 14 is recycled for 10. It must be cleared once before it
        // shows its new element, or old content could remain on it.
        rig.Scroller.SwapBackwardHandler!();
        Assert.Equal([10, 11, 12, 13], CarouselRig.Shown(c));
        Assert.Equal(1, ((CarouselRig.Item)last).Clears);
        // Nothing comes before the first element of a list that stops.
        Assert.Null(rig.Scroller.SwapBackwardHandler!());
    }

    /// <summary>
    /// In a grid a swap moves a whole row, so an uneven start can leave part of a row without
    /// elements. Such a view must leave Items and turn inactive rather than show a wrong element.
    /// </summary>
    [Fact]
    public void A_backward_swap_of_a_row_with_no_element_before_one_of_its_views_keeps_that_view_as_a_spare()
    {
        using var host = new HeadlessHost();
        // Two views to a row; started at element 1, the front row holds 1 and 2.
        var rig = CarouselRig.Make<CarouselVerticalScroller>(new Vector2(300, 200), new Vector2(100, 100), layout: CarouselRig.Layout.Grid);
        var c = Make(rig);
        c.Init(Enumerable.Range(0, 10).ToList(), false, null, 1);
        Assert.Equal(2, c.RowMultiplier);
        Assert.Equal([1, 2, 3, 4], CarouselRig.Shown(c));

        // The back row (4 and 3) is taken: 0 comes in front of 1, and nothing comes before 0.
        rig.Scroller.SwapBackwardHandler!();
        Assert.Equal([0, 1, 2], CarouselRig.Shown(c));
        Assert.Equal(1, c.ExtraItemCount);
        var spare = rig.Content.Children.Single(t => !t.SceneObject.ActiveSelf);
        Assert.DoesNotContain(c.Items, i => i.Rect == spare);
        // Still four made: the row was recycled, with one view reused for 0 and the other set
        // aside.
        Assert.Equal(4, rig.Factory.Made);

        // The front row of 0 and 1 goes to the back, where its two views show 3 and 4 after the
        // remaining 2.
        rig.Scroller.SwapForwardHandler!();
        Assert.Equal([2, 3, 4], CarouselRig.Shown(c));
    }

    [Fact]
    public void A_forward_swap_moves_the_front_row_to_the_back_and_past_the_end_keeps_it_as_a_spare()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(200, 100), new Vector2(100, 100));
        var c = Make(rig);
        int updates = 0, ends = 0;
        // The callbacks are set before Init so that no call is missed by the counters.
        c.swapUpdate = () => updates++;
        c.swapEnd = () => ends++;
        c.Init([0, 1, 2, 3], false, null);
        Assert.Equal([0, 1], CarouselRig.Shown(c));
        Assert.Equal(new Vector2(100, 100), rig.Scroller.SwapForwardHandler!());
        Assert.Equal([1, 2], CarouselRig.Shown(c));
        Assert.Equal([1, 2], rig.InSiblingOrder());
        rig.Scroller.SwapForwardHandler!();
        Assert.Equal([2, 3], CarouselRig.Shown(c));
        // The views already show the last element, 3, so this swap has nothing to bring in and
        // returns null; swapEnd has then run once.
        Assert.Null(rig.Scroller.SwapForwardHandler!());
        Assert.Equal((3, 1), (updates, ends));
    }

    /// <summary>
    /// Shown lists elements in data order while InSiblingOrder follows the scene, so reversal shows
    /// up only in the second. The scroller's backward handler then moves on through the data, from
    /// 0, 1, 2 to 1, 2, 3.
    /// </summary>
    [Fact]
    public void Reversed_order_swaps_the_handlers_and_places_views_from_the_other_end()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(300, 100), new Vector2(100, 100));
        var c = Make(rig);
        c.Init([0, 1, 2, 3, 4], true, null);
        Assert.Equal([0, 1, 2], CarouselRig.Shown(c));
        Assert.Equal([2, 1, 0], rig.InSiblingOrder());
        rig.Scroller.SwapBackwardHandler!();
        Assert.Equal([1, 2, 3], CarouselRig.Shown(c));
        Assert.Equal([3, 2, 1], rig.InSiblingOrder());
    }

    /// <summary>
    /// A plain remainder is not enough for negative indexes: -11 leaves -1, which needs 10 added to
    /// give 9, while -20 leaves 0 and must stay 0 rather than become 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 5)]
    [InlineData(-1, 9)]
    [InlineData(-11, 9)]
    [InlineData(-20, 0)]
    public void Indexes_wrap_into_the_data(int index, int wrapped)
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(100, 100), new Vector2(100, 100));
        var c = Make(rig);
        c.Init(Enumerable.Range(0, 10).ToList(), false, null);
        Assert.Equal(wrapped, c.GetIndex(index));
    }

    [Fact]
    public void Missing_data_is_an_error_that_leaves_the_views_but_replaces_the_handlers()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var rig = CarouselRig.Make<CarouselHorizontalScroller>(new Vector2(200, 100), new Vector2(100, 100));
        var c = Make(rig);
        c.Init([1, 2, 3], false, null);
        // The handlers are removed first, so finding one after the failed Init proves that this
        // Init set it.
        rig.Scroller.SetSwapHandlers(null, null);
        c.Init(null, false, null);
        Assert.Contains("Null argument: data", logs.Errors);
        Assert.Equal([1, 2], CarouselRig.Shown(c));
        Assert.NotNull(rig.Scroller.SwapForwardHandler);
    }

    [Fact]
    public void Data_can_be_replaced_updated_scrolled_to_and_cleared()
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselVerticalScroller>(new Vector2(100, 200), new Vector2(100, 100), layout: CarouselRig.Layout.Column);
        var c = Make(rig);
        var data = Enumerable.Range(0, 6).ToList();
        c.Init(data, false, null);
        c.ReplaceData(1, 100);
        Assert.Equal([0, 100], CarouselRig.Shown(c));
        // The replacement is written into the caller's own list, so the carousel works on that
        // list and not on a copy.
        Assert.Equal(100, data[1]);
        // This view is kept to count its clears: updating one item and updating all current items
        // each clear it once before it is filled again.
        var shown = (CarouselRig.Item)c.Items.First();
        c.UpdateItem(0);
        Assert.Equal(1, shown.Clears);
        c.UpdateCurrentItems();
        Assert.Equal(2, shown.Clears);

        // An element with no view fills the views anew from it.
        var rect = c.ScrollTo(4, null);
        Assert.Equal([4, 5], CarouselRig.Shown(c));
        Assert.NotNull(rect);
        // No element 42 exists in the data, so there is nothing to scroll to and the result is
        // null.
        Assert.Null(c.ScrollTo(42, null));
        host.Step();
        Assert.Equal(0f, rig.Content.AnchoredPosition.Y, 3);

        // The views are copied to a list before Clear, because Items is empty afterwards and their
        // disposal could not be checked.
        var items = c.Items.Cast<CarouselRig.Item>().ToList();
        c.Clear();
        host.Step();
        Assert.Empty(c.Items);
        Assert.All(items, i => Assert.Equal(1, i.Disposes));
        Assert.Empty(rig.Content.Children);
        Assert.Null(rig.Scroller.SwapForwardHandler);
        Assert.Null(c.GetFirstIndex());
    }

    /// <summary>
    /// The counts match whole steps of 110, a view of 100 plus 10 of spacing: 330 holds three, 320
    /// falls short of three and gets two, and 90 holds none but still gets one.
    /// </summary>
    [Theory]
    [InlineData(320f, 2)]
    [InlineData(330f, 3)]
    [InlineData(90f, 1)]
    public void A_flexible_grid_puts_as_many_views_in_a_row_as_cover_the_view_across(float width, int perRow)
    {
        using var host = new HeadlessHost();
        var rig = CarouselRig.Make<CarouselVerticalScroller>(new Vector2(width, 300), new Vector2(100, 100), spacing: 10f, layout: CarouselRig.Layout.Grid);
        var c = Make(rig);
        Assert.Equal(perRow, c.RowMultiplier);
        Assert.Equal(10f, c.Spacing);
    }
}
