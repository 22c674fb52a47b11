/*
 * Checks who receives pointer input while a simulated rewarded ad is on screen. StartAds brings up
 * connectivity and the ads modules, Window puts a button under the screen centre, and the test
 * taps that same point before, during and after the ad. The click counter and the closed list show
 * where each press went. Simulated time moves in steps of 0.1 seconds, so the waits are chosen
 * against the 0.5 second load delay and the 1.5 second skip limit.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Sdk.Ads;
using Sdk.Settings;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Network;
using Registry = Zanthope.Common.Modules.Modules;

namespace Framework.Tests.Modules;

/// <summary>The simulated ad takes the pointer from every window while it is on screen, and gives it back when it closes.</summary>
public sealed class AdOverlayInputTests : IDisposable
{
    private static readonly Vector2 Centre = new(360, 640);
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose()
    {
        // The host goes first, so anything logged while it shuts down still reaches the capture.
        _host.Dispose();
        _log.Dispose();
    }

    private static CAds StartAds()
    {
        SdkSettings.Current = new SdkSettings { Ads = new AdsSettings { LoadDelaySeconds = 0.5f, RewardedSeconds = 3f, RewardedSkippableAfterSeconds = 1.5f } };
        var net = new SceneObject("Network");
        // The object stays inactive until its fields are set, so the component is enabled with
        // StateAlwaysConnected already true.
        net.SetActive(false);
        net.AddComponent<NetworkManager>().StateAlwaysConnected = true;
        net.SetActive(true);
        Registry.All.Resolve<CNetworkManager>()!.UpdateConnectionStatus.Execute();
        var ads = new SceneObject("Ads");
        ads.SetActive(false);
        // The controller is added before the manager, because an AdsManager that finds no
        // controller destroys itself.
        ads.AddComponent<AdMediatorController>();
        ads.AddComponent<AdsManager>();
        ads.SetActive(true);
        return Registry.All.Resolve<CAds>()!;
    }

    /// <summary>A window on a high canvas with a big button in the middle of the screen.</summary>
    private static UiButton Window()
    {
        var canvas = SceneObject.Create("Windows", null, o => new UiRect(o));
        // The high sort order makes the test strict: the ad has to win the raycast even over a
        // canvas at 1000.
        canvas.AddComponent<Canvas>().SortOrder = 1000;
        var rect = (UiRect)SceneObject.Create("Play", canvas.Transform, o => new UiRect(o)).Transform;
        rect.SizeDelta = new Vector2(500, 500);
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<UiButton>();
    }

    [Fact]
    public void A_press_over_a_window_button_reaches_the_ad_while_it_plays_and_the_button_again_after_it_closed()
    {
        var ads = StartAds();
        var button = Window();
        int clicks = 0;
        button.Clicked.Subscribe(_ => clicks++);
        var closed = new List<bool>();
        ads.OnRewardedAdClosed.Subscribe(closed.Add);
        _host.RunFor(0.6f);
        // This tap proves that the button works without an ad. The wait before it also passes the
        // load delay, so a video is ready to show.
        _host.Tap(Centre);
        Assert.Equal(1, clicks);

        ads.TryShowRewarded.Execute();
        _host.Step();
        Assert.True(ads.AdsIsPlaying.CurrentValue);
        var hit = UiSystem.Current.Raycast(Centre);
        Assert.NotNull(hit);
        Assert.Equal(AdOverlay.OverlayName, hit!.Transform.Root.SceneObject.Name);
        _host.Tap(Centre);
        // A short drag and release over the button must not count as a click either.
        _host.DragTo(Centre, Centre + new Vector2(0, 5), 3);
        _host.Release();
        _host.Step();
        Assert.Equal(1, clicks);

        // The close button shows only once the video may be skipped; closing early reports it as not watched.
        Assert.False(_host.Scene.FindPath("AdOverlay/Close")!.ActiveInHierarchy);
        // Together with the frames already run since the show, this passes the 1.5 second skip
        // limit but stays well short of the 3 second video, hence the false below.
        _host.RunFor(1.2f);
        Assert.True(_host.Scene.FindPath("AdOverlay/Close")!.ActiveInHierarchy);
        _host.TapUi("AdOverlay/Close");
        _host.Step();
        Assert.Equal([false], closed);
        Assert.False(ads.AdsIsPlaying.CurrentValue);

        _host.Tap(Centre);
        Assert.Equal(2, clicks);
    }
}
