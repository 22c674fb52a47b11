using Engine;
using Engine.Tweening;
using Engine.UI;
using R3;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.UI;

/// <summary>
/// The window manager: creates every window from the templates of "Windows/" and then "Windows2/", places the
/// windows in their zones, keeps the stack of open windows and owns the full-screen fade overlay. Its contract
/// <see cref="CUI"/> is registered in the module registry between the two folders.
/// </summary>
public class UIManagerX : Component
{
    public const string WindowsFolder = "Windows/";
    public const string AdditionalWindowsFolder = "Windows2/";

    /// <summary>The window contracts, one per registered window.</summary>
    public static Container Windows = new();

    static UIManagerX()
    {
        ContractRegistries.Add(static () => Windows = new Container());
    }

    private List<UIZoneX> _availableUIZones = new();
    private UIZoneX? _defaultUIZone;
    private UiGroup? _fadeCanvasGroup;
    private bool _useSortOrder;

    [NonSerialized] private List<UIBaseX> _allLoadedResources = new();
    [NonSerialized] private List<UIBaseX> _allLoadedWindows = new();
    [NonSerialized] private Stack<(UIBaseX Window, IWindowContract? Contract)> _stack = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    [NonSerialized] private UIBaseX? _currentWindow;
    [NonSerialized] private IWindowContract? _currentWindowContract;
    [NonSerialized] private UIZoneX? _currentUIZone;
    [NonSerialized] private CUI? _contract;
    [NonSerialized] private Tween? _fadeTweener;

    /// <summary>Designer data: the zones, in processing order.</summary>
    public List<UIZoneX> AvailableUIZones { get => _availableUIZones; set => _availableUIZones = value; }

    /// <summary>Designer data: the zone loaded at start (the first available zone when unset).</summary>
    public UIZoneX? DefaultUIZone { get => _defaultUIZone; set => _defaultUIZone = value; }

    /// <summary>Designer data: the fade overlay; its children are alternative overlay pictures.</summary>
    public UiGroup? FadeCanvasGroup { get => _fadeCanvasGroup; set => _fadeCanvasGroup = value; }

    /// <summary>Designer data: when set, opening a window does not move it to the front.</summary>
    public bool UseSortOrder { get => _useSortOrder; set => _useSortOrder = value; }

    public Container WindowsContainer => Windows;

    public UIZoneX? CurrentUIZone => _currentUIZone;

    /// <summary>Every window created from either folder, in creation order.</summary>
    public IReadOnlyList<UIBaseX> AllLoadedWindows => _allLoadedWindows;

    /// <summary>The open windows, top first.</summary>
    internal IEnumerable<UIBaseX> StackWindows => _stack.Select(e => e.Window);

    internal UIBaseX? CurrentWindowForTests => _currentWindow;

    protected override void OnEnable()
    {
        try
        {
            StartUp();
        }
        catch (Exception ex)
        {
            // A failing window (or template) ends only the start-up, as an asynchronous step would.
            Log.Exception(ex);
        }
    }

    protected override void OnDisable()
    {
        foreach (var zone in _availableUIZones) zone.Windows = null;
        _stack.Clear();
        _lifetimeDisposables.Clear();
    }

    // Coming back from the background removes the overlay at once, even mid-fade.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || _fadeCanvasGroup == null) return;
        _fadeTweener?.Kill();
        _fadeTweener = null;
        _fadeCanvasGroup.Alpha = 0f;
        _fadeCanvasGroup.BlocksTouches = false;
    }

    private void StartUp()
    {
        _allLoadedResources = LoadTemplates(WindowsFolder);
        foreach (var zone in _availableUIZones) zone.Windows = null;
        _stack = new Stack<(UIBaseX, IWindowContract?)>();
        _contract = this.Get<CUI>();

        InitWindowsAndZones();
        Log.Info("UIManagerX successfully inited");

        _contract.SetZone.Subscribe(SetZone).AddTo(_lifetimeDisposables);
        _contract.Back.Subscribe(_ => MakeBack()).AddTo(_lifetimeDisposables);
        _contract.SetFadeEffectImage.Subscribe(SetFadeEffectImage).AddTo(_lifetimeDisposables);
        _contract.DoFadeIn.Subscribe(DoFadeIn).AddTo(_lifetimeDisposables);
        _contract.DoFadeOut.Subscribe(DoFadeOut).AddTo(_lifetimeDisposables);

        // The handle is not kept: the contract stays registered for the life of the process.
        Modules.All.Register(_contract);

        LoadAdditionalWindows();
    }

    private static List<UIBaseX> LoadTemplates(string folder) =>
        Assets.TemplatesIn<UIBaseX>(folder).Select(t => t.Get<UIBaseX>()!).ToList();

    private UIBaseX CreateWindow(UIBaseX template)
    {
        var obj = SceneObject.Instantiate(template.SceneObject, Transform);
        obj.Name = template.SceneObject.Name;
        var window = obj.GetComponent<UIBaseX>()!;
        _allLoadedWindows.Add(window);
        window.Init(this, template.SkipUntilForInit?.GetType());
        return window;
    }

    public void InitWindowsAndZones()
    {
        _allLoadedWindows = new List<UIBaseX>();
        foreach (var template in _allLoadedResources) CreateWindow(template);

        if (_defaultUIZone == null)
        {
            if (_availableUIZones.Count == 0) throw new ArgumentOutOfRangeException(nameof(AvailableUIZones), "The window manager has no zones.");
            _defaultUIZone = _availableUIZones[0];
        }
        _currentUIZone = _defaultUIZone;

        foreach (var zone in _availableUIZones)
        {
            zone.Windows ??= new List<UIBaseX>();
            foreach (var window in _allLoadedWindows)
                if (window.Zones.Contains(zone)) zone.Windows.Add(window);
            // The zone's list is walked by index: a window's hooks may run game code while it is walked.
            for (int i = 0; i < zone.Windows.Count; i++) PlaceInZone(zone.Windows[i], zone);
        }
    }

    public void LoadAdditionalWindows()
    {
        var templates = LoadTemplates(AdditionalWindowsFolder);
        var created = new List<UIBaseX>(templates.Count);
        foreach (var template in templates) created.Add(CreateWindow(template));

        foreach (var zone in _availableUIZones)
        {
            zone.Windows ??= new List<UIBaseX>();
            foreach (var window in created)
            {
                if (!window.Zones.Contains(zone)) continue;
                PlaceInZone(window, zone);
                zone.Windows.Add(window);
            }
        }
    }

    private void PlaceInZone(UIBaseX window, UIZoneX zone)
    {
        if (zone != _defaultUIZone)
        {
            window.SceneObject.SetActive(false);
            return;
        }
        window.SceneObject.SetActive(true);
        window.OnDefaultZoneLoaded();
    }

    public void SetZone(UIZoneX zone)
    {
        if (_currentUIZone?.Windows != null)
            foreach (var w in _currentUIZone.Windows) w.SceneObject.SetActive(false);
        if (zone.Windows != null)
            foreach (var w in zone.Windows) w.SceneObject.SetActive(true);
        _currentUIZone = zone;
        foreach (var w in _allLoadedWindows) w.Init(this, w.SkipUntil);
    }

    public void OnWindowIsOpening(UIBaseX window, IWindowContract? contract, bool rootWindow)
    {
        if (rootWindow) _stack.Clear();
        _stack.Push((window, contract));
        if (_currentWindow != null)
        {
            // Also when the window being opened is the current one: it is hidden and shown again.
            _currentWindow.CallHideBegin();
            _currentWindow.SilentHide();
            _currentWindow.CallHideEnd();
        }
        _currentWindow = window;
        _currentWindowContract = contract;
        if (_contract != null) _contract.CurrentWindow.Value = window;
        if (!_useSortOrder) window.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Pops the top entry, whichever window is closing (closing a window that is not on top therefore removes
    /// the top one), applies the closing window's skip rules and shows the window now on top.
    /// </summary>
    public void OnWindowIsClosing(UIBaseX window)
    {
        if (_stack.Count == 0)
        {
            Log.Error("[UIManagerX] Trying to close window with empty stack");
            return;
        }
        _stack.Pop();
        if (_stack.Count == 0)
        {
            // The closed window stays the current one: a later back closes it again and logs, harmlessly.
            Log.Error("[UIManagerX] Trying to open window with empty stack");
            return;
        }
        TakeTop();

        if (window.ShouldSkipOnBack)
        {
            if (window.SkipCount > 0)
            {
                for (int i = 0; i < window.SkipCount && _stack.Count > 1; i++) _stack.Pop();
                TakeTop();
            }
            else if (window.SkipUntil != null)
            {
                while (_stack.Count > 1 && _currentWindow!.GetType() != window.SkipUntil)
                {
                    _stack.Pop();
                    TakeTop();
                }
            }
        }

        if (_contract != null) _contract.CurrentWindow.Value = _currentWindow;
        _currentWindow!.CallShowBegin();
        _currentWindow.SilentShow();
        _currentWindow.CallShowEnd();
    }

    private void TakeTop()
    {
        var top = _stack.Peek();
        _currentWindow = top.Window;
        _currentWindowContract = top.Contract;
    }

    /// <summary>Closes the current window through its own contract; nothing when no window has been opened.</summary>
    public void MakeBack() => _currentWindowContract?.CloseGuarantor.Execute();

    private void SetFadeEffectImage(int index)
    {
        if (_fadeCanvasGroup == null) return;
        var t = _fadeCanvasGroup.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(i == index);
    }

    private void DoFadeOut(float seconds)
    {
        if (_fadeCanvasGroup == null)
        {
            Log.Error("No fade canvas group attached");
            return;
        }
        _fadeCanvasGroup.Transform.SetAsLastSibling();
        if (_contract!.IsFadeEffectBlocking.Value) _fadeCanvasGroup.BlocksTouches = true;
        _fadeTweener?.Kill();
        _fadeTweener = FadeOverlay(_fadeCanvasGroup, 1f, seconds);
    }

    private void DoFadeIn(float seconds)
    {
        if (_fadeCanvasGroup == null)
        {
            Log.Error("No fade canvas group attached");
            return;
        }
        var group = _fadeCanvasGroup;
        _fadeTweener?.Kill();
        _fadeTweener = FadeOverlay(group, 0f, seconds).OnComplete(() => group.BlocksTouches = false);
    }

    // The fade runs on real time, so it goes on while the game's time is slowed or stopped; 0 s applies at once.
    private static Tween FadeOverlay(UiGroup group, float to, float seconds) =>
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, to, seconds, group).WithUnscaledTime();
}
