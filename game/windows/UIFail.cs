using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The level-failed window: while a ring runs down it offers to continue the level where it was lost for a
/// rewarded ad (the level continues whatever the ad's result), and after a delay a decline button that
/// replays the level from its start. The level flow opens it a second after the fail.
/// </summary>
public class UIFail : UIWindowX
{
    /// <summary>The placement of the continue ad.</summary>
    public const string Placement = "AD_REVIVE";
    /// <summary>The timer graphic's pulse: its scale at the top of a beat, and the seconds of each half beat.</summary>
    public const float PulseScale = 1.2f, PulseHalfBeat = 0.3f;

    private UiButton continueButton = null!;
    private UiButton noThanksButton = null!;
    private UIWindowPopupFx popupFX = null!;
    private UiImage timerProgressImage = null!;
    private SceneObject timerImage = null!;
    [NonSerialized] private CUIFail? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private readonly CompositeDisposable buttonsDisposables = new();
    // The player chose in this opening (continue or replay): the window only waits for that to happen.
    [NonSerialized] private bool chosen;
    // When this opening started the ring, and when its decline shows (game time).
    [NonSerialized] private float ringStart, noThanksDue;

    /// <summary>Designer data: continue after a rewarded ad; its object carries a canvas group.</summary>
    public UiButton ContinueButton { get => continueButton; set => continueButton = value; }
    /// <summary>Designer data: replay the level.</summary>
    public UiButton NoThanksButton { get => noThanksButton; set => noThanksButton = value; }
    public UIWindowPopupFx PopupFX { get => popupFX; set => popupFX = value; }
    /// <summary>Designer data: the ring (a radially filled image), full at the start and empty when the offer ends.</summary>
    public UiImage TimerProgressImage { get => timerProgressImage; set => timerProgressImage = value; }
    /// <summary>Designer data: the pulsing timer graphic.</summary>
    public SceneObject TimerImage { get => timerImage; set => timerImage = value; }

    public override Contract GetContract() => contract ??= this.Get<CUIFail>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUIFail)GetContract());

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        popupFX.StartFx();
        bool shownAgain = ShownAgain;
        if (!shownAgain)
        {
            chosen = false;
            ringStart = Clock.Time;
            continueButton.SceneObject.SetActive(true);
        }
        ShowStep(shownAgain).Forget();
    }

    private async Task ShowStep(bool shownAgain)
    {
        configManager = await App.Common.WhenRegistered<CConfig>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();
        var core = configManager.Core;

        BindRewardedAvailability(continueButton, gameAds, continueButton.GetComponent<UiGroup>());

        if (!chosen)
        {
            // The hide step leaves the click handlers: shown again, the window binds them once, not twice.
            buttonsDisposables.Clear();
            noThanksButton.Interactable = true;
            continueButton.Clicked.Subscribe(this, static (_, w) => w.OnContinueButtonClick()).AddTo(buttonsDisposables);
            noThanksButton.Clicked.Subscribe(this, static (_, w) => w.OnNoThanksButtonClick()).AddTo(buttonsDisposables);
        }

        if (shownAgain) OfferNoThanksAt(noThanksButton.SceneObject, noThanksDue);
        else noThanksDue = OfferNoThanks(noThanksButton.SceneObject, core.NoThanksButtonDelay);

        // Shown again, the ring goes on from where the time has brought it (and may have run out meanwhile).
        var ring = StartRoutine(RingTimer(core.FailRingTimer));
        if (ring != null) Disposable.Create(ring, static r => r.Stop()).AddTo(ButtonBindings);

        var pulse = timerImage.Transform;
        pulse.LocalScale = Vector3.One;
        pulse.TweenScale(PulseScale, PulseHalfBeat).WithEase(Ease.OutSine).WithLoops(-1, LoopMode.Yoyo);
    }

    protected override void OnHideBegin()
    {
        // The click handlers are left: the window is only left through one of its two clicks, which end them.
        base.OnHideBegin();
        if (timerImage.IsAlive()) Tweens.Kill(timerImage);
        popupFX.CancelFx();
    }

    // ---------------- the ring ----------------

    /// <summary>
    /// Empties the ring over <paramref name="seconds"/> of game time from the opening's start, one step per
    /// frame; when it has run out the continue offer is withdrawn.
    /// </summary>
    private IEnumerator RingTimer(float seconds)
    {
        float elapsed;
        while ((elapsed = Clock.Time - ringStart) < seconds)
        {
            timerProgressImage.FillAmount = 1f - elapsed / seconds;
            yield return null;
        }
        timerProgressImage.FillAmount = 0f;
        continueButton.SceneObject.SetActive(false);
    }

    // ---------------- clicks ----------------

    private void OnContinueButtonClick()
    {
        chosen = true;
        // Skipped or failed, the ad still continues the level.
        RequestRewarded(continueButton, Placement, buttonsDisposables, adManager!, gameAds!, _ => ContinueLevel());
    }

    // The ad may end while another window covers this one: the level continues once this one is on top again.
    private void ContinueLevel() => WhenUncovered(() =>
    {
        gameplayManager!.ContinueLevelAfterFail.Execute();
        ((CUIFail)GetContract()).Close.Execute();
        UIManagerX.Windows.Resolve<CUIGameplay>()?.Open.Execute();
    });

    private void OnNoThanksButtonClick()
    {
        chosen = true;
        buttonsDisposables.Clear();
        noThanksButton.Interactable = false;
        RestartLevel();
    }

    /// <summary>A change by 0 reloads the current level from its start.</summary>
    private void RestartLevel()
    {
        gameplayManager!.ChangeLevel.Execute(0);
        ((CUIFail)GetContract()).Close.Execute();
    }
}
