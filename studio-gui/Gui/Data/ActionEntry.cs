using Engine;
using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.Gui.Data;

/// <summary>
/// An action chosen in a template: a parameterless method, by name, of a component (or of the target
/// itself), bound when its owner wakes. A name that binds to nothing is reported and leaves no action.
/// </summary>
[Serializable]
public class ActionEntry
{
    public object? _target;
    public string? _method;
    public List<string> _candidates = new();
    public object? _component;
    [NonSerialized] private Action? _action;

    public ActionEntry()
    {
    }

    public ActionEntry(object? target, string? method, object? component = null)
    {
        _target = target;
        _method = method;
        _component = component;
    }

    public Action? Action => _action;

    public void Awake()
    {
        var owner = _component ?? _target;
        _action = MethodBinder.TryBind(owner, _method);
        if (_action == null && owner != null && !string.IsNullOrEmpty(_method))
            QuorvelLog.LogErrorFormat("Action {0} is not a parameterless method of {1}", _method, owner.GetType().FullName);
    }

    /// <summary>The same entry with its scene references moved to their copies (a cloned template's).</summary>
    public ActionEntry MapTo(CloneMap map) =>
        new(Map(_target, map), _method, Map(_component, map)) { _candidates = new List<string>(_candidates) };

    private static object? Map(object? o, CloneMap map) => o == null ? null : map.Map(o);
}
