using R3;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters append, Backspace removes the last one,
/// Return (or a press elsewhere) ends the edit. The caret stands at the end and blinks while focused. The
/// placeholder shows while the text is empty.
/// </summary>
public sealed class UiInputField : UiControl, IClickReceiver
{
    private string _text = "";
    [NonSerialized] private readonly Subject<string> _valueChanged = new();
    [NonSerialized] private readonly Subject<string> _endEdit = new();
    [NonSerialized] private bool _focused;
    [NonSerialized] private int _focusFrame = -1;
    [NonSerialized] private float _blinkStart;

    /// <summary>The text component that shows the entry.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_text == value) return;
            _text = value;
            Refresh();
            _valueChanged.OnNext(value);
        }
    }

    public bool IsFocused => _focused;
    public Observable<string> ValueChanged => _valueChanged;
    /// <summary>The text when an edit ends (Return, a press elsewhere, or <see cref="Blur"/>).</summary>
    public Observable<string> EndEdit => _endEdit;

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _focusFrame = Clock.FrameCount;
        _blinkStart = Clock.UnscaledTime;
        Refresh();
    }

    /// <summary>Moves the caret to the end of the text (the only place it stands).</summary>
    public void MoveTextEnd() => _blinkStart = Clock.UnscaledTime;

    /// <summary>Ends the edit and reports it.</summary>
    public void Blur()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        _endEdit.OnNext(_text);
    }

    public void OnClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (!_focused) Focus();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) Blur();
    }

    protected override void OnDestroy()
    {
        _valueChanged.Dispose();
        _endEdit.Dispose();
    }

    protected override void OnUpdate()
    {
        if (!_focused) return;
        // A press outside the field ends the edit; the press that focused it does not count.
        if (Input.PointerDown && Clock.FrameCount != _focusFrame && Transform is UiRect rect
            && !rect.ContainsScreenPoint(Input.PointerPosition, GetComponentInParent<Canvas>()?.EventCamera))
        {
            Blur();
            return;
        }
        string typed = Input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(_text);
            foreach (char c in typed)
                if (!char.IsControl(c)) sb.Append(c);
            Text = sb.ToString();
            _blinkStart = Clock.UnscaledTime;
        }
        if (Input.KeyDown(Key.Backspace) && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
            Text = _text[..^cut];
            _blinkStart = Clock.UnscaledTime;
        }
        if (Input.KeyDown(Key.Return))
        {
            Blur();
            return;
        }
        if (TextComponent.IsAlive())
            TextComponent.CaretVisible = (Clock.UnscaledTime - _blinkStart) % 1f < 0.5f;
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent.Text = _text;
            TextComponent.CaretVisible = _focused;
        }
        if (Placeholder.IsAlive()) Placeholder.Enabled = _text.Length == 0 && !_focused;
    }
}
