using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Device;
using Sdk.Settings;
using Zanthope.Common;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// Asks the player to rate the game: the rate button records that the player went to the store page, opens
/// it and closes; back closes and offers an interstitial when one is available. The level flow opens it on
/// the levels set for it while the player has not rated, and the settings' rate button opens it in any case.
/// </summary>
public class UIRateUs : UIWindowX
{
    private UIWindowPopupFx openFx = null!;
    private UiButton backButton = null!;
    private UiButton rateUsButton = null!;
    [NonSerialized] private CUIRateUs? contract;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameAds? gameAds;
    [NonSerialized] private bool canShowIntersitial;

    public UIWindowPopupFx OpenFx { get => openFx; set => openFx = value; }
    public UiButton BackButton { get => backButton; set => backButton = value; }
    public UiButton RateUsButton { get => rateUsButton; set => rateUsButton = value; }

    /// <summary>The game's page in the app store: an absolute http or https address from the settings.</summary>
    public static string StorePageLink => SdkSettings.Current.Links.StorePage;

    public override Contract GetContract() => contract ??= this.Get<CUIRateUs>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUIRateUs)GetContract());

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        openFx.StartFx();
        ShowStep().Forget();
    }

    private async Task ShowStep()
    {
        dataManager = await App.Common.WhenRegistered<CData>();
        gameAds = await App.Common.WhenRegistered<CGameAds>();
        var shown = ButtonBindings;

        gameAds.CanShowInterstitial.Subscribe(this, static (can, w) => w.canShowIntersitial = can).AddTo(shown);
        backButton.Clicked.Subscribe(this, static (_, w) => w.Back()).AddTo(shown);
        rateUsButton.Clicked.Subscribe(this, static (_, w) => w.Rate()).AddTo(shown);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        openFx.CancelFx();
    }

    private void Back()
    {
        ((CUIRateUs)GetContract()).Close.Execute();
        if (canShowIntersitial) gameAds!.ShowInterstitial.Execute();
    }

    private void Rate()
    {
        dataManager!.Game.RateUsOpened.Value = true;
        // Handed to the system; the window does not wait for the browser.
        UrlOpener.Open(StorePageLink);
        ((CUIRateUs)GetContract()).Close.Execute();
    }
}
