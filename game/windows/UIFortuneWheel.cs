using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Analytics;
using Sdk.Localization;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The fortune-wheel window. Each spin spends one of the saved plays: with every play left the spin is free
/// and starts by itself, otherwise the play button first plays a rewarded ad (and spins whatever the ad's
/// result). Every prize opens the prize window; the window closes itself when the last play is spent. It is a
/// window of the manager without the game windows' click sounds and entrance effect.
/// </summary>
public class UIFortuneWheel : UIBaseX
{
    /// <summary>The placement of the paid spin's ad.</summary>
    public const string Placement = "AD_FORTUNE";
    /// <summary>The analytics event of a paid spin.</summary>
    public const string SpinEvent = "ad_spin";
    /// <summary>The localisation key of the plays label (after <see cref="App.LocPrefix"/>).</summary>
    public const string PlaysLeftKey = "key_left_for_day";

    [NonSerialized] private CUIFortuneWheel? contract;
    private UiButton backButton = null!;
    private UiButton closeButton = null!;
    private UiText moneyText = null!;
    private FortuneWheel? fortuneWheelPrefab;
    private Transform fortuneWheelHolder = null!;
    private UiButton playButton = null!;
    private UiText playsLeftText = null!;
    private UiImage adsIcon = null!;
    private SceneObject buttonsGroup = null!;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CFortuneWheel? fortuneWheelManager;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private FortuneWheel? fortuneWheel;
    [NonSerialized] private bool showAds;
    [NonSerialized] private string playsLeftLabel = "";
    // The show step runs inside the opening (between the show-begin and show-end hooks); a showing ends at the
    // next hide, and the count tells a show step that resumes late whether its showing is still on.
    [NonSerialized] private bool _showing;
    [NonSerialized] private bool _closeWhenShown;
    [NonSerialized] private int _showings;
    // Another window covers this one; a prize that came meanwhile waits for the window to be on top again.
    [NonSerialized] private bool _covered;
    [NonSerialized] private PrizeInfo? _heldPrize;
    // When this opening shows its close button (game time).
    [NonSerialized] private float _closeDue;

    /// <summary>Designer data: closes the window (top left).</summary>
    public UiButton BackButton { get => backButton; set => backButton = value; }
    /// <summary>Designer data: closes the window; offered after the decline delay, inside <see cref="ButtonsGroup"/>.</summary>
    public UiButton CloseButton { get => closeButton; set => closeButton = value; }
    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the wheel widget's template (the component on its prototype).</summary>
    public FortuneWheel? FortuneWheelPrefab { get => fortuneWheelPrefab; set => fortuneWheelPrefab = value; }
    /// <summary>Designer data: where the widget is put.</summary>
    public Transform FortuneWheelHolder { get => fortuneWheelHolder; set => fortuneWheelHolder = value; }
    /// <summary>Designer data: spins (after an ad when not every play is left).</summary>
    public UiButton PlayButton { get => playButton; set => playButton = value; }
    /// <summary>Designer data: "SPINS LEFT: n".</summary>
    public UiText PlaysLeftText { get => playsLeftText; set => playsLeftText = value; }
    /// <summary>Designer data: marks a spin that costs an ad.</summary>
    public UiImage AdsIcon { get => adsIcon; set => adsIcon = value; }
    /// <summary>Designer data: the buttons hidden while the wheel turns.</summary>
    public SceneObject ButtonsGroup { get => buttonsGroup; set => buttonsGroup = value; }

    /// <summary>The current widget; replaced at every showing and after every spin.</summary>
    public FortuneWheel? Wheel => fortuneWheel;
    /// <summary>The next spin costs a rewarded ad.</summary>
    public bool ShowAds => showAds;

    public override Contract GetContract() => contract ??= this.Get<CUIFortuneWheel>();

    private CUIFortuneWheel Contract => (CUIFortuneWheel)GetContract();

    protected override void OnZoneLoaded()
    {
        var c = Contract;
        c.Open.Subscribe(this, static (_, w) => w.Open()).AddTo(LifetimeDisposables);
        c.Hide.Subscribe(this, static (_, w) => w.Hide()).AddTo(LifetimeDisposables);
        c.Close.Subscribe(this, static (_, w) => w.Close()).AddTo(LifetimeDisposables);
    }

    // ---------------- show ----------------

    protected override void OnShowBegin()
    {
        _showing = true;
        _closeWhenShown = false;
        _covered = false;
        bool shownAgain = State != VisibilityState.Opening;
        if (!shownAgain) _heldPrize = null;
        ShowStep(++_showings, shownAgain).Forget();
    }

    protected override void OnHideBegin()
    {
        _showings++;
        // Hidden by the window manager while still shown: a window was opened over this one.
        _covered = State == VisibilityState.Opened;
    }

    // A close asked for while the window opens (shown with no play left) waits until it is open: closing inside
    // the opening would let the opening make the window visible again after the close. So does a prize that
    // came while the window was covered.
    protected override void OnShowEnd()
    {
        _showing = false;
        if (_closeWhenShown)
        {
            _closeWhenShown = false;
            Contract.Close.Execute();
            return;
        }
        if (_heldPrize is not { } prize) return;
        _heldPrize = null;
        OnPrize(prize);
    }

    private async Task ShowStep(int showing, bool shownAgain)
    {
        var shown = ButtonBindings;
        closeButton.Clicked.Subscribe(this, static (_, w) => w.Contract.Close.Execute()).AddTo(shown);
        backButton.Clicked.Subscribe(this, static (_, w) => w.Contract.Close.Execute()).AddTo(shown);

        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        fortuneWheelManager = await App.Common.WhenRegistered<CFortuneWheel>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();
        // Hidden while waiting: the bindings of this showing are gone, and the next showing makes its own.
        if (showing != _showings) return;

        var game = dataManager.Game;
        game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyFloored(m)).AddTo(shown);
        playsLeftLabel = LocalizationTable.Get(App.LocPrefix + PlaysLeftKey);

        // Shown again after a window over it closed, a wheel still turning turns on to its prize; and a prize
        // held for this showing is handed over at its end, so the wheel it came from is not replaced yet.
        bool spinning = fortuneWheel.IsAlive() && fortuneWheel.IsPlaying;
        if (!(shownAgain && (spinning || _heldPrize != null))) AddFortuneWheel();
        game.FortuneWheelPlaysLeft.Subscribe(this, static (v, w) => w.OnPlaysLeft(v)).AddTo(shown);
        // Closed by the plays (none left): this showing ends here.
        if (_closeWhenShown || showing != _showings) return;

        playButton.Clicked.Subscribe(this, static (_, w) => w.OnPlayButtonClick()).AddTo(shown);

        if (!shownAgain) _closeDue = Clock.Time + Math.Max(0f, configManager.Core.NoThanksButtonDelay);
        float wait = _closeDue - Clock.Time;
        if (wait <= 0f) return;
        closeButton.SceneObject.SetActive(false);
        Observable.Timer(TimeSpan.FromSeconds(wait))
            .Subscribe(this, static (_, w) => { if (w.closeButton.IsAlive()) w.closeButton.SceneObject.SetActive(true); })
            .AddTo(shown);
    }

    /// <summary>Every value of the saved plays: the label, free or paid mode, and the close when none is left.</summary>
    private void OnPlaysLeft(int playsLeft)
    {
        var wheelConfig = configManager!.FortuneWheel;
        playsLeftText.Text = playsLeftLabel + " " + WindowText.Count(playsLeft);
        if (playsLeft == wheelConfig.PlaysNumber)
        {
            playsLeftText.SceneObject.SetActive(false);
            adsIcon.SceneObject.SetActive(false);
            closeButton.SceneObject.SetActive(false);
            showAds = false;
            // A prize held from a spin that ended under another window comes first.
            if (_heldPrize == null) PlayFortuneWheel(false);
        }
        else
        {
            playsLeftText.SceneObject.SetActive(true);
            adsIcon.SceneObject.SetActive(true);
            closeButton.SceneObject.SetActive(true);
            showAds = true;
            gameAds!.CanShowRewarded.Subscribe(this, static (can, w) => w.playButton.Interactable = can).AddTo(ButtonBindings);
        }

        if (playsLeft != 0) return;
        if (_showing) _closeWhenShown = true;
        else Contract.Close.Execute();
    }

    // ---------------- spins ----------------

    private void OnPlayButtonClick()
    {
        if (dataManager!.Game.FortuneWheelPlaysLeft.Value <= 0) return;
        playButton.Enabled = false;
        if (!showAds)
        {
            PlayFortuneWheel(false);
            return;
        }
        adManager!.CurrentAdPlacement.Value = Placement;
        // The paid spin happens whatever the ad's result; the ads module answers every show once.
        gameAds!.OnRewardedClosed.Take(1).Subscribe(this, static (_, w) => w.PlayFortuneWheel(true));
        gameAds.ShowRewarded.Execute();
    }

    /// <summary>Spins the current widget; its prize spends a play and opens the prize window.</summary>
    public void PlayFortuneWheel(bool isRewarded)
    {
        var wheel = fortuneWheel;
        // The widget ignores a second spin; its prize must not be taken twice either.
        if (!wheel.IsAlive() || wheel.IsPlaying) return;
        backButton.Interactable = false;
        playButton.Enabled = false;
        buttonsGroup.SetActive(false);
        wheel.StartRoulette();
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.FortuneWheelRotate);
        wheel.PrizeGet.Take(1).Subscribe(this, static (prize, w) => w.OnPrize(prize)).AddTo(wheel);
        if (isRewarded) EventAnalytics.ReportEvent(SpinEvent);
    }

    private void OnPrize(PrizeInfo prize)
    {
        // The spin ended under another window: the play is spent and the prize opened once this one is on top
        // again (a window that is never shown again spends no play).
        if (_covered)
        {
            _heldPrize = prize;
            return;
        }
        backButton.Interactable = true;
        playButton.Enabled = true;
        buttonsGroup.SetActive(true);
        AddFortuneWheel();
        dataManager!.Game.FortuneWheelPlaysLeft.Value -= 1;
        UIManagerX.Windows.Resolve<CUIPrize>()?.OnOpen.Execute(prize);
    }

    /// <summary>Replaces the widget with a fresh one (new entries, new offers) and builds it.</summary>
    public void AddFortuneWheel()
    {
        if (fortuneWheel.IsAlive()) SceneObject.Destroy(fortuneWheel.SceneObject);
        fortuneWheel = null;
        if (fortuneWheelPrefab == null) return;
        var obj = SceneObject.Instantiate(fortuneWheelPrefab.SceneObject, fortuneWheelHolder);
        obj.Name = fortuneWheelPrefab.SceneObject.Name;
        fortuneWheel = obj.GetComponent<FortuneWheel>();
        fortuneWheel?.Init().Forget();
    }
}
