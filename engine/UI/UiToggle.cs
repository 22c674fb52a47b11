using R3;

namespace Engine.UI;

/// <summary>A control that switches on and off when clicked, showing <see cref="Checkmark"/> while on.</summary>
public sealed class UiToggle : UiControl, IClickReceiver
{
    private bool _isOn;
    [NonSerialized] private readonly Subject<bool> _changed = new();

    /// <summary>The graphic shown while on (hidden while off).</summary>
    public UiGraphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _changed.OnNext(value);
        }
    }

    public Observable<bool> ValueChanged => _changed;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark.IsAlive()) Checkmark.Enabled = value;
    }

    public void OnClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Checkmark.IsAlive()) Checkmark.Enabled = _isOn;
    }

    protected override void OnDestroy() => _changed.Dispose();
}
