/*
 * Drives simulated presses, moves and scrolls through a headless engine host and checks which UI
 * element receives them. Each test builds its own host and a canvas without a reference width, so
 * canvas units equal screen pixels, then stacks elements over one screen point. Press,
 * Input.MoveTo and Release are followed by Step before their effect is checked, while Tap and
 * TapUi can be checked at once. Click counters and recorded event lists run on through a test, so
 * an expected value includes the earlier input too.
 */
using System.Numerics;
using Engine.UI;
using R3;
using Xunit;

namespace Engine.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// Middle of the default 720x1280 screen. Elements made without a position are centred here, so
    /// a single tap point lies over the whole stack and the order among them decides who is hit.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void The_top_most_sibling_takes_the_click_and_sort_order_beats_hierarchy()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var below = UiFixture.Button("Below", canvas, new Vector2(200, 200));
        var above = UiFixture.Button("Above", canvas, new Vector2(200, 200));
        var belowClicks = UiFixture.Clicks(below);
        var aboveClicks = UiFixture.Clicks(above);
        host.Tap(Centre);
        // Both buttons cover the same 200x200 area, so a count for the later sibling alone shows
        // that a press goes to one button and is not shared.
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        // Sibling order is draw order: moving the lower one last puts it on top.
        below.Transform.SetAsLastSibling();
        host.Tap(Centre);
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));

        // A canvas with a higher sort order lies over one later in the hierarchy, whatever the order of creation.
        var overlay = UiFixture.Canvas("Overlay", sortOrder: 5, referenceWidth: null);
        var popup = UiFixture.Button("Popup", overlay, new Vector2(100, 100));
        var popupClicks = UiFixture.Clicks(popup);
        // Putting the overlay first in the hierarchy leaves its sort order of 5 as the one reason
        // it can still win the tap.
        overlay.SetAsFirstSibling();
        host.Tap(Centre);
        Assert.Equal((1, 1, 1), (belowClicks(), aboveClicks(), popupClicks()));

        // A nested canvas that overrides sorting leaves its parent's order; one that does not draws with it.
        var nested = UiFixture.Rect("Nested", canvas, new Vector2(50, 50));
        // Without OverrideSorting this canvas stays in its parent's order, below the overlay's 5,
        // so the next tap still reaches the popup.
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        var nestedButton = UiFixture.Button("Inner", nested, new Vector2(50, 50));
        var nestedClicks = UiFixture.Clicks(nestedButton);
        host.Tap(Centre);
        Assert.Equal((2, 0), (popupClicks(), nestedClicks()));
        // The order of 10 takes part once overriding is on, and then beats the overlay's 5.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortOrder = 10;
        host.Tap(Centre);
        Assert.Equal((2, 1), (popupClicks(), nestedClicks()));

        // Found by path, as tests press buttons.
        host.TapUi("Canvas/Nested/Inner");
        Assert.Equal((2, 2), (popupClicks(), nestedClicks()));
        // Raycast returns the graphic that was hit, not the button component beside it on the same
        // object.
        Assert.Same(nestedButton.GetComponent<UiGraphic>(), UiSystem.Current.Raycast(Centre));
        Assert.True(UiSystem.Current.IsOverUi(Centre));
        // The buttons near the centre start at x 260 and y 540, so this corner lies over the bare
        // canvas, which does not count as UI by itself.
        Assert.False(UiSystem.Current.IsOverUi(new Vector2(5, 5)));
    }

    /// <summary>
    /// Two separate switches let a press through: one on the group above the button, one on the
    /// button's own graphic. Each is tried with the other at its blocking value.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_touches_lets_the_press_through_to_the_button_beneath()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var beneath = UiFixture.Button("Beneath", canvas, new Vector2(300, 300));
        // The window is larger than both buttons but takes no press itself; it is there to carry
        // the group that governs Top.
        var window = UiFixture.Rect("Window", canvas, new Vector2(400, 400));
        var group = window.SceneObject.AddComponent<UiGroup>();
        var top = UiFixture.Button("Top", window, new Vector2(300, 300));
        var beneathClicks = UiFixture.Clicks(beneath);
        var topClicks = UiFixture.Clicks(top);

        host.Tap(Centre);
        Assert.Equal((0, 1), (beneathClicks(), topClicks()));

        group.BlocksTouches = false;
        host.Tap(Centre);
        Assert.Equal((1, 1), (beneathClicks(), topClicks()));

        // A graphic that is not a raycast target lets the press through as well.
        group.BlocksTouches = true;
        // Blocking is back on for the group, so the graphic's own flag must be what opens the way
        // to the button beneath.
        top.GetComponent<UiImage>()!.RaycastTarget = false;
        host.Tap(Centre);
        Assert.Equal((2, 1), (beneathClicks(), topClicks()));
    }

    /// <summary>
    /// Keeps two questions apart: whether a button may click, and whether it covers what lies under
    /// it. Switching off interaction changes the first and leaves the second as it was.
    /// </summary>
    [Fact]
    public void A_parent_group_that_is_not_interactable_disables_a_child_button_which_still_blocks_the_one_beneath()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var beneath = UiFixture.Button("Beneath", canvas, new Vector2(300, 300));
        var window = UiFixture.Rect("Window", canvas, new Vector2(400, 400));
        var outer = window.SceneObject.AddComponent<UiGroup>();
        var inner = UiFixture.Rect("Row", window, new Vector2(400, 400));
        // This inner group keeps its default settings. It does not shield the button from the
        // outer group until IgnoreParentGroups is set.
        inner.SceneObject.AddComponent<UiGroup>();
        var button = UiFixture.Button("Button", inner, new Vector2(300, 300));
        var clicks = UiFixture.Clicks(button);
        var beneathClicks = UiFixture.Clicks(beneath);

        outer.Interactable = false;
        Assert.False(button.IsInteractable());
        host.Tap(Centre);
        // Zero for the button beneath matters as much as zero for the disabled one: the press is
        // swallowed, not handed down.
        Assert.Equal((0, 0), (clicks(), beneathClicks()));

        // The flag counts from any group above; a group that ignores its parents starts afresh.
        inner.SceneObject.GetComponent<UiGroup>()!.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        host.Tap(Centre);
        Assert.Equal(1, clicks());

        // Interactable apart from enabled: a non-interactable button neither clicks nor passes the press on.
        inner.SceneObject.GetComponent<UiGroup>()!.IgnoreParentGroups = false;
        // Both groups are put back to permissive settings, so the button's own flag is the sole
        // cause of the missing click below.
        outer.Interactable = true;
        button.Interactable = false;
        host.Tap(Centre);
        Assert.Equal((1, 0), (clicks(), beneathClicks()));
        // A disabled button component takes no events at all; its graphic still covers the one beneath.
        button.Interactable = true;
        button.Enabled = false;
        host.Tap(Centre);
        Assert.Equal((1, 0), (clicks(), beneathClicks()));
    }

    [Fact]
    public void Before_click_listeners_run_first_and_a_press_dragged_off_the_button_does_not_click()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var button = UiFixture.Button("Button", canvas, new Vector2(200, 100));
        var order = new List<string>();
        button.AddBeforeClick(() => order.Add("before"));
        button.Clicked.Subscribe(_ => order.Add("click"));
        host.Tap(Centre);
        Assert.Equal(["before", "click"], order);

        host.Press(Centre);
        host.Step();
        Assert.True(button.IsPressed);
        // The button is 100 high and reaches y 690, so y 940 is well outside it while the press is
        // still held.
        host.Input.MoveTo(Centre + new Vector2(0, 300));
        host.Step();
        Assert.False(button.IsPressed); // the exit lifts the pressed look
        host.Release();
        host.Step();
        // The two entries come from the first tap. A cancelled press must add neither "click" nor
        // "before".
        Assert.Equal(2, order.Count);
    }

    /// <summary>
    /// Pins the order of the event stream and the drag threshold: moves of 6 and 9 pixels from the
    /// press point do not start a drag, a move to 12 does.
    /// </summary>
    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_reports_its_deltas_then_ends_on_release()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var area = UiFixture.Image("Area", canvas, new Vector2(600, 600));
        var probe = area.SceneObject.AddComponent<PointerProbe>();

        host.Press(Centre);
        host.Step();
        Assert.Equal(["enter", "press", "pending"], probe.Events);
        host.Input.MoveTo(Centre + new Vector2(6, 0));
        host.Step();
        host.Input.MoveTo(Centre + new Vector2(9, 0));
        host.Step();
        Assert.DoesNotContain("begin", probe.Events);
        host.Input.MoveTo(Centre + new Vector2(12, 0));
        host.Step();
        // The first drag event carries the whole distance from the press point, 12, and not the 3
        // pixels since the last step, so no travel is lost to the threshold.
        Assert.Equal(["enter", "press", "pending", "begin", "drag(12,0)"], probe.Events);
        host.Input.MoveTo(Centre + new Vector2(30, -8));
        host.Step();
        host.Step(); // no movement, no drag event
        // Later deltas are measured from the previous position: 30 - 12 = 18 and -8 - 0 = -8. The
        // idle step after it adds nothing, so this is still the last entry.
        Assert.Equal("drag(18,-8)", probe.Events[^1]);
        host.Release();
        host.Step();
        // The probe takes both the press and the drag, so its press stays eligible and it clicks where it was
        // released; the drag's end comes last.
        Assert.Equal(["release", "click", "end"], probe.Events.Skip(6));

        host.Input.Scroll(new Vector2(0, 2));
        host.Step();
        Assert.Equal("scroll(2)", probe.Events[^1]);
    }

    [Fact]
    public void A_button_inside_a_scroll_view_loses_its_click_to_a_drag_but_keeps_it_for_a_short_wobble()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(referenceWidth: null);
        var view = UiFixture.Image("View", canvas, new Vector2(400, 400));
        // At 1200 high in a 400 high view, the content has room to scroll vertically, and the
        // button sits at its middle, under the press point.
        var content = UiFixture.Rect("Content", view.Transform, new Vector2(400, 1200));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var button = UiFixture.Button("Button", content, new Vector2(300, 100));
        var clicks = UiFixture.Clicks(button);

        host.Press(Centre);
        host.Step();
        // Four pixels stay below the drag threshold, so the scroll view does not take over and the
        // button keeps its click.
        host.Input.MoveTo(Centre + new Vector2(0, 4));
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(1, clicks());

        // Read after the wobble, so the check at the end measures the long drag by itself.
        float before = content.AnchoredPosition.Y;
        host.DragTo(Centre, Centre + new Vector2(0, 80), 8);
        // DragTo leaves the pointer down, so the pressed look was lifted by the drag and not by a
        // release.
        Assert.False(button.IsPressed);
        host.Release();
        host.Step();
        Assert.Equal(1, clicks());
        // The pointer travels 80 pixels; the check asks for more than 60 and does not pin the
        // exact scroll distance.
        Assert.True(content.AnchoredPosition.Y > before + 60, $"content moved to {content.AnchoredPosition.Y}");
    }
}
