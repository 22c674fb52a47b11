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
/// when it is uncovered: write show steps to run any number of times.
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

    public UIWindowX()
    {
        buttons = new List<UiButton>();
        soundButtons = new CompositeDisposable();
    }

    /// <summary>The buttons the click sound is bound to (read by tests and derived windows).</summary>
    public IReadOnlyList<UiButton> SoundButtons => buttons;

    protected override void OnShowBegin() => BindSoundButtons().Forget();

    protected override void OnHideBegin() => soundButtons.Clear();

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
    /// Offers a decline button: hidden now, shown after <paramref name="delaySeconds"/> of game time. The timer
    /// lives in <see cref="UIBaseX.ButtonBindings"/>, so hiding the window first cancels it.
    /// </summary>
    protected void OfferNoThanks(SceneObject button, float delaySeconds)
    {
        button.SetActive(false);
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, delaySeconds)))
            .Subscribe(button, static (_, b) => { if (b.IsAlive()) b.SetActive(true); })
            .AddTo(ButtonBindings);
    }
}
