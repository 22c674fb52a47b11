using Engine;
using Engine.UI;
using R3;

namespace Zanthope.Common.Modules.UI;

/// <summary>
/// Base of every window. A window registers its own window contract (returned by <see cref="GetContract"/>,
/// which every window overrides) in <see cref="UIManagerX.Windows"/> and is opened, hidden and closed through
/// it; its canvas group shows and hides it. The designer data is set by the window's template.
/// </summary>
public class UIBaseX : Component
{
    private bool _isEnabledOnStart;
    private UiGroup? _canvasGroup;
    private bool _alwaysOpened;
    private bool _rootWindow;
    private int sortOrder;
    private List<UIZoneX> _zones = new();
    private bool _shouldSkipOnBack;
    private int _skipCount;
    private UIBaseX? _skipUntil;

    [NonSerialized] private bool _isInited;
    [NonSerialized] private Type? _typeForSkipping;
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CompositeDisposable _buttonBindings = new();
    [NonSerialized] private VisibilityState _state = VisibilityState.Closed;
    [NonSerialized] private UIManagerX? _manager;

    /// <summary>Designer data: the window opens when its zone is loaded at start.</summary>
    public bool IsEnabledOnStart { get => _isEnabledOnStart; set => _isEnabledOnStart = value; }

    /// <summary>Designer data: the group that shows and hides the window (the object's own group when left empty).</summary>
    public UiGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    /// <summary>Designer data: a silent hide leaves the window visible.</summary>
    public bool AlwaysOpened { get => _alwaysOpened; set => _alwaysOpened = value; }

    /// <summary>Designer data: opening this window first empties the window stack.</summary>
    public bool RootWindow { get => _rootWindow; set => _rootWindow = value; }

    /// <summary>Designer data: the drawing position among the manager's children, applied when the zone loads at start.</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>Designer data: the zones the window belongs to.</summary>
    public List<UIZoneX> Zones { get => _zones; set => _zones = value; }

    /// <summary>Designer data: closing this window also removes windows below it from the stack.</summary>
    public bool ShouldSkipOnBack { get => _shouldSkipOnBack; set => _shouldSkipOnBack = value; }

    /// <summary>Designer data: how many further stack entries closing removes.</summary>
    public int SkipCount { get => _skipCount; set => _skipCount = value; }

    /// <summary>Designer data: a window template; closing removes entries until a window of its class is on top.</summary>
    public UIBaseX? SkipUntilForInit { get => _skipUntil; set => _skipUntil = value; }

    /// <summary>The class of <see cref="SkipUntilForInit"/>, as the manager handed it to <see cref="Init"/>.</summary>
    public Type? SkipUntil => _typeForSkipping;

    public UIManagerX? Manager => _manager;
    public VisibilityState State => _state;
    public bool IsInited => _isInited;

    /// <summary>The contract's registration and the window's contract bindings.</summary>
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;

    /// <summary>Bindings made while the window is shown; emptied at every hide.</summary>
    public CompositeDisposable ButtonBindings => _buttonBindings;

    /// <summary>Returns the window's own contract; the base has none.</summary>
    public virtual Contract GetContract() =>
        throw new InvalidOperationException("UIBaseX.GetContract must be overriden! " + SceneObject.Name);

    protected virtual void OnShowBegin() { }
    protected virtual void OnHideBegin() { }
    protected virtual void OnShowEnd() { }
    protected virtual void OnHideEnd() { }
    protected virtual void OnZoneLoaded() { }
    protected virtual void OnZoneUnloaded() { }

    protected override void OnWake()
    {
        _canvasGroup ??= GetComponent<UiGroup>();
    }

    // A window created from an active template is enabled inside the instantiation, before the manager has
    // initialised it: that first enable only empties the (still empty) lifetime group.
    protected override void OnEnable()
    {
        _lifetimeDisposables.Clear();
        if (!_isInited) return;
        OnZoneLoaded();
        CheckStartState();
    }

    protected override void OnDisable()
    {
        _lifetimeDisposables.Clear();
        OnZoneUnloaded();
    }

    /// <summary>Registers the window's contract (its handle in the lifetime group) and remembers the manager.</summary>
    public void Init(UIManagerX manager, Type? typeForSkipping)
    {
        _manager = manager;
        UIManagerX.Windows.Register(GetContract()).AddTo(_lifetimeDisposables);
        _isInited = true;
        _typeForSkipping = typeForSkipping;
    }

    public void Open()
    {
        _manager?.OnWindowIsOpening(this, GetContract() as IWindowContract, _rootWindow);
        _state = VisibilityState.Opening;
        OnShowBegin();
        SetVisible(true);
        _state = VisibilityState.Opened;
        OnShowEnd();
    }

    /// <summary>Hides the window with its hooks; the stack is not touched, and <see cref="AlwaysOpened"/> does not apply.</summary>
    public void Hide()
    {
        _state = VisibilityState.Closing;
        OnHideBegin();
        _buttonBindings.Clear();
        SetVisible(false);
        _state = VisibilityState.Closed;
        OnHideEnd();
    }

    public void Close()
    {
        Hide();
        _manager?.OnWindowIsClosing(this);
    }

    /// <summary>Hides without hooks or stack; a window marked <see cref="AlwaysOpened"/> stays visible.</summary>
    public void SilentHide()
    {
        _state = VisibilityState.Closed;
        if (!_alwaysOpened) SetVisible(false);
        _buttonBindings.Clear();
    }

    public void SilentShow()
    {
        _state = VisibilityState.Opened;
        SetVisible(true);
    }

    public void ShowOnPop()
    {
        OnShowBegin();
        SilentShow();
        OnShowEnd();
    }

    public void HideOnPush()
    {
        OnHideBegin();
        SilentHide();
        OnHideEnd();
    }

    public void CheckStartState()
    {
        if (_isEnabledOnStart) Open();
        else SilentHide();
    }

    public void OnDefaultZoneLoaded()
    {
        OnZoneLoaded();
        CheckStartState();
        Transform.SetSiblingIndex(sortOrder);
    }

    internal void CallShowBegin() => OnShowBegin();
    internal void CallShowEnd() => OnShowEnd();
    internal void CallHideBegin() => OnHideBegin();
    internal void CallHideEnd() => OnHideEnd();

    private void SetVisible(bool visible)
    {
        if (_canvasGroup == null) return;
        _canvasGroup.Alpha = visible ? 1f : 0f;
        _canvasGroup.BlocksTouches = visible;
        _canvasGroup.Interactable = visible;
    }
}
