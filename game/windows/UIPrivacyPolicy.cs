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
/// The privacy consent: the level flow opens it after every load until the player accepts. Continue accepts
/// and closes; the policy button opens the privacy policy in the system browser (and does not accept): the web
/// page set in the settings, or without one the policy that comes with the game. There is no back button.
/// </summary>
public class UIPrivacyPolicy : UIWindowX
{
    private UiButton privacyPolicyButton = null!;
    private UiButton continueButton = null!;
    [NonSerialized] private CUIPrivacyPolicy? contract;
    [NonSerialized] private CData? dataManager;

    public UiButton PrivacyPolicyButton { get => privacyPolicyButton; set => privacyPolicyButton = value; }
    public UiButton ContinueButton { get => continueButton; set => continueButton = value; }

    /// <summary>The privacy-policy page: an absolute http or https address from the settings (empty: none).</summary>
    public static string PrivacyPolicyLink => SdkSettings.Current.Links.PrivacyPolicy;

    /// <summary>The game's own privacy policy, a page in the content's data folder.</summary>
    public const string PrivacyPolicyFile = "privacy-policy.html";

    public override Contract GetContract() => contract ??= this.Get<CUIPrivacyPolicy>();

    protected override void OnZoneLoaded() => BindWindowCommands((CUIPrivacyPolicy)GetContract());

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        ShowStep().Forget();
    }

    private async Task ShowStep()
    {
        dataManager = await App.Common.WhenRegistered<CData>();
        continueButton.Clicked.Subscribe(this, static (_, w) => w.Accept()).AddTo(ButtonBindings);
        privacyPolicyButton.Clicked.Subscribe(static _ => OpenPolicy()).AddTo(ButtonBindings);
    }

    // Handed to the system; the window does not wait for the browser. A set link that is not http or https is
    // refused with a warning, like every link setting.
    private static void OpenPolicy()
    {
        if (string.IsNullOrEmpty(PrivacyPolicyLink)) UrlOpener.OpenShippedFile(PrivacyPolicyFile);
        else UrlOpener.Open(PrivacyPolicyLink);
    }

    private void Accept()
    {
        dataManager!.Game.PrivacyPolicyAccepted.Value = true;
        ((CUIPrivacyPolicy)GetContract()).Close.Execute();
    }
}
