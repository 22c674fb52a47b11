using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Device;
using Sdk.Localization;
using Sdk.Settings;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The main menu between levels: money, level and chest keys, the level strip, the fortune-wheel button with
/// its refresh countdown, the shop button with its badge, settings and the video-panel link; its play button
/// starts the loaded level. The level flow opens it after every load. Unlike most windows it awaits its
/// contracts before binding its own, and binds its buttons and displays for the zone lifetime.
/// </summary>
public class UIMain : UIWindowX
{
    /// <summary>The localisation key of the level label (after <see cref="App.LocPrefix"/>).</summary>
    public const string LevelLabelKey = "key_level";
    /// <summary>The wheel button's alpha while no free spin is ready.</summary>
    public const float WheelWaitingAlpha = 0.7f;

    private UiButton _playButton = null!;
    private UiButton shopButton = null!;
    private UiButton fortuneWheelButton = null!;
    private UiButton _settingsButton = null!;
    private UiButton _devButton = null!;
    private UiText _moneyAmountText = null!;
    private UiText _levelText = null!;
    private UiText _boxCountText = null!;
    private UILevelProgress uiLevelProgress = null!;
    private UiGroup fortuneWheelCanvasGroup = null!;
    private UiText fortuneWheelText = null!;
    private UiText fortuneWheelTimeText = null!;
    private Animator? fortuneWheelAnimator;
    private SceneObject fortuneWheelLight = null!;
    private UiButton videoPanelButton = null!;
    private List<SceneObject> disableOnFirstLaunchObjects = new();
    private SceneObject shopNotification = null!;
    [NonSerialized] private CUIMain? _contract;
    [NonSerialized] private CData? _data;
    [NonSerialized] private CConfig? _config;
    [NonSerialized] private CShop? _shop;
    [NonSerialized] private CancellationTokenSource? _zone;

    public UiButton PlayButton { get => _playButton; set => _playButton = value; }
    public UiButton ShopButton { get => shopButton; set => shopButton = value; }
    public UiButton FortuneWheelButton { get => fortuneWheelButton; set => fortuneWheelButton = value; }
    public UiButton SettingsButton { get => _settingsButton; set => _settingsButton = value; }
    /// <summary>Designer data: hidden when the zone loads; nothing binds it.</summary>
    public UiButton DevButton { get => _devButton; set => _devButton = value; }
    public UiText MoneyAmountText { get => _moneyAmountText; set => _moneyAmountText = value; }
    public UiText LevelText { get => _levelText; set => _levelText = value; }
    public UiText BoxCountText { get => _boxCountText; set => _boxCountText = value; }
    public UILevelProgress UiLevelProgress { get => uiLevelProgress; set => uiLevelProgress = value; }
    public UiGroup FortuneWheelCanvasGroup { get => fortuneWheelCanvasGroup; set => fortuneWheelCanvasGroup = value; }
    /// <summary>Designer data: shown while a free spin is ready.</summary>
    public UiText FortuneWheelText { get => fortuneWheelText; set => fortuneWheelText = value; }
    /// <summary>Designer data: the countdown to the next free spin.</summary>
    public UiText FortuneWheelTimeText { get => fortuneWheelTimeText; set => fortuneWheelTimeText = value; }
    /// <summary>Designer data: the wheel button's idle animation, enabled only while a free spin is ready.</summary>
    public Animator? FortuneWheelAnimator { get => fortuneWheelAnimator; set => fortuneWheelAnimator = value; }
    /// <summary>Designer data: the glow shown while a free spin is ready.</summary>
    public SceneObject FortuneWheelLight { get => fortuneWheelLight; set => fortuneWheelLight = value; }
    /// <summary>Designer data: opens the video-panel link; visible only while the menu is shown.</summary>
    public UiButton VideoPanelButton { get => videoPanelButton; set => videoPanelButton = value; }
    /// <summary>Designer data: shown only once the player has passed the first level.</summary>
    public List<SceneObject> DisableOnFirstLaunchObjects { get => disableOnFirstLaunchObjects; set => disableOnFirstLaunchObjects = value; }
    /// <summary>Designer data: the shop badge.</summary>
    public SceneObject ShopNotification { get => shopNotification; set => shopNotification = value; }

    public override Contract GetContract() => _contract ??= this.Get<CUIMain>();

    // ---------------- zone step ----------------

    protected override void OnZoneLoaded()
    {
        _zone?.Cancel();
        _zone = new CancellationTokenSource();
        ZoneStep(_zone.Token).Forget();
    }

    protected override void OnZoneUnloaded()
    {
        // A zone step still waiting for its contracts ends with the zone.
        _zone?.Cancel();
        _zone = null;
    }

    private async Task ZoneStep(CancellationToken zone)
    {
        _data = await App.Common.WhenRegistered<CData>(zone);
        _config = await App.Common.WhenRegistered<CConfig>(zone);
        _shop = await App.Common.WhenRegistered<CShop>(zone);
        var life = LifetimeDisposables;

        BindWindowCommands((CUIMain)GetContract());

        _playButton.Clicked.Subscribe(this, static (_, w) => w.Play().Forget()).AddTo(life);
        _settingsButton.Clicked.Subscribe(static _ => UIManagerX.Windows.Resolve<CUISettings>()?.Open.Execute()).AddTo(life);
        _devButton.SceneObject.SetActive(false);

        shopButton.Clicked.Subscribe(this, static (_, w) => w.OpenShop()).AddTo(life);
        fortuneWheelButton.Clicked.Subscribe(static _ => UIManagerX.Windows.Resolve<CUIFortuneWheel>()?.Open.Execute()).AddTo(life);

        var game = _data.Game;
        game.Money.Subscribe(this, static (m, w) => w._moneyAmountText.Text = WindowText.MoneyFloored(m)).AddTo(life);
        string label = LocalizationTable.Get(App.LocPrefix + LevelLabelKey);
        game.Level.Subscribe(level => _levelText.Text = label + " " + WindowText.Count(level + 1)).AddTo(life);
        game.Lootboxes.Subscribe(this, static (n, w) => w._boxCountText.Text = WindowText.Count(n)).AddTo(life);
        game.FortuneWheelRefreshTime.Subscribe(this, static (t, w) => w.WheelStep(t)).AddTo(life);
        game.Level.Subscribe(this, static (l, w) => w.StripStep(l)).AddTo(life);
        videoPanelButton.Clicked.Subscribe(static _ => UrlOpener.Open(VideoPanelLink)).AddTo(life);
        game.Money.Subscribe(this, static (m, w) => w.BadgeStep(m)).AddTo(life);
    }

    /// <summary>The video-panel link: an absolute http or https address from the settings, opened by the system opener.</summary>
    public static string VideoPanelLink => SdkSettings.Current.Links.VideoPanel;

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowStep().Forget();
    }

    private async Task ShowStep()
    {
        // The link is a setting: without an address there is nothing to offer.
        videoPanelButton.SceneObject.SetActive(UrlOpener.IsAllowed(VideoPanelLink));
        _data = await App.Common.WhenRegistered<CData>();
        bool passedFirstLevel = _data.Game.Level.Value > 0;
        foreach (var obj in disableOnFirstLaunchObjects)
            if (obj.IsAlive()) obj.SetActive(passedFirstLevel);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        videoPanelButton.SceneObject.SetActive(false);
    }

    // ---------------- steps ----------------

    /// <summary>Play: once the level's player exists, a frame later, the in-level display opens and play starts.</summary>
    private async Task Play()
    {
        var gameplay = await App.Common.WhenRegistered<CGameplay>();
        if (!gameplay.Player.Value.IsAlive())
            await gameplay.Player.Where(static p => p.IsAlive()).FirstAsync();
        await Wait.NextFrame();
        UIManagerX.Windows.Resolve<CUIGameplay>()?.Open.Execute();
        gameplay.StartGameplay.Execute();
    }

    private void OpenShop()
    {
        var shop = _shop!;
        shop.UpdateMaxAvailableTab.Execute();
        int tab = shopNotification.ActiveInHierarchy ? shop.MaxAvailableTabNumber.Value : 0;
        UIManagerX.Windows.Resolve<CUIShop>()?.OpenTab.Execute(tab);
    }

    private void WheelStep(float secondsLeft)
    {
        bool ready = secondsLeft <= 0f;
        fortuneWheelButton.Interactable = ready;
        if (fortuneWheelAnimator != null) fortuneWheelAnimator.Enabled = ready;
        fortuneWheelCanvasGroup.Alpha = ready ? 1f : WheelWaitingAlpha;
        fortuneWheelTimeText.SceneObject.SetActive(!ready);
        fortuneWheelText.SceneObject.SetActive(ready);
        fortuneWheelLight.SetActive(ready);
        if (!ready) fortuneWheelTimeText.Text = WindowText.Countdown(secondsLeft);
    }

    private void BadgeStep(float money)
    {
        float min = _shop!.MinShopPrice.Value;
        shopNotification.SetActive(min > 0f && money >= min);
    }

    private void StripStep(int level)
    {
        int l = Math.Max(0, level);
        var core = _config!.Core;
        int n = core.Levels.Count, c = core.CyclingLevel;
        // Past the last level the game repeats the levels from the cycling level on.
        if (l >= n && n > c) l = c + (l - c) % (n - c);
        uiLevelProgress.Init(_data!, l, true);
    }
}
