/*
 * Checks the chat form of the carousel, whose data runs from the newest message to the oldest and
 * whose content is anchored at the bottom. Make builds the rig and chat together, and the tests
 * then insert messages, skip items or call the swap handlers directly. An insert always reaches
 * the front of the data in these cases, but what the views do depends on whether the newest
 * message is showing and on how far the views overfill the container. The last test covers lines
 * of unequal height, where the content must be shifted to hold the text still.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Gui.Carousel;
using Xunit;

namespace Gui.Tests.Carousel;

public class ChatCarouselTests
{
    private static (CarouselRig Rig, ChatCarousel<int> Chat) Make(float viewHeight, int extra = 0)
    {
        // Movement is unrestricted, so the scroller does not pull the content back within bounds
        // while a test compares positions.
        var rig = CarouselRig.Make<CarouselChatScroller>(new Vector2(300, viewHeight), new Vector2(300, 100), layout: CarouselRig.Layout.Column,
            configure: s => s._movement = CarouselScroller.MovementType.Unrestricted);
        var chat = new ChatCarousel<int>(rig.Scroller, rig.Factory, item =>
        {
            // A minimum height of 100 gives the layout a known size for each line, which the
            // counts of views in these tests rely on.
            var size = item.Rect.SceneObject.AddComponent<LayoutSize>();
            size.MinHeight = 100f;
        }, null, extra);
        return (rig, chat);
    }

    [Fact]
    public void The_chat_content_is_anchored_at_the_bottom_of_its_view()
    {
        using var host = new HeadlessHost();
        var (rig, _) = Make(300);
        Assert.Equal(new Vector2(0.5f, 0f), rig.Content.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), rig.Content.AnchorMin);
        Assert.Equal(Vector2.Zero, rig.Content.AnchoredPosition);
    }

    /// <summary>
    /// Three lines take 300 of 1000 units, so the message gets a view of its own and no older line
    /// has to give one up.
    /// </summary>
    [Fact]
    public void A_new_message_gets_a_view_in_front_while_the_views_do_not_overfill()
    {
        using var host = new HeadlessHost();
        var (rig, chat) = Make(1000);
        chat.Init([30, 20, 10], false, null);
        Assert.Equal([30, 20, 10], CarouselRig.Shown(chat));
        chat.InsertNewMessage(40);
        Assert.Equal([40, 30, 20, 10], CarouselRig.Shown(chat));
        Assert.Equal(40, chat.GetFirstVisibleElement());
        Assert.Equal(40, chat.Data[0]);
        Assert.Equal([40, 30, 20, 10], rig.InSiblingOrder());
    }

    /// <summary>
    /// With 5 messages and no spares, three views are shown; with 8 and two spare rows, five views
    /// take 500 units, 200 over. Both stay under the 400 limit, so the insert adds a view and drops
    /// none.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(8, 2)]
    public void A_new_message_at_the_newest_end_shows_first_and_every_message_once(int messages, int extra)
    {
        using var host = new HeadlessHost();
        // Three views fill the 300-unit view; with spare rows the views overfill it by less than 400.
        var (rig, chat) = Make(300, extra);
        chat.Init(Enumerable.Range(0, messages).Reverse().ToList(), false, null);
        var before = CarouselRig.Shown(chat);
        Assert.Equal(messages - 1, before[0]);

        chat.InsertNewMessage(messages);
        Assert.Equal([messages, .. before], CarouselRig.Shown(chat));
        Assert.Equal([messages, .. before], rig.InSiblingOrder());
        Assert.Equal(messages, chat.Data[0]);

        // Scrolled back from the newest end, the views stay as they are; the message waits in the data.
        chat.SkipItem();
        var scrolled = CarouselRig.Shown(chat);
        chat.InsertNewMessage(messages + 1);
        Assert.Equal(scrolled, CarouselRig.Shown(chat));
        Assert.Equal([messages + 1, messages], chat.Data.Take(2));
    }

    /// <summary>
    /// With no views there is no row to recycle, so the swap must return null instead of failing.
    /// The insert then has to make the first view itself.
    /// </summary>
    [Fact]
    public void A_first_message_in_an_empty_chat_gets_a_view_and_a_backward_swap_of_no_views_does_nothing()
    {
        using var host = new HeadlessHost();
        var (rig, chat) = Make(300);
        chat.Init([], false, null);
        Assert.Null(rig.Scroller.SwapBackwardHandler!());
        Assert.Empty(chat.Items);

        chat.InsertNewMessage(1);
        Assert.Equal([1], CarouselRig.Shown(chat));
    }

    [Fact]
    public void A_new_message_shifts_overfilled_views_only_at_the_newest_end()
    {
        using var host = new HeadlessHost();
        // One view fills the 100-unit view and eight spare rows overfill it by more than 400.
        var (_, chat) = Make(100, extra: 8);
        var data = Enumerable.Range(0, 12).Select(i => 100 - i).ToList();
        chat.Init(data, false, null);
        Assert.Equal(9, chat.Items.Count);
        // Nine lines of 100 give 900, and 900 less 400 is 500, well over the container's 100. This
        // puts the chat in the case where a view is moved, not added.
        Assert.True(chat.CalcSize() - 400f >= chat.ContainerSize);
        var before = CarouselRig.Shown(chat);
        chat.InsertNewMessage(500);
        Assert.Equal(500, chat.GetFirstVisibleElement());
        // The count stays at nine: 500 enters at the front and the oldest shown message, 92, loses
        // its view.
        Assert.Equal([500, .. before.Take(before.Count - 1)], CarouselRig.Shown(chat));

        // Scrolled back from the newest end, the views stay where they are.
        chat.SkipItem();
        chat.SkipItem();
        var scrolled = CarouselRig.Shown(chat);
        chat.InsertNewMessage(600);
        Assert.Equal(scrolled, CarouselRig.Shown(chat));
        Assert.Equal(600, chat.Data[0]);
    }

    [Fact]
    public void A_backward_swap_of_lines_of_other_heights_keeps_the_visible_text_in_place()
    {
        using var host = new HeadlessHost();
        var (rig, chat) = Make(200);
        // Only element 0 is given another height, 160, so the first swap compares equal lines and
        // the second unequal ones.
        CarouselRig.Item.Heights = new Dictionary<int, float> { [0] = 160f };
        try
        {
            chat.Init([0, 1, 2, 3, 4, 5], false, null, 2);
            Assert.Equal([2, 3], CarouselRig.Shown(chat));
            float y = rig.Content.AnchoredPosition.Y;
            rig.Scroller.SwapBackwardHandler!();
            Assert.Equal([1, 2], CarouselRig.Shown(chat));
            Assert.Equal(y, rig.Content.AnchoredPosition.Y, 3);
            rig.Scroller.SwapBackwardHandler!();
            Assert.Equal([0, 1], CarouselRig.Shown(chat));
            // The line of 160 took the place of one of 100: the content moves up by the difference.
            Assert.Equal(y - 60f, rig.Content.AnchoredPosition.Y, 3);
            chat.UpdateData(1, 11);
            Assert.Equal([0, 11], CarouselRig.Shown(chat));
            // No message matches 99, so the call must leave the data as it is.
            chat.UpdateData(99, 12);
            Assert.Equal(11, chat.Data[1]);
        }
        finally
        {
            // Heights is static and shared with other tests, so it is reset even when an assertion
            // fails.
            CarouselRig.Item.Heights = new();
        }
    }
}
