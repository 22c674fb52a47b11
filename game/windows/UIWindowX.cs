using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// Base of most game windows: while a window is shown, every button in it plays the button-click sound.
/// </summary>
/// <remarks>
/// How a game window is written (every window of this assembly follows it):
/// <list type="number">
/// <item>Contract: <c>public override Contract GetContract() => contract ??= this.Get&lt;CUIName&gt;();</c> — the
/// window base registers it in <see cref="UIManagerX.Windows"/>.</item>
/// <item>Zone step (<see cref="UIBaseX"/>'s OnZoneLoaded): <see cref="BindWindowCommands{T}"/> binds the contract's
/// Open, Hide and Close (and any further command) into <see cref="UIBaseX.LifetimeDisposables"/>.</item>
/// <item>Show step (OnShowBegin): call <c>base.OnShowBegin()</c> first (click sounds), prepare the elements,
/// <c>popupFX.StartFx()</c>, await the contracts one after another with <c>App.Common.WhenRegistered&lt;T&gt;()</c>
/// (they are registered before any window opens in play, so the step runs inside the Open that started it),
/// then bind displays and ad availability into <see cref="UIBaseX.ButtonBindings"/> (emptied whenever the
/// window hides or is covered) and click handlers into the window's own <c>buttonsDisposables</c> group.</item>
/// <item>Hide step (OnHideBegin): <c>buttonsDisposables.Clear()</c>, <c>base.OnHideBegin()</c>,
/// <c>popupFX.CancelFx()</c>, then the window's own clean-up.</item>
/// <item>Rewarded-ad button: <see cref="BindRewardedAvailability"/> in the show step; its click handler calls
/// <see cref="RequestRewarded"/>, whose callback gets true for an ad watched to its end.</item>
/// <item>Decline button: <see cref="OfferNoThanks"/> hides it and shows it after the configured delay.</item>
/// </list>
/// A covered window's hide step runs when another window opens over it, and its whole show step runs again
/// when it is uncovered: write show steps to run any number of times. A window shown again
/// (<see cref="ShownAgain"/>) takes up where it was: it keeps what it has drawn, offered or paid, binds its
/// buttons again only while no choice has been made, offers its decline at the time first set
/// (<see cref="OfferNoThanksAt"/>), pays coins still flying in its hide step, and ends itself only while it is
/// not covered (<see cref="WhenUncovered"/>).
/// </remarks>
public class UIWindowX : UIBaseX
{
    /// <summary>The buttons found in the window at its last show step.</summary>
    [NonSerialized] protected readonly List<UiButton> buttons;

    /// <summary>The sound contract, set when it resolves.</summary>
    [NonSerialized] protected CSound? soundManager;

    /// <summary>One click-sound subscription per entry of <see cref="buttons"/>.</summary>
    [NonSerialized] protected readonly CompositeDisposable soundButtons;

    /// <summary>The alpha of a rewarded-ad button's group while no rewarded ad can be shown.</summary>
    public const float UnavailableAdAlpha = 0.6f;

    // Another window was opened over this one, which is still on the stack below it.
    [NonSerialized] private bool _covered;
    // A step that ends the window, held until the window is on top again.
    [NonSerialized] private Action? _whenUncovered;

    public UIWindowX()
    {
        buttons = new List<UiButton>();
        soundButtons = new CompositeDisposable();
    }

    /// <summary>The buttons the click sound is bound to (read by tests and derived windows).</summary>
    public IReadOnlyList<UiButton> SoundButtons => buttons;

    /// <summary>
    /// Read in a show step: true when the window is shown again because the window over it closed, false when
    /// it is being opened.
    /// </summary>
    protected bool ShownAgain => State != VisibilityState.Opening;

    /// <summary>Another window covers this one: it is hidden but still on the window stack.</summary>
    protected bool Covered => _covered;

    protected override void OnShowBegin()
    {
        _covered = false;
        // An opening starts afresh: a step held for an earlier showing is not this one's.
        if (!ShownAgain) _whenUncovered = null;
        BindSoundButtons().Forget();
    }

    protected override void OnHideBegin()
    {
        // Hidden by the window manager while still shown: a window was opened over this one.
        _covered = State == VisibilityState.Opened;
        soundButtons.Clear();
    }

    protected override void OnShowEnd()
    {
        // Also here: a window may leave out the base's show step (the chest room plays no click sounds).
        _covered = false;
        if (_whenUncovered is not { } step) return;
        _whenUncovered = null;
        step();
    }

    /// <summary>
    /// Runs a step that closes the window (and goes on from it) now, or, while another window covers this one,
    /// once this one is on top again. The window manager closes whichever window is on top: a covered window
    /// that closed itself would take the covering window off the stack in its place.
    /// </summary>
    protected void WhenUncovered(Action step)
    {
        if (_covered) _whenUncovered = step;
        else step();
    }

    /// <summary>
    /// Binds the click sound to every button that is active in the window right now; a button activated later
    /// gets no sound until the next show step.
    /// </summary>
    protected async Task BindSoundButtons()
    {
        buttons.Clear();
        soundButtons.Clear();
        SceneObject.GetComponentsInChildren(buttons);

        soundManager = await App.Common.WhenRegistered<CSound>();
        var sound = soundManager;
        foreach (var button in buttons)
            soundButtons.Add(button.Clicked.Subscribe(sound, static (_, s) => s.PlaySound.Execute(SoundType.ButtonClick)));
    }

    /// <summary>Binds the contract's Open, Hide and Close to this window's own, for the zone lifetime.</summary>
    protected void BindWindowCommands<T>(T contract) where T : WindowContract<T>, new()
    {
        contract.Open.Subscribe(this, static (_, w) => w.Open()).AddTo(LifetimeDisposables);
        contract.Hide.Subscribe(this, static (_, w) => w.Hide()).AddTo(LifetimeDisposables);
        contract.Close.Subscribe(this, static (_, w) => w.Close()).AddTo(LifetimeDisposables);
    }

    /// <summary>
    /// The ad button's interactable state follows <see cref="CGameAds.CanShowRewarded"/> while the window is
    /// shown; with a group, its alpha follows too (1 when an ad can be shown, <see cref="UnavailableAdAlpha"/>
    /// when not). The binding goes into <paramref name="into"/>, or <see cref="UIBaseX.ButtonBindings"/>.
    /// </summary>
    protected void BindRewardedAvailability(UiButton button, CGameAds gameAds, UiGroup? look = null, CompositeDisposable? into = null)
    {
        gameAds.CanShowRewarded.Subscribe(can =>
        {
            button.Interactable = can;
            if (look != null) look.Alpha = RewardedAlpha(can);
        }).AddTo(into ?? ButtonBindings);
    }

    /// <summary>A look that dims while no rewarded ad can be shown, in the shown lifetime; the button it sits on stays as it is.</summary>
    protected void BindRewardedLook(UiGroup look, CGameAds gameAds) =>
        gameAds.CanShowRewarded.Subscribe(look, static (can, g) => g.Alpha = RewardedAlpha(can)).AddTo(ButtonBindings);

    private static float RewardedAlpha(bool canShow) => canShow ? 1f : UnavailableAdAlpha;

    /// <summary>
    /// A rewarded-ad button's click: ends every click handler of the window (<paramref name="buttonsDisposables"/>),
    /// makes the button inert, sets the placement, takes the next <see cref="CGameAds.OnRewardedClosed"/> once
    /// (the one-shot ends by itself and belongs to no group) and asks for the ad. The ads module answers every
    /// show, so <paramref name="onClosed"/> runs once: true when the ad was watched to its end.
    /// </summary>
    protected static void RequestRewarded(UiButton button, string placement, CompositeDisposable buttonsDisposables,
        CAds adManager, CGameAds gameAds, Action<bool> onClosed)
    {
        buttonsDisposables.Clear();
        button.Interactable = false;
        adManager.CurrentAdPlacement.Value = placement;
        gameAds.OnRewardedClosed.Take(1).Subscribe(onClosed);
        gameAds.ShowRewarded.Execute();
    }

    /// <summary>
    /// Offers a decline button: hidden now, shown after <paramref name="delaySeconds"/> of game time. Returns the
    /// game time at which it shows, for <see cref="OfferNoThanksAt"/> when the window is shown again.
    /// </summary>
    protected float OfferNoThanks(SceneObject button, float delaySeconds)
    {
        float due = Clock.Time + Math.Max(0f, delaySeconds);
        OfferNoThanksAt(button, due);
        return due;
    }

    /// <summary>
    /// Offers a decline button at a game time: hidden until then, shown at once when that time has passed. The
    /// timer lives in <see cref="UIBaseX.ButtonBindings"/>, so hiding the window first cancels it; a window shown
    /// again offers the button for the same time, so a cover neither restarts nor loses the delay.
    /// </summary>
    protected void OfferNoThanksAt(SceneObject button, float dueTime)
    {
        float wait = dueTime - Clock.Time;
        button.SetActive(wait <= 0f);
        if (wait <= 0f) return;
        Observable.Timer(TimeSpan.FromSeconds(wait))
            .Subscribe(button, static (_, b) => { if (b.IsAlive()) b.SetActive(true); })
            .AddTo(ButtonBindings);
    }
}
