/*
 * Checks how the GUI manager orders, hides, closes and reuses screens, dialogs and persistent
 * layers under its display modes. Each test builds its own GuiFixture, which has already run one
 * frame, shows controllers from TestControllers through f.Manager and disposes the fixture on
 * exit. The tests read the stack and the canvas orders straight after a call, because those change
 * inside it. They call f.Step before checking that a closed controller is gone or that a fade has
 * moved on. Canvas orders are compared relative to GuiScene.StaticOrder, which is 10, while
 * SortingOrder on a controller counts from the static canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gui.Tests.Support;
using Quorvel.Gui;
using Xunit;
using static Gui.Tests.Support.TestControllers;

namespace Gui.Tests.Manager;

public class DisplayModeTests
{
    /// <summary>
    /// The cast holds because GUI objects here are created with a UiRect as their transform; a
    /// controller on a plain transform would throw here.
    /// </summary>
    private static UiRect RectOf(GuiControllerBase c) => (UiRect)c.Transform;

    /// <summary>
    /// Usable only while a dialog is up: ModalObject is null once no dialog is left, and the
    /// forgiving operator would then turn into a null reference exception.
    /// </summary>
    private static Modal Blocker(GuiFixture f) => f.Manager.ModalObject!.GetComponent<Modal>()!;

    private static Canvas BlockerCanvas(GuiFixture f) => f.Manager.ModalObject!.GetComponent<Canvas>()!;

    /// <summary>
    /// Separates two moments: the old screen leaves the stack inside Show, but its object lives on
    /// until its closing fade has run.
    /// </summary>
    [Fact]
    public void A_new_screen_closes_the_screen_on_top_with_its_animation_and_takes_its_place_at_once()
    {
        using var f = new GuiFixture();
        var a = f.Manager.Show<Faded>(DisplayMode.Screen)!;
        // Thirty frames let the opening fade finish, so the partial alpha measured later can only
        // come from closing.
        f.Step(30);
        Assert.Equal(1f, a.CanvasGroup.Alpha);

        var b = f.Manager.Show<ScreenB>(DisplayMode.Screen)!;
        // No frame has run since Show, so the old screen was taken off the stack by the call
        // itself while still alive and marked as closing.
        Assert.Equal([b], f.Manager.Stack.Select(e => e.Controller));
        Assert.True(a.IsAlive());
        Assert.True(a.IsClosing);
        f.Step(2);
        // The range leaves out both 0 and 1, so neither an instant cut nor a fade that has not
        // begun would pass.
        Assert.InRange(a.CanvasGroup.Alpha, 0.01f, 0.99f);
        f.Step(30);
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
    }

    /// <summary>
    /// Shows the persistent layer first and the screen second, so plain order of arrival would put
    /// the screen on top; the mode decides the place instead.
    /// </summary>
    [Fact]
    public void A_screen_shown_under_a_persistent_layer_goes_below_it_in_the_stack_and_in_drawing_order()
    {
        using var f = new GuiFixture();
        var tops = new List<GuiControllerBase?>();
        // Subscribed before the first show, so the list holds the complete history of top changes.
        f.Manager.TopChanged += tops.Add;
        var p = f.Manager.Show<Persist>(DisplayMode.Persistent)!;
        var s = f.Manager.Show<ScreenA>(DisplayMode.Screen)!;

        // The stack is listed from bottom to top, so the screen shown last still comes first. The
        // sibling index must agree with it, as later siblings draw over earlier ones.
        Assert.Equal<GuiControllerBase>([s, p], f.Manager.Stack.Select(e => e.Controller));
        Assert.True(s.Transform.GetSiblingIndex() < p.Transform.GetSiblingIndex());
        // A single entry: putting the screen underneath leaves the top as it was, so the second
        // show raises no TopChanged.
        Assert.Equal([p], tops);
        // Without a mode the last entry of the whole stack is returned; with a mode, the last
        // entry of that mode, or null if there is none.
        Assert.Same(p, f.Manager.GetStackLast());
        Assert.Same(s, f.Manager.GetStackLast(DisplayMode.Screen));
        Assert.Null(f.Manager.GetStackLast(DisplayMode.Dialog));
        Assert.Equal([p], f.Manager.GetStack(DisplayMode.Persistent));
        // Screens and persistent layers do not count as open windows; the same two calls return
        // true in the test with two dialogs.
        Assert.False(f.Manager.HasOpenWindows());
        Assert.False(f.Manager.ModalWindowOpened());
    }

    /// <summary>
    /// The gap of two leaves one free order under a dialog for the blocker. With the static canvas
    /// at 10, the first dialog draws at 12 with the blocker at 11; the second draws at 14 and the
    /// blocker moves up to 13.
    /// </summary>
    [Fact]
    public void Dialogs_stack_two_sorting_orders_apart_with_the_blocker_between_the_top_two()
    {
        using var f = new GuiFixture();
        var d1 = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        Assert.Equal(2, d1.SortingOrder);
        Assert.Equal(GuiScene.StaticOrder + 2, d1.OwnCanvas!.SortOrder);
        // Without the override a nested canvas would draw in its parent's order, and the number in
        // SortOrder would have no effect.
        Assert.True(d1.OwnCanvas.OverrideSorting);
        Assert.Equal(GuiScene.StaticOrder + 1, BlockerCanvas(f).SortOrder);

        var d2 = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        Assert.Equal(4, d2.SortingOrder);
        Assert.Equal(GuiScene.StaticOrder + 4, d2.OwnCanvas!.SortOrder);
        // A plain dialog hides nothing: both stay drawn.
        Assert.True(d1.OwnCanvas.Enabled);
        Assert.False(d1.IsHidden);
        Assert.Equal(GuiScene.StaticOrder + 3, BlockerCanvas(f).SortOrder);
        // The one blocker is handed on to the newest dialog, so a tap now concerns d2 and no
        // longer d1.
        Assert.Same(d2, Blocker(f).DialogController);
        var blocker = f.Manager.ModalObject!.Transform;
        // The blocker is also the sibling directly before the top dialog, so hierarchy and sorting
        // order tell the same story.
        Assert.Equal(d2.Transform.GetSiblingIndex() - 1, blocker.GetSiblingIndex());
        Assert.True(f.Manager.HasOpenWindows());
        Assert.True(f.Manager.ModalWindowOpened());
        // The maximum is in the controllers' own numbering, 4, and not the canvas order 14.
        Assert.Equal(4, f.Manager.GetCurrentMaxSortingOrder());
    }

    /// <summary>
    /// DialogAddFront differs from Dialog in what it does to the dialog beneath: that one is hidden
    /// through its canvas and stays on the stack, so it can return when the front one closes.
    /// </summary>
    [Fact]
    public void A_dialog_in_front_hides_the_dialog_below_until_it_closes_and_then_replays_its_opening()
    {
        using var f = new GuiFixture();
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        Assert.Equal(1, d.Opened);
        var front = f.Manager.Show<DialogB>(DisplayMode.DialogAddFront)!;
        Assert.True(d.IsHidden);
        Assert.False(d.OwnCanvas!.Enabled);
        // One hide call with true has arrived so far; a repeated hide would add a second entry and
        // fail here.
        Assert.Equal([true], d.HideCalls);

        front.Close();
        // Passes if the front dialog is either destroyed or off the stack, so the check does not
        // depend on when the object itself is destroyed.
        Assert.False(front.IsAlive() && f.Manager.Stack.Any(e => e.Controller == front));
        Assert.False(d.IsHidden);
        Assert.True(d.OwnCanvas.Enabled);
        // The count goes from 1 to 2: coming back into view runs the opening again on the same
        // object.
        Assert.Equal(2, d.Opened);
        // The blocker has to follow the stack back down, both in its order and in the dialog it
        // serves; otherwise it would stay tied to the closed one.
        Assert.Equal(d.OwnCanvas.SortOrder - 1, BlockerCanvas(f).SortOrder);
        Assert.Same(d, Blocker(f).DialogController);
    }

    /// <summary>
    /// The first two dialogs take orders 2 and 4, so the third is set up with 6 before the others
    /// go. Its canvas then drops to 12 and the blocker to 11.
    /// </summary>
    [Fact]
    public void A_dialog_that_closes_the_others_ends_up_two_above_the_static_canvas_with_the_blocker_under_it()
    {
        using var f = new GuiFixture();
        var d1 = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var d2 = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        var changes = new List<(GuiControllerBase, bool)>();
        // Registered after the first two shows, so the list holds just what the third show causes.
        f.Manager.OnGuiStackChanged += (c, shown) => changes.Add((c, shown));

        var only = f.Manager.Show<DialogC>(DisplayMode.DialogCloseOthers)!;
        Assert.Equal([only], f.Manager.Stack.Select(e => e.Controller));
        Assert.Equal(GuiScene.StaticOrder + 2, only.OwnCanvas!.SortOrder);
        // The sorting order it was set up with stays; only its canvas is put back.
        Assert.Equal(6, only.SortingOrder);
        Assert.Equal(GuiScene.StaticOrder + 1, BlockerCanvas(f).SortOrder);
        // The order matters to listeners: the closed dialogs are reported from the bottom up, and
        // the new one is reported as shown after them.
        Assert.Equal([(d1, false), (d2, false), (only, true)], changes.Select(c => (c.Item1, c.Item2)).ToList<(GuiControllerBase, bool)>());
        // The closed dialogs are off the stack already, but a frame has to run before their
        // objects count as gone.
        f.Step();
        Assert.False(d1.IsAlive());
        Assert.False(d2.IsAlive());
    }

    /// <summary>
    /// The screen is hidden by shifting its rectangle 5000 units to the right, not by switching its
    /// object off, so closing the dialog must restore the position as well as the flag.
    /// </summary>
    [Fact]
    public void A_dialog_that_hides_the_screen_moves_it_aside_and_closing_it_brings_the_screen_back()
    {
        using var f = new GuiFixture();
        var s = f.Manager.Show<ScreenA>(DisplayMode.Screen)!;
        var d = f.Manager.Show<DialogA>(DisplayMode.DialogHideScreen)!;
        Assert.Equal(new Vector2(5000f, 0f), RectOf(s).AnchoredPosition);
        Assert.True(s.IsHidden);
        Assert.NotNull(f.Manager.ModalObject);

        f.Manager.Close(d, true);
        Assert.Equal(Vector2.Zero, RectOf(s).AnchoredPosition);
        Assert.False(s.IsHidden);
        // Returning counts as a second opening, just as it does for a dialog that was covered by a
        // front one.
        Assert.Equal(2, s.Opened);
        // No dialog is left, so the blocker is removed rather than kept for later.
        Assert.Null(f.Manager.ModalObject);
        Assert.False(f.Manager.ModalWindowOpened());
    }

    /// <summary>
    /// As second dialog it would normally get order 4. Because its canvas does not override
    /// sorting, the manager leaves the canvas at 7 and takes that number over as the controller's
    /// SortingOrder.
    /// </summary>
    [Fact]
    public void A_dialog_that_keeps_its_own_canvas_order_reports_it_as_its_sorting_order()
    {
        using var f = new GuiFixture();
        // The first dialog is there to make the normal order differ from 0 and 2, so a 7 cannot be
        // mistaken for a computed value.
        f.Manager.Show<DialogA>(DisplayMode.Dialog);
        var fixedOrder = f.Manager.Show<FixedOrder>(DisplayMode.Dialog)!;
        Assert.Equal(7, fixedOrder.SortingOrder);
        Assert.Equal(7, fixedOrder.OwnCanvas!.OwnSortOrder);
        Assert.False(fixedOrder.OwnCanvas.OverrideSorting);
        // Its own anchors still place it: it fills the static canvas.
        Assert.Equal(f.Scene.StaticCanvas.CanvasRect.Size, RectOf(fixedOrder).Size);
    }

    /// <summary>
    /// Follows one object through close and reuse. The first creation does not count as a spawn;
    /// closing counts one unspawn and one dispose, and the second show counts the first spawn.
    /// </summary>
    [Fact]
    public void Controllers_fill_the_static_canvas_and_a_kept_one_comes_back_as_the_same_object()
    {
        using var f = new GuiFixture();
        var kept = f.Manager.Show<Kept>(DisplayMode.Dialog)!;
        Assert.Same(f.Scene.StaticCanvas.Transform, kept.Transform.Parent);
        Assert.Equal(f.Scene.StaticCanvas.CanvasRect.Size, RectOf(kept).Size);
        Assert.Equal(0, kept.Spawns);

        kept.Close();
        f.Step();
        // A kept controller is only deactivated on close, so it stays alive where another
        // controller would be gone after this frame.
        Assert.True(kept.IsAlive());
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Equal(1, kept.Unspawns);
        Assert.Equal(1, kept.Disposes);

        // A second show takes the kept object: the template is not loaded again.
        bool built = false;
        // The replacement builder does nothing but set the flag, so a load of the template would
        // show up in the built check below.
        Assets.RegisterTemplate(PathOf<Kept>(), _ => built = true);
        var again = f.Manager.Show<Kept>(DisplayMode.Dialog)!;
        Assert.Same(kept, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(1, again.Spawns);
        Assert.False(built);
        // Registers the test templates again in place of the flag-setting one, because the
        // registration is made through static calls and is not tied to this fixture.
        TestControllers.Register();
    }

    /// <summary>
    /// Here the old and the new screen are one object: the show first puts it away and then takes
    /// it out again. One unspawn and one spawn show that both halves ran, in an order that leaves
    /// it active.
    /// </summary>
    [Fact]
    public void A_kept_screen_shown_again_while_it_is_up_comes_back_once_and_active()
    {
        using var f = new GuiFixture();
        var kept = f.Manager.Show<Kept>(DisplayMode.Screen)!;
        var again = f.Manager.Show<Kept>(DisplayMode.Screen)!;
        // The frame gives any deactivation left over from the closing half a chance to happen,
        // which would leave the screen invisible.
        f.Step();
        Assert.Same(kept, again);
        Assert.Equal([kept], f.Manager.Stack.Select(e => e.Controller));
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (again.Unspawns, again.Spawns));
    }

    /// <summary>
    /// Pairs each DisplayMode value with both failure kinds. The modes are read from the enum, so a
    /// newly added one is covered without a change here.
    /// </summary>
    public static TheoryData<DisplayMode, bool> ShowsWithNothingToShow()
    {
        var data = new TheoryData<DisplayMode, bool>();
        foreach (var mode in Enum.GetValues<DisplayMode>())
        {
            data.Add(mode, false);
            data.Add(mode, true);
        }
        return data;
    }

    /// <summary>A template whose root carries no controller of the type it is named after.</summary>
    public class Rootless : TestControllers.Recording { }

    /// <summary>
    /// A failing show must have no side effects in any mode, including those that close or hide
    /// others. That holds only if the manager gets the new controller before it touches the stack.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowsWithNothingToShow))]
    public void A_show_with_no_template_or_no_controller_on_its_root_returns_none_and_leaves_everything_as_it_was(DisplayMode mode, bool templateWithoutController)
    {
        using var f = new GuiFixture();
        // The builder adds no component, so the template loads but its root has no Rootless
        // controller. Missing covers the other case, where no template is found.
        Assets.RegisterTemplate(PathOf<Rootless>(), _ => { });
        // A persistent layer, a screen and a dialog are all up, so closing, hiding or moving any
        // of them would be noticed.
        var p = f.Manager.Show<Persist>(DisplayMode.Persistent)!;
        var s = f.Manager.Show<ScreenA>(DisplayMode.Screen)!;
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var blocker = f.Manager.ModalObject;
        var stack = f.Manager.Stack.Select(e => e.Controller).ToList();
        int events = 0;
        // Counting starts after the three set-up shows, so an untouched stack means exactly 0
        // events.
        f.Manager.TopChanged += _ => events++;
        f.Manager.OnGuiStackChanged += (_, _) => events++;

        var shown = templateWithoutController ? (GuiControllerBase?)f.Manager.Show<Rootless>(mode) : f.Manager.Show<Missing>(mode);
        // Runs long enough for a closing animation or a delayed destruction to come to light, not
        // just changes made inside the call.
        f.Step(30);

        Assert.Null(shown);
        // The errors are joined to one text because the expected strings are only parts of a
        // message; the plus sign is how .NET writes a nested type's name.
        Assert.Contains(templateWithoutController ? $"Template {PathOf<Rootless>()} has no" : "Couldn't get resource Gui/TestControllers+Missing",
            string.Join("\n", f.Logs.Errors));
        Assert.Equal(stack, f.Manager.Stack.Select(e => e.Controller));
        Assert.All(new GuiControllerBase[] { p, s, d }, c =>
        {
            Assert.True(c.IsAlive());
            Assert.False(c.IsHidden);
            Assert.False(((GuiController)c).IsClosing);
        });
        Assert.Equal(Vector2.Zero, RectOf(s).AnchoredPosition);
        Assert.True(d.OwnCanvas!.Enabled);
        Assert.Same(blocker, f.Manager.ModalObject);
        Assert.Same(d, Blocker(f).DialogController);
        Assert.Equal(0, events);
        // The object built from the faulty template must not stay behind under the static canvas.
        // Its name is turned back into a template path for the comparison.
        Assert.DoesNotContain(f.Scene.StaticCanvas.Transform.Children, c => "Gui/" + c.SceneObject.Name == PathOf<Rootless>());
    }

    /// <summary>
    /// The first Close takes the dialog off the stack, so the second finds nothing to close and
    /// logs a warning instead of throwing.
    /// </summary>
    [Fact]
    public void Closing_a_controller_that_is_not_on_the_stack_only_warns()
    {
        using var f = new GuiFixture();
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        f.Manager.Close(d, false);
        f.Manager.Close(d, false);
        Assert.Contains($"Cannot close screen {typeof(DialogA).FullName}. It's not in the GUI stack", f.Logs.Of(LogType.Warning));
        Assert.Empty(f.Manager.Stack);
    }

    /// <summary>
    /// Eleven shows are one more than the list holds, so the name from round 0 drops out.
    /// </summary>
    [Fact]
    public void The_manager_keeps_the_ten_newest_names_of_its_generic_shows()
    {
        using var f = new GuiFixture();
        Assert.Equal("", f.Manager.LastOpenedGui);
        // The list does not exist until the first show, so a reader has to expect null.
        Assert.Null(f.Manager.OpenedGui);
        for (int i = 0; i < 11; i++)
        {
            if (i % 2 == 0) f.Manager.Show<ScreenA>(DisplayMode.Screen);
            else f.Manager.Show<ScreenB>(DisplayMode.Screen);
        }
        Assert.Equal(10, f.Manager.OpenedGui!.Count);
        Assert.Equal("ScreenA", f.Manager.LastOpenedGui);
        // Newest first: round 10 showed ScreenA and stands at index 0, while round 1 showed
        // ScreenB and stands at index 9.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? "ScreenA" : "ScreenB"), f.Manager.OpenedGui);
        Assert.Contains("Show GUI: ScreenA with mode Screen", f.Logs.Of(LogType.Log));
    }

    /// <summary>
    /// The set-up callback belongs to creation. The second call finds the dialog on the stack, so
    /// the count stays at 1 and nothing is added.
    /// </summary>
    [Fact]
    public void Try_get_or_create_returns_a_controller_on_the_stack_without_running_the_set_up()
    {
        using var f = new GuiFixture();
        int inits = 0;
        var first = f.Manager.TryGetOrCreate<DialogA>(DisplayMode.Dialog, _ => inits++);
        var second = f.Manager.TryGetOrCreate<DialogA>(DisplayMode.Dialog, _ => inits++);
        Assert.Same(first, second);
        Assert.Equal(1, inits);
        Assert.Single(f.Manager.Stack);
        // Lookup accepts a base class or an interface, unlike CloseAllExcept, which compares exact
        // classes.
        Assert.Same(first, f.Manager.TryGet(typeof(Recording)));
        Assert.Same(first, f.Manager.TryGet(typeof(IDisposable)));
        Assert.Equal([first], f.Manager.GetAll<Recording>());
    }

    /// <summary>
    /// Two requests are made before the dialog exists: the waiting one is kept and looked at again
    /// on later frames, the other gives up at once.
    /// </summary>
    [Fact]
    public void A_controller_asked_for_before_it_exists_is_handed_over_on_the_frame_it_is_found()
    {
        using var f = new GuiFixture();
        DialogA? got = null, now = null;
        f.Manager.TryGet<DialogA>(c => got = c, waitForController: true);
        f.Manager.TryGet<DialogA>(c => now = c, waitForController: false);
        f.Step(5);
        Assert.Null(got);
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog);
        // Show does not serve the waiting request itself; the callback comes with the next frame,
        // so callers must not rely on it right after Show.
        Assert.Null(got);
        f.Step();
        Assert.Same(d, got);
        Assert.Null(now);
    }

    /// <summary>
    /// Bulk closing skips both stack events, so listeners hear nothing of it, in contrast to
    /// CloseAllExcept. The blocker still goes, as no dialog is left.
    /// </summary>
    [Fact]
    public void Closing_many_at_once_empties_the_stack_without_follow_up()
    {
        using var f = new GuiFixture();
        var s = f.Manager.Show<ScreenA>(DisplayMode.Screen)!;
        var p = f.Manager.Show<Persist>(DisplayMode.Persistent)!;
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        int events = 0;
        f.Manager.TopChanged += _ => events++;
        f.Manager.OnGuiStackChanged += (_, _) => events++;

        f.Manager.CloseAll(c => c is DialogA or ScreenA);
        Assert.Equal([p], f.Manager.Stack.Select(e => e.Controller));
        Assert.Null(f.Manager.ModalObject);
        Assert.Equal(0, events);
        f.Step();
        Assert.False(s.IsAlive());
        Assert.False(d.IsAlive());

        // Without a filter the persistent layer is closed too.
        f.Manager.CloseAll();
        Assert.Empty(f.Manager.Stack);
        f.Step();
        Assert.False(p.IsAlive());
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The stack is screen, DialogA, DialogB. Closing the first and last leaves DialogA on top, so
    /// TopChanged fires once with it rather than once per closed controller.
    /// </summary>
    [Fact]
    public void Closing_all_but_some_types_reports_each_closed_one_and_the_new_top()
    {
        using var f = new GuiFixture();
        var s = f.Manager.Show<ScreenA>(DisplayMode.Screen)!;
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var e = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        var closed = new List<GuiControllerBase>();
        var tops = new List<GuiControllerBase?>();
        f.Manager.OnGuiStackChanged += (c, shown) => { if (!shown) closed.Add(c); };
        f.Manager.TopChanged += tops.Add;

        f.Manager.CloseAllExcept([typeof(DialogA), typeof(Modal)]);
        Assert.Equal<GuiControllerBase>([s, e], closed);
        Assert.Equal([d], f.Manager.Stack.Select(x => x.Controller));
        Assert.Equal([d], tops);
        // The blocker survives because a dialog remains for it to serve.
        Assert.NotNull(f.Manager.ModalObject);

        // Exact classes count: the base class of DialogA excepts nothing.
        f.Manager.CloseAllExcept([typeof(Recording)]);
        Assert.Empty(f.Manager.Stack);
        Assert.Null(f.Manager.ModalObject);
    }

    /// <summary>
    /// The switch is thrown on all the controllers, not only on the ones to be closed, so the
    /// dialog that stays has its animation off afterwards.
    /// </summary>
    [Fact]
    public void Closing_immediately_switches_every_animation_off_even_of_those_that_stay()
    {
        using var f = new GuiFixture();
        var faded = f.Manager.Show<Faded>(DisplayMode.Screen)!;
        var stays = f.Manager.Show<Animated>(DisplayMode.Dialog)!;
        f.Step(40);
        f.Manager.ImmediatelyCloseAllExcept([typeof(Animated)]);
        Assert.True(faded.AnimationDisabled);
        Assert.True(stays.AnimationDisabled);
        // One frame is enough here, whereas a Faded closed by another screen is still partly
        // visible after two.
        f.Step();
        Assert.False(faded.IsAlive());
        Assert.Equal([stays], f.Manager.Stack.Select(x => x.Controller));
    }

    /// <summary>
    /// Covers three cases: an ordinary dialog closes on an outside tap, a modal one ignores it, and
    /// a dialog on top of the modal one closes alone.
    /// </summary>
    [Fact]
    public void A_tap_on_the_blocker_closes_the_dialog_unless_it_is_modal()
    {
        using var f = new GuiFixture();
        var plain = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        f.Step();
        // The blocker covers the screen outside the dialog's panel.
        f.Host.Tap(new Vector2(40f, 40f));
        Assert.DoesNotContain(f.Manager.Stack, e => e.Controller == plain);

        var modal = f.Manager.Show<ModalDialog>(DisplayMode.Dialog)!;
        f.Step();
        f.Host.Tap(new Vector2(40f, 40f));
        Assert.Equal([modal], f.Manager.Stack.Select(e => e.Controller));

        var bare = f.Manager.Show<Bare>(DisplayMode.Dialog)!;
        Assert.Same(bare, Blocker(f).DialogController);
        // Calls the handler directly, so this case rests on which dialog the blocker is linked to
        // and not on where a tap lands.
        Blocker(f).OnClicked();
        Assert.Equal([modal], f.Manager.Stack.Select(e => e.Controller));
    }
}
