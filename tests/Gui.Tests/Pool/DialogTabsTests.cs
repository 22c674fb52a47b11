/*
 * Covers the tab row of a dialog: DialogTabsManager selects one DialogTab at a time and runs the
 * action stored for it. BuildRow assembles a dormant row of three tabs whose actions name methods
 * of Pages, and Make instantiates it as a template under a canvas and runs one frame. Tests then
 * select tabs through Init, OnTabSelected or a tap, and read the effect from Pages.Shown and from
 * the tabs' views and buttons. Make hands its host to the caller, who has to dispose it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui;
using Quorvel.Gui.Controllers.Elements;
using Quorvel.Gui.Data;
using Quorvel.Utils.GuiEffect;
using TestSupport;
using Xunit;

namespace Gui.Tests.Pool;

public class DialogTabsTests
{
    /// <summary>
    /// Stands in for the dialog's pages and records which action ran and in what order. Two of the
    /// methods are private on purpose of the check: an action finds its method by name whatever its
    /// visibility.
    /// </summary>
    public class Pages : Component
    {
        [NonSerialized] public readonly List<string> Shown = new();
        private void ShowGuns() => Shown.Add("guns");
        private void ShowClothes() => Shown.Add("clothes");
        public void ShowTalents() => Shown.Add("talents");
    }

    /// <summary>
    /// The position is the tab index, and the strings must match the method names in Pages, as
    /// nothing but the name links them.
    /// </summary>
    private static readonly string[] Methods = ["ShowGuns", "ShowClothes", "ShowTalents"];

    private static SceneObject Ui(string name, Transform? parent, bool dormant = false) =>
        SceneObject.Create(name, parent, o => new UiRect(o), dormant);

    // A template of a tab row, so the copy's entries must point at the copy's own tabs and pages.
    private static Template TabRow(string? badMethod = null) => new("Tests/TabRow", BuildRow(badMethod));

    private static SceneObject BuildRow(string? badMethod)
    {
        // Built dormant because it serves as a template; the working row is the copy made in Make.
        var root = Ui("Row", null, dormant: true);
        var pages = root.AddComponent<Pages>();
        var manager = root.AddComponent<DialogTabsManager>();
        for (int i = 0; i < 3; i++)
        {
            // The tabs are 200 wide and centred at -250, 0 and 250, which leaves gaps of 50, so a
            // tap on one cannot hit its neighbour.
            var tabObj = Ui("Tab" + i, root.Transform);
            ((UiRect)tabObj.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-250 + i * 250, 0), new Vector2(200, 100));
            tabObj.AddComponent<UiImage>();
            var tab = tabObj.AddComponent<DialogTab>();
            tab._id = "tab" + i;
            tab._button = tabObj.AddComponent<UiButton>();
            tab._selectedView = Ui("Selected", tabObj.Transform);
            // The views lie over the tab's own image, so they must not catch the touch meant for
            // the button.
            tab._selectedView.AddComponent<UiImage>().RaycastTarget = false;
            tab._deselectedView = Ui("Deselected", tabObj.Transform);
            tab._deselectedView.AddComponent<UiImage>().RaycastTarget = false;
            // A bad name replaces only the third action, leaving the first two valid.
            string method = i == 2 && badMethod != null ? badMethod : Methods[i];
            manager._tabCallbacks.Add(new TabCallbackEntry(tab, new ActionEntry(root, method, pages)));
        }
        return root;
    }

    private static (HeadlessHost Host, DialogTabsManager Manager, Pages Pages, DialogTab[] Tabs) Make(string? badMethod = null)
    {
        var host = new HeadlessHost();
        new SceneObject("GuiEffect").AddComponent<GuiEffect>();
        var canvas = Ui("Canvas", null);
        canvas.AddComponent<Canvas>();
        var row = TabRow(badMethod).Instantiate(canvas.Transform);
        var manager = row.GetComponent<DialogTabsManager>()!;
        host.Step();
        return (host, manager, row.GetComponent<Pages>()!, manager.Tabs.Select(t => t!).ToArray());
    }

    [Fact]
    public void Initialising_selects_the_tab_runs_its_action_and_only_the_other_buttons_stay_pressable()
    {
        var (host, m, pages, tabs) = Make();
        using var _ = host;
        // The tabs come from the manager's entries, so this shows that copying redirected them to
        // the new row instead of leaving them on the template.
        Assert.All(tabs, t => Assert.Same(m.SceneObject, t.SceneObject.Transform.Parent!.SceneObject));
        m.Init(1);
        Assert.Equal(1, m.SelectedTab);
        Assert.Equal(["clothes"], pages.Shown);
        Assert.Equal([false, true, false], tabs.Select(t => t.Selected));
        // The selected tab's button is switched off, which keeps it from being pressed again.
        Assert.Equal([true, false, true], tabs.Select(t => t.Button!.Interactable));
        Assert.True(tabs[1]._selectedView!.ActiveSelf);
        Assert.False(tabs[1]._deselectedView!.ActiveSelf);

        // Selecting it again runs nothing and changes no view.
        tabs[0].Button!.Interactable = false;
        m.OnTabSelected(tabs[1].SceneObject);
        Assert.Equal(["clothes"], pages.Shown);
        Assert.True(tabs[0].Button!.Interactable);

        host.TapUi("Canvas/Row(Clone)/Tab2");
        Assert.Equal(2, m.SelectedTab);
        Assert.Equal(["clothes", "talents"], pages.Shown);
    }

    /// <summary>
    /// Disabling a tab does not move the selection elsewhere: SelectedTab keeps pointing at 0
    /// although that tab now shows as deselected.
    /// </summary>
    [Fact]
    public void Disabling_the_selected_tab_deselects_and_greys_it_but_the_selection_index_stays()
    {
        var (host, m, pages, tabs) = Make();
        using var _ = host;
        m.Init(0);
        tabs[0].Enabled = false;
        Assert.False(tabs[0].Selected);
        Assert.False(tabs[0].Button!.Interactable);
        Assert.Equal(0, m.SelectedTab);
        var grey = tabs[0]._deselectedView!.GetComponent<UiImage>()!;
        Assert.True(grey.Desaturation > 0.5f);

        m.OnTabSelected(tabs[1].SceneObject);
        // Selecting another tab normally makes the rest pressable, but a disabled tab is left out
        // until it is enabled again.
        Assert.False(tabs[0].Button!.Interactable);
        tabs[0].Enabled = true;
        Assert.Equal(0f, grey.Desaturation);
        Assert.True(tabs[0].Button!.Interactable);
        Assert.Equal(["guns", "clothes"], pages.Shown);
    }

    [Fact]
    public void Something_that_is_no_tab_deselects_them_all_and_runs_nothing()
    {
        var (host, m, pages, tabs) = Make();
        using var _ = host;
        m.Init(0);
        m.OnTabSelected("not a scene object");
        Assert.Equal(-1, m.SelectedTab);
        Assert.All(tabs, t => Assert.False(t.Selected));
        Assert.All(tabs, t => Assert.True(t.Button!.Interactable));
        Assert.Equal(["guns"], pages.Shown);
        // There are only three tabs, so index 7 selects nothing and gives -1, just like an
        // argument that is no tab.
        m.Init(7);
        Assert.Equal(-1, m.SelectedTab);
    }

    [Fact]
    public void An_action_naming_no_parameterless_method_is_reported_and_does_nothing()
    {
        // Capturing has to start before Make, because the bad action is reported while the row is
        // set up, before any tab is selected.
        using var logs = new LogCapture();
        var (host, m, pages, _) = Make(badMethod: "Missing");
        using var __ = host;
        Assert.Contains(logs.Errors, e => e.Contains("Action Missing is not a parameterless method of", StringComparison.Ordinal));
        m.Init(2);
        // The tab is selected all the same; only its action has no effect.
        Assert.Equal(2, m.SelectedTab);
        Assert.Empty(pages.Shown);
    }
}
