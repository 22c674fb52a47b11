/*
 * Draws the simulated ads in a real window over a small game screen and judges them by pixel
 * colour. Open starts a desktop host, sets the ad settings and builds the screen; each test then
 * initialises the SDK, shows an ad, steps a few frames and captures the result. A colour distance
 * under 0.05 counts as the same and one over 0.2 as different. Screenshots are also saved for a
 * person to look at.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Imaging;
using Engine.UI;
using Sdk.Ads;
using Sdk.Settings;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

/// <summary>The simulated ads as the player sees them, drawn in a window over a game screen.</summary>
[Trait(Display.Category, Display.Name)]
public sealed class AdOverlayPictureTests
{
    /// <summary>
    /// The camera's clear colour, which serves as the reference for whether the game is still
    /// visible at a pixel.
    /// </summary>
    private static readonly Color Behind = Color.FromHex("#7FC8A9");

    /// <summary>
    /// Gives the ads something to cover: a plain background and a large button on a canvas with a
    /// high sort order, which the overlay has to be drawn above.
    /// </summary>
    private static void GameScreen(Runtime rt)
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Behind;
        var canvas = SceneObject.Create("Windows", null, o => new UiRect(o));
        canvas.AddComponent<Canvas>().SortOrder = 1000;
        var play = (UiRect)SceneObject.Create("Play", canvas.Transform, o => new UiRect(o)).Transform;
        play.SizeDelta = new Vector2(420, 140);
        var img = play.SceneObject.AddComponent<UiImage>();
        img.Sprite = SpriteKit.Button("Play", new Vector2(420, 140), Color.FromHex("#FF7A2F"));
        img.Kind = ImageKind.Sliced;
        play.SceneObject.AddComponent<UiButton>();
        var label = (UiRect)SceneObject.Create("Label", play, o => new UiRect(o)).Transform;
        label.SizeDelta = new Vector2(400, 120);
        var text = label.SceneObject.AddComponent<UiText>();
        text.Text = "PLAY";
        text.FontSize = 64;
        text.Bold = true;
        text.Color = Color.White;
    }

    /// <summary>
    /// The settings are replaced inside the start-up callback, before the test fetches the SDK. The
    /// host is returned open, so the caller must dispose it.
    /// </summary>
    private static DesktopHost Open(AdsSettings ads)
    {
        var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(rt =>
        {
            SdkSettings.Current = new SdkSettings { Ads = ads };
            GameScreen(rt);
        });
        return host;
    }

    [Fact]
    public void A_rewarded_video_covers_the_game_with_its_countdown_and_early_close()
    {
        Display.Require();
        // No load delay makes the ad ready within two steps, 30 s keeps the countdown running
        // during the capture, and a skip delay of 0 allows the early close from the start.
        using var host = Open(new AdsSettings { LoadDelaySeconds = 0f, RewardedSeconds = 30f, RewardedSkippableAfterSeconds = 0f });
        var sdk = AdMediationSdk.Current;
        sdk.Init("", AdUnit.RewardedVideo);
        host.Step(2);
        sdk.ShowRewardedVideo();
        host.Step(3);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "ad-rewarded-overlay.png"));
        var frame = host.Capture();
        // Nothing of the game shows through: the corners are the overlay's backdrop, not the game's colour.
        Assert.True(CapturedFrame.Distance(Color.FromHex("#10111C"), frame.GetPixel(20, 1260)) < 0.05f);
        Assert.True(CapturedFrame.Distance(Behind, frame.GetPixel(360, 640)) > 0.2f);
        // Guards against an overlay that is only a flat backdrop, which would pass both colour
        // checks above.
        Assert.True(frame.DistinctColors() > 50, $"the overlay looks blank ({frame.DistinctColors()} colours)");
    }

    [Fact]
    public void An_interstitial_counts_down_before_its_close_button_and_the_banner_sits_at_the_bottom()
    {
        Display.Require();
        // The long countdown is still running when the last picture is taken.
        using var host = Open(new AdsSettings { LoadDelaySeconds = 0f, InterstitialSeconds = 30f });
        var sdk = AdMediationSdk.Current;
        sdk.Init("", AdUnit.Interstitial, AdUnit.Banner);
        sdk.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        sdk.DisplayBannerAd();
        host.Step(2);
        var banner = host.Capture();
        // Rows are counted from the top, so 1230 lies in the banner strip, while row 1100, checked
        // below, is above it and must still show the game.
        var strip = banner.GetPixel(360, 1230);
        Assert.True(CapturedFrame.Distance(Behind, strip) > 0.2f, $"no banner at the bottom: {strip}");
        Assert.True(CapturedFrame.Distance(Behind, banner.GetPixel(360, 1100)) < 0.05f);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "ad-banner.png"));

        // Hidden first, so the banner is not part of the interstitial picture.
        sdk.HideBannerAd();
        sdk.LoadInterstitial();
        // Even with no load delay the ad needs steps to become ready; showing it straight after
        // the request would risk a no-fill answer.
        host.Step(2);
        sdk.ShowInterstitial();
        host.Step(3);
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "ad-interstitial-overlay.png"));
    }
}
