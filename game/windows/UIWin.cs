using System.Collections;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;
using R3;
using Sdk.Analytics;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The level-complete window: counts the level's reward up on screen and pays it out as coins that fly to the
/// money counter, plain (the decline button) or multiplied after a rewarded ad watched to its end. When the
/// last coin has arrived it closes and opens the gift window.
/// </summary>
public class UIWin : UIWindowX
{
    /// <summary>The placement of the multiplier ad.</summary>
    public const string Placement = "AD_GET_X4";
    /// <summary>The analytics event of a multiplied payout.</summary>
    public const string MultipliedRewardEvent = "ad_x3";
    /// <summary>Coins of a plain and of a multiplied payout.</summary>
    public const int PlainCoins = 5, MultipliedCoins = 10;
    /// <summary>Steps of the count-up.</summary>
    public const int CountUpSteps = 10;

    private UiText moneyText = null!;
    private UiText rewardText = null!;
    private UiText multipleRewardText = null!;
    private UiButton nextLevelButton = null!;
    private UiButton noThanksButton = null!;
    private UIWindowPopupFx popupFX = null!;
    private UiRect rewardTarget = null!;
    private UiRect rewardDefaultSpawnPoint = null!;
    private UiRect rewardMultipleSpawnPoint = null!;
    private float rewardAmountUpdateTime = 1f;
    private RewardAnimator rewardAnimator = null!;
    [NonSerialized] private CUIWin? contract;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private CAds? adManager;
    [NonSerialized] private float rewardStepAmount;
    [NonSerialized] private readonly ReactiveProperty<float> rewardAmount = new(0f);
    [NonSerialized] private readonly CompositeDisposable buttonsDisposables = new();
    [NonSerialized] private readonly Action onTargetHit;
    // The player chose how to take the reward in this opening (the decline, or the ad button).
    [NonSerialized] private bool rewardChosen;
    // When the decline shows in this opening (game time).
    [NonSerialized] private float noThanksDue;
    // Coins of the running payout that have not arrived yet: a window hidden mid-flight pays them at once.
    [NonSerialized] private int coinsInFlight;

    public UIWin()
    {
        onTargetHit = AddRewardOnFXTargetHit;
    }

    /// <summary>Designer data: the player's money; also where the coins fly to.</summary>
    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    /// <summary>Designer data: the counted-up reward.</summary>
    public UiText RewardText { get => rewardText; set => rewardText = value; }
    /// <summary>Designer data: the multiplied reward offered for the ad.</summary>
    public UiText MultipleRewardText { get => multipleRewardText; set => multipleRewardText = value; }
    /// <summary>Designer data: the ad button that multiplies the reward; its object carries a canvas group.</summary>
    public UiButton NextLevelButton { get => nextLevelButton; set => nextLevelButton = value; }
    /// <summary>Designer data: takes the plain reward.</summary>
    public UiButton NoThanksButton { get => noThanksButton; set => noThanksButton = value; }
    public UIWindowPopupFx PopupFX { get => popupFX; set => popupFX = value; }
    public UiRect RewardTarget { get => rewardTarget; set => rewardTarget = value; }
    public UiRect RewardDefaultSpawnPoint { get => rewardDefaultSpawnPoint; set => rewardDefaultSpawnPoint = value; }
    public UiRect RewardMultipleSpawnPoint { get => rewardMultipleSpawnPoint; set => rewardMultipleSpawnPoint = value; }
    /// <summary>Designer data: seconds of the count-up.</summary>
    public float RewardAmountUpdateTime { get => rewardAmountUpdateTime; set => rewardAmountUpdateTime = value; }
    public RewardAnimator RewardAnimator { get => rewardAnimator; set => rewardAnimator = value; }

    /// <summary>The counted-up reward shown in the reward text.</summary>
    public ReadOnlyReactiveProperty<float> RewardAmount => rewardAmount;

    public override Contract GetContract() => contract ??= this.Get<CUIWin>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUIWin)GetContract());

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        popupFX.StartFx();
        ShowStep(ShownAgain).Forget();
    }

    private async Task ShowStep(bool shownAgain)
    {
        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        gameplayManager = await App.Common.WhenRegistered<CGameplay>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        adManager = await ModuleRegistry.All.WhenRegistered<CAds>();
        var shown = ButtonBindings;
        if (!shownAgain) rewardChosen = false;

        BindRewardedAvailability(nextLevelButton, gameAds, nextLevelButton.GetComponent<UiGroup>());

        // Shown again after the player chose, the window only shows the payout going on: no button pays again.
        if (!rewardChosen)
        {
            nextLevelButton.Clicked.Subscribe(this, static (_, w) => w.OnNextLevelButtonClick()).AddTo(buttonsDisposables);
            noThanksButton.Clicked.Subscribe(this, static (_, w) => w.OnNoThanksButtonClick()).AddTo(buttonsDisposables);
            noThanksButton.Interactable = true;
        }

        float reward = gameplayManager.LevelReward.Value;
        multipleRewardText.Text = "+" + WindowText.MoneyExact(reward * configManager.Shop.RewardedAdsMultiplier);
        dataManager.Game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyFloored(m)).AddTo(shown);
        rewardAmount.Subscribe(this, static (r, w) => w.rewardText.Text = "+" + RoundedToEven(r)).AddTo(shown);

        if (shownAgain)
        {
            // The count-up was seen to start: shown again, it shows where it ends.
            rewardAmount.Value = reward;
            OfferNoThanksAt(noThanksButton.SceneObject, noThanksDue);
            return;
        }
        var countUp = StartRoutine(DisplayRewardAmount(reward));
        if (countUp != null) Disposable.Create(countUp, static r => r.Stop()).AddTo(shown);

        noThanksDue = OfferNoThanks(noThanksButton.SceneObject, configManager.Core.NoThanksButtonDelay);
    }

    protected override void OnHideBegin()
    {
        buttonsDisposables.Clear();
        base.OnHideBegin();
        popupFX.CancelFx();
        rewardAnimator.OnTargetHit -= onTargetHit;
        // Coins still flying when the window is covered or closed are paid now: the player never loses them.
        PayCoinsInFlight();
        rewardAmount.Value = 0f;
    }

    private static string RoundedToEven(float value) =>
        MathF.Round(value, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds a tenth of the amount ten times, a tenth of the update time apart (game time).</summary>
    public IEnumerator DisplayRewardAmount(float amount)
    {
        for (int i = 0; i < CountUpSteps; i++)
        {
            rewardAmount.Value += amount / CountUpSteps;
            yield return new WaitSeconds(rewardAmountUpdateTime / CountUpSteps);
        }
    }

    // ---------------- clicks ----------------

    private void OnNextLevelButtonClick()
    {
        rewardChosen = true;
        RequestRewarded(nextLevelButton, Placement, buttonsDisposables, adManager!, gameAds!, TakeReward);
    }

    private void OnNoThanksButtonClick()
    {
        rewardChosen = true;
        buttonsDisposables.Clear();
        noThanksButton.Interactable = false;
        TakeReward(false);
    }

    // ---------------- payout ----------------

    /// <summary>Pays the level's reward, multiplied when the ad was watched, in coins that fly to the counter.</summary>
    private void TakeReward(bool multipleReward)
    {
        float reward = gameplayManager!.LevelReward.Value;
        if (multipleReward) reward *= configManager!.Shop.RewardedAdsMultiplier;
        int coins = multipleReward ? MultipliedCoins : PlainCoins;
        rewardStepAmount = reward / coins;
        QuorvelLog.LogFormat("[UIWin] Take reward: {0}, one step amount: {1}", reward, rewardStepAmount);
        if (multipleReward) EventAnalytics.ReportEvent(MultipliedRewardEvent);

        if (Covered)
        {
            // The ad ended under another window: no counter to fly to, so the reward is paid at once.
            dataManager!.Game.Money.Value += reward;
            NextLevel();
            return;
        }
        coinsInFlight = coins;
        rewardAnimator.OnComplete.Take(1).Subscribe(this, static (_, w) => w.NextLevel());
        rewardAnimator.OnTargetHit += onTargetHit;
        var from = multipleReward ? rewardMultipleSpawnPoint : rewardDefaultSpawnPoint;
        rewardAnimator.SpawnReward(coins, from.Position, rewardTarget);
    }

    private void AddRewardOnFXTargetHit()
    {
        // Coins already paid by a cover during their flight pay nothing more when they land.
        if (coinsInFlight <= 0) return;
        coinsInFlight--;
        dataManager!.Game.Money.Value += rewardStepAmount;
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.MoneyCounter);
    }

    private void PayCoinsInFlight()
    {
        if (coinsInFlight <= 0 || dataManager == null) return;
        dataManager.Game.Money.Value += coinsInFlight * rewardStepAmount;
        coinsInFlight = 0;
    }

    // Closes and opens the gift window; a covered window does so once it is on top again.
    private void NextLevel() => WhenUncovered(() =>
    {
        ((CUIWin)GetContract()).Close.Execute();
        UIManagerX.Windows.Resolve<CUIGift>()?.Open.Execute();
    });
}
