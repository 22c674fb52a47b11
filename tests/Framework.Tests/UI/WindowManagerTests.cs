/*
 * Checks how the window manager creates windows from templates, registers their contracts, and
 * keeps the stack that decides which one is shown. A test registers templates with a
 * WindowFixture, optionally configuring them, then calls Start, and from there drives windows
 * through the commands on their contracts. Results are read from the manager's stack (top first),
 * window states and canvas alpha. The contract registries and the Journal of lifecycle events are
 * static, so tests clear the Journal when earlier events would blur the one step they examine.
 */
using Engine;
using R3;
using TestSupport;
using Xunit;
using Zanthope.Common;
using ModuleRegistry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

public class WindowManagerTests
{
    [Fact]
    public void Start_up_creates_the_first_folder_registers_CUI_and_then_creates_the_second_folder()
    {
        using var f = new WindowFixture();
        using var log = new LogCapture();
        // Registered out of path order: each folder is created in ordinal order of the template paths.
        f.Window<WinB>("Windows/UIB");
        // Templates must be registered before Start, which creates the windows from them.
        f.Window<WinA>("Windows/UIA");
        f.Window<WinLate>("Windows2/UILate");

        var seenAtCui = new List<string>();
        // Subscribed before Start so that the callback runs at the moment CUI registers; it
        // records which contracts can be resolved just then.
        ModuleRegistry.All.ResolveAsync<CUI>().Subscribe(_ =>
        {
            seenAtCui.Add(UIManagerX.Windows.Resolve<CWinA>() != null ? "A" : "-");
            seenAtCui.Add(UIManagerX.Windows.Resolve<CWinB>() != null ? "B" : "-");
            seenAtCui.Add(UIManagerX.Windows.Resolve<CWinLate>() != null ? "Late" : "-");
        });
        var m = f.Start();

        // Both windows of the first folder are there, but the one from Windows2 is not, so code
        // that waits for CUI cannot count on second-folder windows yet.
        Assert.Equal(["A", "B", "-"], seenAtCui);
        Assert.NotNull(UIManagerX.Windows.Resolve<CWinLate>());
        Assert.Equal(["UIA", "UIB", "UILate"], m.AllLoadedWindows.Select(w => w.Name));
        Assert.All(m.AllLoadedWindows, w => Assert.Same(m.Transform, w.Transform.Parent));
        // The zone holds the same windows in the same order as the manager's own list.
        Assert.Equal([m.AllLoadedWindows[0], m.AllLoadedWindows[1], m.AllLoadedWindows[2]], f.Zone.Windows);
        Assert.Contains("UIManagerX successfully inited", log.Of(LogType.Log));
        // The enable inside instantiation comes before the manager's set-up and does nothing: each window
        // has its zone loaded exactly once, and the closed ones are hidden.
        Assert.Equal(["UIA.ZoneLoaded"], Journal.Of("UIA"));
        Assert.All(m.AllLoadedWindows, w => Assert.Equal(0f, w.CanvasGroup!.Alpha));
        // The contract leads back to the scene object of the window that registered it.
        Assert.Same(m.AllLoadedWindows[0].SceneObject, UIManagerX.Windows.Resolve<CWinA>()!.Target);
    }

    [Fact]
    public void A_window_without_its_own_contract_stops_start_up_before_CUI_registers()
    {
        using var f = new WindowFixture();
        using var log = new LogCapture();
        f.Window<WinA>("Windows/UIA");
        f.Window<WinWithoutContract>("Windows/UIBroken");
        f.Start();
        // The failure is logged as an exception instead of escaping from Start, which is why the
        // test reads the log.
        Assert.Contains("InvalidOperationException: UIBaseX.GetContract must be overriden! UIBroken", log.Of(LogType.Exception));
        // CUI stays unregistered, so whoever waits for it is never told that the UI is ready after
        // a failed start.
        Assert.Null(ModuleRegistry.All.Resolve<CUI>());
    }

    [Fact]
    public void Windows_open_on_start_in_zone_order_and_opening_one_hides_the_other_silently()
    {
        using var f = new WindowFixture();
        f.Window<WinA>("Windows/UIA", w => w.IsEnabledOnStart = true);
        f.Window<WinB>("Windows/UIB", w => w.IsEnabledOnStart = true);
        f.Window<WinC>("Windows/UIC", w => { w.IsEnabledOnStart = true; w.AlwaysOpened = true; });
        f.Window<WinD>("Windows/UID", w => w.IsEnabledOnStart = true);
        var m = f.Start();
        var (a, b, c, d) = (m.AllLoadedWindows[0], m.AllLoadedWindows[1], m.AllLoadedWindows[2], m.AllLoadedWindows[3]);

        // Windows open in the order UIA to UID and each is pushed on top, so the last one created
        // ends up first.
        Assert.Equal([d, c, b, a], m.StackWindows);
        Assert.Same(d, ModuleRegistry.All.Resolve<CUI>()!.CurrentWindow.Value);
        // A window covered by the next one goes through its hide events too, yet keeps its place
        // in the stack.
        Assert.Equal(["UIA.ZoneLoaded", "UIA.ShowBegin", "UIA.ShowEnd", "UIA.HideBegin", "UIA.HideEnd"], Journal.Of("UIA"));
        Assert.Equal(VisibilityState.Closed, a.State);
        Assert.Equal(0f, a.CanvasGroup!.Alpha);
        // The always-opened window stays visible under a silent hide; an explicit hide still hides it.
        Assert.Equal(VisibilityState.Closed, c.State);
        // State and visibility part ways here: the window counts as closed while its alpha stays
        // at 1, so alpha cannot be inferred from State.
        Assert.Equal(1f, c.CanvasGroup!.Alpha);
        WindowFixture.Window<CWinC>().Hide.Execute();
        Assert.Equal(0f, c.CanvasGroup.Alpha);
        // Hide touches the window alone; only closing takes an entry off the stack.
        Assert.Equal([d, c, b, a], m.StackWindows);
        Assert.Equal(VisibilityState.Opened, d.State);
        Assert.True(d.CanvasGroup!.BlocksTouches && d.CanvasGroup.Interactable);
        // At start each window takes its sort order as its drawing position after opening; a window opened
        // later is moved to the front.
        Assert.Equal(0, d.Transform.GetSiblingIndex());
        WindowFixture.Window<CWinA>().Open.Execute();
        // The last child index is the front, since later siblings draw over earlier ones.
        Assert.Equal(m.Transform.ChildCount - 1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Closing_pops_the_top_entry_whichever_window_closes_and_shows_the_one_beneath()
    {
        using var f = new WindowFixture();
        using var log = new LogCapture();
        f.Window<WinA>("Windows/UIA");
        f.Window<WinB>("Windows/UIB");
        f.Window<WinC>("Windows/UIC");
        var m = f.Start();
        var (a, b, c) = (m.AllLoadedWindows[0], m.AllLoadedWindows[1], m.AllLoadedWindows[2]);

        WindowFixture.Window<CWinA>().Open.Execute();
        WindowFixture.Window<CWinB>().Open.Execute();
        WindowFixture.Window<CWinB>().Open.Execute();
        // Opening a window that is already on top pushes a second entry instead of being ignored,
        // so one window can fill several places.
        Assert.Equal([b, b, a], m.StackWindows);
        Journal.Entries.Clear();
        WindowFixture.Window<CWinB>().Close.Execute();
        Assert.Equal([b, a], m.StackWindows);
        Assert.Equal(VisibilityState.Opened, b.State);
        // The entry beneath is the same window, so B is hidden and at once shown again and ends up
        // open.
        Assert.Equal(["UIB.HideBegin", "UIB.HideEnd", "UIB.ShowBegin", "UIB.ShowEnd"], Journal.Entries);

        WindowFixture.Window<CWinC>().Open.Execute();
        // Closing a window that is not on top still removes the top entry.
        WindowFixture.Window<CWinA>().Close.Execute();
        // The stack was C, B, A: closing A removes C from the top, and A's own entry stays where
        // it was.
        Assert.Equal([b, a], m.StackWindows);
        Assert.Equal(VisibilityState.Opened, b.State);
        Assert.Same(b, ModuleRegistry.All.Resolve<CUI>()!.CurrentWindow.Value);

        // Back acts on the current top, here B, leaving A to be shown.
        ModuleRegistry.All.Resolve<CUI>()!.Back.Execute();
        Assert.Equal([a], m.StackWindows);
        Assert.Equal(VisibilityState.Opened, a.State);
        Assert.Equal(VisibilityState.Closed, b.State);

        // The last window: the stack empties, nothing is shown, the current window stays as it was.
        ModuleRegistry.All.Resolve<CUI>()!.Back.Execute();
        // Removing the last entry is allowed; the missing successor is reported as an error and
        // not thrown.
        Assert.Empty(m.StackWindows);
        Assert.Equal(VisibilityState.Closed, a.State);
        Assert.Contains("[UIManagerX] Trying to open window with empty stack", log.Errors);
        Assert.Same(a, m.CurrentWindowForTests);
        // With nothing left to pop, closing logs its own message and leaves the window closed.
        WindowFixture.Window<CWinC>().Close.Execute();
        Assert.Contains("[UIManagerX] Trying to close window with empty stack", log.Errors);
        Assert.Equal(VisibilityState.Closed, c.State);
    }

    [Fact]
    public void Back_before_any_window_opened_does_nothing()
    {
        using var f = new WindowFixture();
        using var log = new LogCapture();
        f.Window<WinA>("Windows/UIA");
        var m = f.Start();
        ModuleRegistry.All.Resolve<CUI>()!.Back.Execute();
        Assert.Empty(m.StackWindows);
        // Back on a manager that has opened nothing is silent, unlike Close on an emptied stack,
        // which logs an error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_root_window_empties_the_stack_and_still_hides_the_previous_window()
    {
        using var f = new WindowFixture();
        f.Window<WinA>("Windows/UIA");
        f.Window<WinB>("Windows/UIB");
        f.Window<WinC>("Windows/UIC", w => w.RootWindow = true);
        var m = f.Start();
        var (b, c) = (m.AllLoadedWindows[1], m.AllLoadedWindows[2]);
        WindowFixture.Window<CWinA>().Open.Execute();
        WindowFixture.Window<CWinB>().Open.Execute();
        Journal.Entries.Clear();
        WindowFixture.Window<CWinC>().Open.Execute();
        // Opening the root window drops the entries for A and B, so there is nothing left to go
        // back to.
        Assert.Equal([c], m.StackWindows);
        // The previous window has to be hidden even though its stack entry is gone; otherwise it
        // would stay visible beneath the root window.
        Assert.Equal(["UIB.HideBegin", "UIB.HideEnd"], Journal.Of("UIB"));
        Assert.Equal(VisibilityState.Closed, b.State);
    }

    /// <summary>
    /// The stack before closing is D, C, B, A. Closing removes D, then the skip count applies: 1
    /// also removes C, 2 removes C and B, and 5 would remove everything but stops at A.
    /// </summary>
    public static TheoryData<int, string[]> SkipCounts => new()
    {
        // skip count with three windows under the closing one, and the stack after it closes (top first)
        { 1, ["UIB", "UIA"] },
        { 2, ["UIA"] },
        { 5, ["UIA"] },
    };

    [Theory]
    [MemberData(nameof(SkipCounts))]
    public void Closing_a_skipping_window_removes_that_many_further_entries_but_never_the_last(int skipCount, string[] after)
    {
        using var f = new WindowFixture();
        f.Window<WinA>("Windows/UIA");
        f.Window<WinB>("Windows/UIB");
        f.Window<WinC>("Windows/UIC");
        // Skipping belongs to the window being closed, so only D is configured for it.
        f.Window<WinD>("Windows/UID", w => { w.ShouldSkipOnBack = true; w.SkipCount = skipCount; });
        var m = f.Start();
        WindowFixture.Window<CWinA>().Open.Execute();
        WindowFixture.Window<CWinB>().Open.Execute();
        WindowFixture.Window<CWinC>().Open.Execute();
        WindowFixture.Window<CWinD>().Open.Execute();
        // Drops the events from the four openings, so that any Show entry found later comes from
        // the close.
        Journal.Entries.Clear();
        WindowFixture.Window<CWinD>().Close.Execute();
        Assert.Equal(after, m.StackWindows.Select(w => w.Name));
        // Only the window now on top is shown again.
        Assert.Equal([after[0] + ".ShowBegin", after[0] + ".ShowEnd"], Journal.Entries.Where(e => e.Contains("Show")));
        Assert.Equal(VisibilityState.Opened, m.StackWindows.First().State);
    }

    [Fact]
    public void Closing_a_window_that_skips_until_a_class_pops_until_a_window_of_that_class_is_on_top()
    {
        using var f = new WindowFixture();
        var menu = f.Window<WinA>("Windows/UIA");
        f.Window<WinB>("Windows/UIB");
        f.Window<WinC>("Windows/UIC");
        // The target is given as a component on another window's template.
        f.Window<WinD>("Windows/UID", w => { w.ShouldSkipOnBack = true; w.SkipUntilForInit = menu.Get<WinA>(); });
        var m = f.Start();
        // Start-up turns that component into its class, so any instance of WinA on the stack can
        // match, whichever entry it is.
        Assert.Equal(typeof(WinA), m.AllLoadedWindows[3].SkipUntil);
        WindowFixture.Window<CWinB>().Open.Execute();
        WindowFixture.Window<CWinA>().Open.Execute();
        WindowFixture.Window<CWinB>().Open.Execute();
        WindowFixture.Window<CWinC>().Open.Execute();
        WindowFixture.Window<CWinD>().Open.Execute();
        WindowFixture.Window<CWinD>().Close.Execute();
        // From D, C, B, A, B the close removes D, then C and B, and stops at the first WinA; the
        // older B beneath is untouched.
        Assert.Equal(["UIA", "UIB"], m.StackWindows.Select(w => w.Name));

        // No window of that class left: popping stops at the last entry.
        WindowFixture.Window<CWinA>().Close.Execute();
        WindowFixture.Window<CWinC>().Open.Execute();
        WindowFixture.Window<CWinD>().Open.Execute();
        WindowFixture.Window<CWinD>().Close.Execute();
        // Closing A left B alone, then C and D went on top. Closing D removes D and C, finds no
        // WinA, and keeps B so that a window can still be shown.
        Assert.Equal(["UIB"], m.StackWindows.Select(w => w.Name));
    }

    [Fact]
    public void Disabling_a_window_unregisters_its_contract_and_disabling_the_manager_keeps_CUI()
    {
        using var f = new WindowFixture();
        f.Window<WinA>("Windows/UIA", w => w.IsEnabledOnStart = true);
        var m = f.Start();
        var a = m.AllLoadedWindows[0];
        // Deactivating the window's object is enough to withdraw its contract; no close command is
        // involved.
        a.SceneObject.SetActive(false);
        Assert.Null(UIManagerX.Windows.Resolve<CWinA>());
        Assert.Equal("UIA.ZoneUnloaded", Journal.Entries[^1]);
        m.SceneObject.SetActive(false);
        // A disabled manager releases the zone's window list and clears its stack, while CUI stays
        // resolvable, so a holder of CUI may outlive the windows behind it.
        Assert.Null(f.Zone.Windows);
        Assert.Empty(m.StackWindows);
        Assert.NotNull(ModuleRegistry.All.Resolve<CUI>());
    }
}
