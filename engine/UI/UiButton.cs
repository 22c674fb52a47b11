using R3;

namespace Engine.UI;

/// <summary>
/// A control that clicks: a press and release over it (without a drag in between) while it is interactable
/// runs the before-click listeners, then delivers a click on <see cref="Clicked"/>. Derived buttons can
/// override the pointer steps (press, release, exit, click).
/// </summary>
public class UiButton : UiControl, IClickReceiver
{
    [NonSerialized] private readonly Command<Unit> _clicked = new();
    [NonSerialized] private readonly List<Action> _beforeClick = new();

    /// <summary>One value per click, in subscription order.</summary>
    public Observable<Unit> Clicked => _clicked;

    /// <summary>Adds a listener that runs before every click's subscribers.</summary>
    public void AddBeforeClick(Action listener) => _beforeClick.Add(listener);

    public void RemoveBeforeClick(Action listener) => _beforeClick.Remove(listener);

    public virtual void OnClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        Click();
    }

    /// <summary>Clicks the button as the pointer would (before-click listeners, then the click stream).</summary>
    public void Click()
    {
        var snapshot = _beforeClick.Count == 0 ? null : _beforeClick.ToArray();
        if (snapshot != null)
            foreach (var a in snapshot)
            {
                try { a(); }
                catch (Exception ex) { Log.Exception(ex, this); }
            }
        _clicked.Execute(Unit.Default);
    }

    protected override void OnDestroy() => _clicked.Dispose();
}
