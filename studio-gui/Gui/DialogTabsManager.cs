using Engine;
using Quorvel.Gui.Controllers.Elements;
using Quorvel.Gui.Data;
using R3;

namespace Quorvel.Gui;

/// <summary>
/// A row of tab buttons of which one is selected; selecting a tab runs the action its entry names. Each
/// tab's button selects that tab.
/// </summary>
public class DialogTabsManager : Component
{
    public List<TabCallbackEntry> _tabCallbacks = new();
    [NonSerialized] private int _selectedTabIndx = -1;

    public int SelectedTab => _selectedTabIndx;

    public IEnumerable<DialogTab?> Tabs => _tabCallbacks.Select(e => e.Tab);

    protected override void OnCloned(CloneMap map)
    {
        // The entries are plain records: a copy gets its own, pointing at its own tabs and targets.
        _tabCallbacks = _tabCallbacks.Select(e => e.MapTo(map)).ToList();
    }

    protected override void OnWake()
    {
        foreach (var entry in _tabCallbacks) entry.Awake();
        // The tab buttons' click binding of the template.
        foreach (var entry in _tabCallbacks)
        {
            var tab = entry.Tab;
            if (tab?.Button == null) continue;
            tab.Button.Clicked.Subscribe(_ => OnTabSelected(tab.SceneObject)).AddTo(this);
        }
    }

    public void Init(int tabIndx)
    {
        _selectedTabIndx = -1;
        if (_tabCallbacks == null || tabIndx < 0 || tabIndx >= _tabCallbacks.Count) return;
        if (_tabCallbacks[tabIndx].Tab is { } tab) OnTabSelected(tab.SceneObject);
    }

    /// <summary>Selects the tab whose scene object this is; anything else deselects every tab and runs nothing.</summary>
    public void OnTabSelected(object? selectedTabObj)
    {
        var obj = selectedTabObj as SceneObject;
        int noted = -1;
        for (int i = 0; i < _tabCallbacks.Count; i++)
        {
            var tab = _tabCallbacks[i].Tab;
            if (tab == null) continue;
            if (obj != null && ReferenceEquals(tab.SceneObject, obj))
            {
                if (tab.Button != null) tab.Button.Interactable = false;
                noted = i;
            }
            else if (tab.Button != null)
            {
                tab.Button.Interactable = tab.Enabled;
            }
        }
        if (noted == _selectedTabIndx) return;
        foreach (var entry in _tabCallbacks)
            if (entry.Tab != null) entry.Tab.Selected = obj != null && ReferenceEquals(entry.Tab.SceneObject, obj);
        _selectedTabIndx = noted;
        if (noted >= 0) _tabCallbacks[noted].Callback?.Invoke();
    }
}
