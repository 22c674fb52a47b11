namespace Engine.UI;

/// <summary>
/// Base of the pointer-driven controls (buttons, toggles, scrollbars, input fields). A control works only
/// while it is <see cref="Interactable"/>, its component is enabled and every group above it allows
/// interaction; its graphic shows a pressed tint while pressed and a disabled tint while it cannot work.
/// The pointer steps are virtual so a control can extend or replace them.
/// </summary>
public abstract class UiControl : Component, IPressReceiver, IReleaseReceiver, IEnterReceiver, IExitReceiver
{
    private bool _interactable = true;
    private UiGraphic? _target;
    private ControlColors _colors = ControlColors.Default;
    [NonSerialized] private bool _pointerDown;
    [NonSerialized] private bool _pointerInside;
    [NonSerialized] private bool _groupsAllow = true;
    [NonSerialized] private Color _fadeFrom = Color.White;
    [NonSerialized] private Color _fadeTo = Color.White;
    [NonSerialized] private float _fadeTime;
    [NonSerialized] internal bool Fading;

    /// <summary>Whether the control works (independent of the component's enabled flag).</summary>
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; UpdateVisual(false); } }
    }

    /// <summary>The graphic that shows the state tints (the object's own graphic when unset).</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = GetComponent<UiGraphic>();
        set { _target = value; UpdateVisual(true); }
    }

    public ControlColors Colors
    {
        get => _colors;
        set { _colors = value; UpdateVisual(true); }
    }

    /// <summary>Seconds (real time) a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>True while the pointer is down on the control and over it.</summary>
    public bool IsPressed => _pointerDown && _pointerInside;

    /// <summary>Interactable, enabled and allowed by every group above.</summary>
    public bool IsInteractable() => _interactable && Running && UiGroup.AllowsInteraction(SceneObject);

    public virtual void OnPress(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
        UpdateVisual(false);
    }

    public virtual void OnRelease(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        _pointerDown = false;
        UpdateVisual(false);
    }

    public virtual void OnEnter(PointerEvent e)
    {
        _pointerInside = true;
        UpdateVisual(false);
    }

    public virtual void OnExit(PointerEvent e)
    {
        _pointerInside = false;
        UpdateVisual(false);
    }

    protected override void OnEnable()
    {
        _groupsAllow = UiGroup.AllowsInteraction(SceneObject);
        UpdateVisual(true);
    }

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        Fading = false;
        var g = TargetGraphic;
        if (g != null) g.Tint = _colors.Normal;
    }

    /// <summary>Told by the canvas each drawn frame whether the groups above allow interaction.</summary>
    internal void SyncGroups(bool groupsAllow)
    {
        if (groupsAllow == _groupsAllow) return;
        _groupsAllow = groupsAllow;
        UpdateVisual(false);
    }

    private Color StateColor()
    {
        if (!_interactable || !_groupsAllow) return _colors.Disabled;
        return IsPressed ? _colors.Pressed : _colors.Normal;
    }

    /// <summary>Moves the graphic's tint to the current state's colour, at once or over the fade time.</summary>
    protected void UpdateVisual(bool instant)
    {
        if (_owner == null) return;
        var g = TargetGraphic;
        if (g == null) return;
        var target = StateColor();
        if (instant || FadeDuration <= 0f || !Running)
        {
            Fading = false;
            g.Tint = target;
            return;
        }
        if (target == _fadeTo && Fading) return;
        _fadeFrom = g.Tint;
        _fadeTo = target;
        _fadeTime = 0f;
        if (!Fading)
        {
            Fading = true;
            UiSystem.Current.AddFade(this);
        }
    }

    /// <summary>Advances the tint fade; false once it is done.</summary>
    internal bool StepFade(float dt)
    {
        var g = TargetGraphic;
        if (g == null || !Fading) return Fading = false;
        _fadeTime += dt;
        float t = Maths.Clamp01(_fadeTime / MathF.Max(FadeDuration, 1e-4f));
        g.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) Fading = false;
        return Fading;
    }
}
