/*
 * Drives the fail window in a simulated popup world and checks its two ways out: continuing
 * through a rewarded ad, and declining once a delay has passed. Opened builds the world and opens
 * the gameplay display before the fail window, Settle waits until a tap can land, and EndAd
 * finishes the ad in the chosen way. The outcome is read from w.Requests, which records continuing
 * as "Continue" and declining as "ChangeLevel 0". Services are reached through static members of
 * PopupWorld, so a world must be started before they are used.
 */
using Quorvel.Glimmoth.UI;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class FailWindowTests
{
    public enum AdEnd { Watched, Skipped, ShowFailed }

    private static PopupWorld Opened(AdsSimulation simulation = AdsSimulation.Normal, Action<Dictionary<string, System.Text.Json.Nodes.JsonObject>>? edit = null)
    {
        var w = PopupWorld.Start(edit, simulation);
        // The level flow opens it over the in-level display.
        PopupWorld.Window<CUIGameplay>().Open.Execute();
        PopupWorld.Window<CUIFail>().Open.Execute();
        return w;
    }

    /// <summary>Lets the entrance effect end: a button still growing moves away between press and release.</summary>
    private static void Settle(PopupWorld w) => w.Run(1f);

    /// <summary>
    /// ShowFailed has no case here because the FailShow simulation passed to Opened makes the show
    /// fail by itself. For that value only the closing 0.2 s run, which give the ad's result time
    /// to reach the window.
    /// </summary>
    private static void EndAd(PopupWorld w, AdEnd end)
    {
        switch (end)
        {
            case AdEnd.Watched:
                w.Run(0.2f);
                Assert.True(PopupWorld.Sdk.CompleteAd());
                break;
            case AdEnd.Skipped:
                w.Run(1.2f); // closable after a second, two seconds long
                Assert.True(PopupWorld.Sdk.CloseAd());
                break;
        }
        w.Run(0.2f);
    }

    [Theory]
    [InlineData(AdEnd.Watched)]
    [InlineData(AdEnd.Skipped)]
    [InlineData(AdEnd.ShowFailed)]
    public void Continue_revives_after_the_ad_whatever_its_end_and_reopens_the_display_over_itself(AdEnd end)
    {
        using var w = Opened(end == AdEnd.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        var fail = w.Get<UIFail>();
        Assert.True(PopupWorld.Shows(fail));
        Assert.Equal("AD_REVIVE", UIFail.Placement);

        Settle(w);
        w.Tap(fail.ContinueButton);
        Assert.Equal(UIFail.Placement, PlacementAsked());
        // The button is dead as soon as it is tapped, so a second tap cannot ask for another ad.
        Assert.False(fail.ContinueButton.Interactable);
        EndAd(w, end);

        Assert.Equal(["Continue"], w.Requests);
        Assert.Equal(VisibilityState.Closed, fail.State);
        var display = w.Get<UIGameplay>();
        Assert.Same(display, PopupWorld.Top);
        // Closing the fail window uncovers the display, which is then opened once more; its template is a root
        // window, so that second opening empties the stack first and the display stands there alone.
        Assert.True(display.RootWindow);
        Assert.Equal([display], w.Stack);
        Assert.Empty(w.Log!.Errors);
    }

    private static string PlacementAsked() =>
        Zanthope.Common.Modules.Modules.All.Resolve<Zanthope.Common.Modules.Ads.CAds>()!.CurrentAdPlacement.Value;

    [Fact]
    public void The_ring_runs_on_during_the_ad_and_withdraws_the_button_yet_the_level_continues_when_the_ad_closes()
    {
        using var w = Opened();
        var fail = w.Get<UIFail>();
        float ring = PopupWorld.Config.Core.FailRingTimer;
        w.Run(ring / 2f);
        float half = fail.TimerProgressImage.FillAmount;
        // Half the ring time should leave about half the fill; the margin of 0.1 either way
        // absorbs whole-frame steps.
        Assert.InRange(half, 0.4f, 0.6f);

        w.Tap(fail.ContinueButton);
        Assert.NotNull(PopupWorld.Sdk.CurrentSession);
        // Together with the first half this passes the full ring time by 0.2 s while the ad
        // session is still open. The ring therefore has to reach zero, yet no request may be made
        // until the ad completes.
        w.Run(ring / 2f + 0.2f);
        Assert.Equal(0f, fail.TimerProgressImage.FillAmount);
        Assert.False(fail.ContinueButton.SceneObject.ActiveSelf);
        Assert.Empty(w.Requests);

        Assert.True(PopupWorld.Sdk.CompleteAd());
        w.Run(0.2f);
        Assert.Equal(["Continue"], w.Requests);
    }

    [Fact]
    public void The_decline_appears_after_its_delay_and_replays_the_level_and_a_second_click_does_nothing()
    {
        using var w = Opened();
        var fail = w.Get<UIFail>();
        float delay = PopupWorld.Config.Core.NoThanksButtonDelay;
        Assert.False(fail.NoThanksButton.SceneObject.ActiveSelf);
        // The two runs bracket the delay: the first stops 0.2 s before it, the second ends 0.2 s
        // after it.
        w.Run(delay - 0.2f);
        Assert.False(fail.NoThanksButton.SceneObject.ActiveSelf);
        w.Run(0.4f);
        Assert.True(PopupWorld.Pressable(fail.NoThanksButton));

        w.Tap(fail.NoThanksButton);
        Assert.Equal(["ChangeLevel 0"], w.Requests);
        Assert.Equal(VisibilityState.Closed, fail.State);
        // Every click handler ended with the first click: clicks now only make their sound.
        fail.NoThanksButton.Click();
        fail.ContinueButton.Click();
        w.Run(0.5f);
        Assert.Equal(["ChangeLevel 0"], w.Requests);
        Assert.Null(PopupWorld.Sdk.CurrentSession);
    }

    [Fact]
    public void With_a_ring_shorter_than_the_delay_neither_button_shows_between_them()
    {
        using var w = Opened(edit: json =>
        {
            // With the ring ending at 1 s and the decline due at 2 s, the check at 1.5 s falls in
            // the gap where both are hidden, and the one at 2.2 s falls after it.
            json["CoreConfig/CoreConfig.json"]["failRingTimer"] = 1f;
            json["CoreConfig/CoreConfig.json"]["noThanksButtonDelay"] = 2f;
        });
        var fail = w.Get<UIFail>();
        w.Run(1.5f);
        Assert.False(fail.ContinueButton.SceneObject.ActiveSelf);
        Assert.False(fail.NoThanksButton.SceneObject.ActiveSelf);
        w.Run(0.7f);
        Assert.True(fail.NoThanksButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_continue_button_is_faded_and_cannot_be_pressed()
    {
        // Starts the world directly and opens the fail window alone, since this test looks only at
        // the button and never continues the level.
        using var w = PopupWorld.Start(simulation: AdsSimulation.Unavailable);
        PopupWorld.Window<CUIFail>().Open.Execute();
        var fail = w.Get<UIFail>();
        var group = fail.ContinueButton.GetComponent<Engine.UI.UiGroup>()!;
        Assert.Equal(UIWindowX.UnavailableAdAlpha, group.Alpha);
        Assert.False(PopupWorld.Pressable(fail.ContinueButton));
        w.Tap(fail.ContinueButton);
        w.Run(0.3f);
        Assert.Empty(w.Requests);
        Assert.Equal(0, PopupWorld.Sdk.ShowsRequested);
    }
}
