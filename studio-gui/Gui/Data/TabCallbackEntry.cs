/*
 * Pairs a tab with an action that DialogTabsManager invokes on selection; Callback stays null
 * until Awake has bound the method.
 */
using Engine;
using Quorvel.Gui.Controllers.Elements;

namespace Quorvel.Gui.Data;

/// <summary>A tab and the action its selection runs.</summary>
[Serializable]
public class TabCallbackEntry
{
    public DialogTab? Tab;
    public ActionEntry? _callback;

    public TabCallbackEntry()
    {
    }

    public TabCallbackEntry(DialogTab? tab, ActionEntry? callback)
    {
        Tab = tab;
        _callback = callback;
    }

    public Action? Callback => _callback?.Action;

    public void Awake() => _callback?.Awake();

    /// <summary>
    /// The copied action starts unbound, so the copy needs its own Awake.
    /// </summary>
    public TabCallbackEntry MapTo(CloneMap map) => new(Tab == null ? null : map.Map(Tab), _callback?.MapTo(map));
}
