/*
 * Wakes an App on a new scene object and checks the start-up settings it leaves in the global
 * options.
 */
using Engine;
using Quorvel.Glimmoth;
using Sdk.Ads;
using Xunit;

namespace Game.Tests.Managers;

public class AppStartupTests
{
    [Fact]
    public void The_root_sets_the_start_up_options_when_it_wakes()
    {
        using var host = new HeadlessHost();
        // These options first get values other than the expected ones, 30 against 60 for instance,
        // so the checks cannot pass on what was there before.
        GraphicsQuality.TargetFrameRate = 30;
        Preferences.SetInt("GDPRConsent", 0);
        Input.MultiTouchEnabled = true;
        PartnerAdNetwork.SetDataProcessingOptions([], 5, 5);

        new SceneObject("Game").AddComponent<App>();

        Assert.Equal(60, GraphicsQuality.TargetFrameRate);
        Assert.Equal(1, Preferences.GetInt("GDPRConsent"));
        Assert.True(AdMediationSdk.Current.TracksNetworkState);
        Assert.Equal(["LDU"], PartnerAdNetwork.DataProcessingOptions);
        Assert.Equal((0, 0), (PartnerAdNetwork.Country, PartnerAdNetwork.State));
        Assert.False(Input.MultiTouchEnabled);
    }
}
