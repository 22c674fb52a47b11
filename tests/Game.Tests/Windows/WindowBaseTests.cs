/*
 * Checks the behaviour that windows share, using a small probe window: click sounds, the ad button
 * and its "no thanks" partner, the entrance effect, and the show step that runs again when a
 * covering window closes. BuildProbe registers the window's layout with the fixture, and each test
 * does this before Start. The test then opens the window by its contract's Open command and finds
 * the live instance in the scene by path. Time moves only when the test steps the fixture's host,
 * and the fixture records the sounds played.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;
using Zanthope.Common.Modules.UI;
using UIWindowPopupFx = Quorvel.Glimmoth.UI.UIWindowPopupFx;

namespace Game.Tests.Windows;

public class WindowBaseTests
{
    /// <summary>
    /// Scene path of the live probe window. The tests look it up after Start, because the layout
    /// built by BuildProbe belongs to a registered window and is not itself handed back.
    /// </summary>
    private const string Probe = "UIManager/UIProbe";

    /// <summary>
    /// Lays out two active buttons and an inactive one, then the optional ad pair and entrance
    /// effect. The default inactiveElement of -1 matches no index, so all effect elements stay
    /// active.
    /// </summary>
    private static void BuildProbe(ProbeFixture f, bool withAd = false, int fxElements = 0, int inactiveElement = -1)
    {
        f.Window<ProbeWindow>("Windows/UIProbe", (w, root) =>
        {
            ProbeFixture.Button("First", root, new Vector2(-150f, 0f));
            ProbeFixture.Button("Second", root, new Vector2(150f, 0f));
            var late = ProbeFixture.Button("Late", root, new Vector2(0f, -200f));
            late.SceneObject.SetActive(false);
            if (withAd)
            {
                w.adButton = ProbeFixture.Button("Ad", root, new Vector2(0f, 200f));
                // The group's alpha is what the ad test reads to see the button fade.
                w.adButton.SceneObject.AddComponent<UiGroup>();
                w.noThanksButton = ProbeFixture.Button("NoThanks", root, new Vector2(0f, 400f));
            }
            if (fxElements > 0)
            {
                var fxObj = ProbeFixture.Ui("Fx", root, Vector2.Zero, new Vector2(10f));
                w.popupFX = fxObj.AddComponent<UIWindowPopupFx>();
                for (int i = 0; i < fxElements; i++)
                {
                    var e = ProbeFixture.Ui("Element" + i, root, new Vector2(0f, -400f + i * 10f), new Vector2(50f));
                    // A designed scale of 2 rather than 1 tells "back to the designed scale" apart
                    // from "set to one"; the effect's start at 0.3 then reads as 0.6.
                    e.Transform.LocalScale = new Vector3(2f);
                    if (i == inactiveElement) e.SetActive(false);
                    w.popupFX.elements.Add(e.Transform);
                }
            }
        });
    }

    [Fact]
    public void Every_button_active_at_the_show_step_plays_the_click_sound_and_a_button_shown_later_waits_for_the_next_show()
    {
        using var f = new ProbeFixture();
        BuildProbe(f);
        f.Window<OtherProbeWindow>("Windows/UIOther");
        f.Start();
        ProbeFixture.Window<CProbeWindow>().Open.Execute();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        // "Late" exists in the layout but is inactive when the show step collects the buttons, so
        // it is missing here.
        Assert.Equal(["First", "Second"], window.SoundButtons.Select(b => b.Name));

        f.Host.TapUi(Probe + "/First");
        f.Host.TapUi(Probe + "/Second");
        Assert.Equal(2, f.Clicks);

        // Shown after the show step: a working button, but silent until the window shows again.
        var late = f.Host.Scene.FindPath(Probe + "/Late")!;
        late.SetActive(true);
        int lateClicks = 0;
        late.GetComponent<UiButton>()!.Clicked.Subscribe(_ => lateClicks++);
        f.Host.TapUi(Probe + "/Late");
        // The tap reached the button, since its own counter rose to 1, yet the sound count stayed
        // at 2.
        Assert.Equal((1, 2), (lateClicks, f.Clicks));

        // Covered by another window: hidden, no sound at all; uncovered: its show step binds all three.
        ProbeFixture.Window<COtherProbeWindow>().Open.Execute();
        window.SoundButtons.First().Click();
        Assert.Equal(2, f.Clicks);
        ProbeFixture.Window<COtherProbeWindow>().Close.Execute();
        // One show step came from Open and the second from closing the window on top.
        Assert.Equal(2, window.Shows);
        f.Host.TapUi(Probe + "/Late");
        Assert.Equal(3, f.Clicks);
        // Three, not five: the second show step replaces the earlier list rather than adding First
        // and Second to it again.
        Assert.Equal(3, window.SoundButtons.Count);
    }

    [Fact]
    public void Click_sounds_bind_once_the_sound_service_registers()
    {
        using var f = new ProbeFixture();
        BuildProbe(f);
        f.Start(registerSound: false);
        ProbeFixture.Window<CProbeWindow>().Open.Execute();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        // No sound service exists yet, so this click has to pass without an exception. It is not
        // stored for later either: the list at the end holds only the second click.
        window.SoundButtons[0].Click();

        var sound = GameFixture.RegisterStandIn<CSound>(Quorvel.Glimmoth.App.Common);
        sound.PlaySound.Subscribe(f.Sounds.Add);
        // The window is not shown again in between, so the binding must have come from the
        // registration itself.
        window.SoundButtons[0].Click();
        Assert.Equal([SoundType.ButtonClick], f.Sounds);
    }

    [Fact]
    public void After_the_ad_button_is_clicked_the_window_s_buttons_only_play_the_click_sound_and_the_ad_s_answer_comes_once()
    {
        using var f = new ProbeFixture();
        BuildProbe(f, withAd: true);
        f.Start();
        int shows = 0;
        f.GameAds.ShowRewarded.Subscribe(_ => shows++);
        // Set before opening, so that the first look checked below is the one for a missing ad.
        f.GameAds.CanShowRewarded.Value = false;
        ProbeFixture.Window<CProbeWindow>().Open.Execute();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        var ad = window.adButton!;
        var look = ad.GetComponent<UiGroup>()!;

        // Availability follows the ads while shown: inert and faded without an ad, live and opaque with one.
        Assert.Equal((false, UIWindowX.UnavailableAdAlpha), (ad.Interactable, look.Alpha));
        // The change shows without a frame being run: the window reacts to the value itself.
        f.GameAds.CanShowRewarded.Value = true;
        Assert.Equal((true, 1f), (ad.Interactable, look.Alpha));

        // The "no thanks" button appears after its delay of game time.
        Assert.False(window.noThanksButton!.SceneObject.ActiveSelf);
        f.Host.RunFor(2.1f);
        Assert.True(window.noThanksButton.SceneObject.ActiveSelf);

        ad.Click();
        Assert.Equal(1, shows);
        Assert.False(ad.Interactable);
        // The placement name is set by the click, before the ad gives any answer.
        Assert.Equal("AD_PROBE", f.Ads.CurrentAdPlacement.Value);

        // The ad button looks live again, but no handler of the window reacts any more; the sound still plays.
        f.GameAds.CanShowRewarded.Value = false;
        // Switching availability off and on makes the window restore the button. The clicks below
        // therefore meet an interactable button, and only a dropped handler can explain that
        // nothing happens.
        f.GameAds.CanShowRewarded.Value = true;
        Assert.True(ad.Interactable);
        int before = f.Clicks;
        ad.Click();
        window.noThanksButton.Click();
        // Still one show request, and no decline from the "no thanks" button.
        Assert.Equal((1, 0), (shows, window.Declines));
        Assert.Equal(before + 2, f.Clicks);

        // The answer arrives once; a later closed event belongs to someone else.
        f.GameAds.OnRewardedClosed.Execute(true);
        f.GameAds.OnRewardedClosed.Execute(false);
        Assert.Equal([true], window.AdResults);
    }

    [Fact]
    public void Hiding_a_window_before_its_no_thanks_delay_cancels_the_button_s_appearance()
    {
        using var f = new ProbeFixture();
        BuildProbe(f, withAd: true);
        f.Start();
        var contract = ProbeFixture.Window<CProbeWindow>();
        contract.Open.Execute();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        f.Host.RunFor(1f);
        contract.Hide.Execute();
        // One second shown and two hidden make 3 s, more than the 2.1 s after which the ad test
        // finds the button active. If hiding did not cancel the delay, the button would be active
        // by now.
        f.Host.RunFor(2f);
        Assert.False(window.noThanksButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_entrance_grows_each_active_element_a_fifth_of_a_second_longer_than_the_one_before_on_real_time()
    {
        using var f = new ProbeFixture();
        // Six elements with one inactive leave five that grow.
        BuildProbe(f, fxElements: 6, inactiveElement: 2);
        f.Start();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        var fx = window.popupFX!;
        var ends = new List<float>();
        fx.EffectEnded += () => ends.Add(Clock.UnscaledTime);
        // With the scale at 0, an effect that ran on scaled time would never end, and the list of
        // ends would stay empty.
        Clock.Scale = 0f; // the gameplay's slow motion does not slow the entrance
        float start = Clock.UnscaledTime;
        ProbeFixture.Window<CProbeWindow>().Open.Execute();

        // Right after the start every active element is at 0.3 of its scale; the inactive one is untouched.
        Assert.Equal(0.6f, fx.elements[0].LocalScale.X, 4);
        // The inactive element keeps its full scale of 2, not 0.6.
        Assert.Equal(2f, fx.elements[2].LocalScale.X);
        // Longer than the slowest growth, which takes 1.3 s.
        f.Host.RunFor(1.5f);
        Assert.Equal(5, ends.Count);
        var durations = ends.Select(t => t - start).ToArray();
        // An inactive element takes no place in the sequence. Elements 0, 1, 3, 4 and 5 end at
        // 0.5, 0.7, 0.9, 1.1 and 1.3 s; counting element 2 as well would push the last three to
        // 1.1, 1.3 and 1.5 s.
        float[] expected = [0.5f, 0.7f, 0.9f, 1.1f, 1.3f];
        for (int i = 0; i < 5; i++) Assert.InRange(durations[i], expected[i] - 0.02f, expected[i] + 0.02f);
        Assert.All(fx.elements, e => Assert.Equal(2f, e.LocalScale.X, 4));
    }

    [Fact]
    public void Starting_the_entrance_again_mid_way_never_leaves_an_element_smaller_than_designed()
    {
        using var f = new ProbeFixture();
        BuildProbe(f, fxElements: 3);
        f.Start();
        var contract = ProbeFixture.Window<CProbeWindow>();
        contract.Open.Execute();
        var fx = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!.popupFX!;
        int ended = 0;
        fx.EffectEnded += () => ended++;
        // Ten frames leave the growth unfinished, which the next check confirms, so the restart
        // really happens mid-way.
        f.Host.Step(10);
        Assert.True(fx.elements[2].LocalScale.X < 2f);

        // A second start first snaps every element to its full scale (ending each growth), then grows again.
        fx.StartFx();
        // One end per element, all raised by the snap inside StartFx and not by time passing.
        Assert.Equal(3, ended);
        Assert.Equal(0.6f, fx.elements[2].LocalScale.X, 4);
        fx.StartFx();
        // Cancelling also jumps to the full scale. Had a restart taken the current 0.6 as the
        // designed scale, the elements would end at 0.6 instead of 2.
        fx.CancelFx();
        Assert.All(fx.elements, e => Assert.Equal(2f, e.LocalScale.X, 4));
    }

    [Fact]
    public void A_covered_window_runs_its_whole_show_step_again_when_uncovered_entrance_included()
    {
        using var f = new ProbeFixture();
        BuildProbe(f, fxElements: 2);
        f.Window<OtherProbeWindow>("Windows/UIOther");
        f.Start();
        ProbeFixture.Window<CProbeWindow>().Open.Execute();
        var window = f.Host.Scene.FindPath(Probe)!.GetComponent<ProbeWindow>()!;
        // One second outlasts both growths, 0.5 and 0.7 s, so the 0.6 found after uncovering can
        // only come from a new start.
        f.Host.RunFor(1f);
        Assert.Equal(2f, window.popupFX!.elements[0].LocalScale.X, 4);

        ProbeFixture.Window<COtherProbeWindow>().Open.Execute();
        ProbeFixture.Window<COtherProbeWindow>().Close.Execute();
        Assert.Equal(2, window.Shows);
        Assert.Equal(0.6f, window.popupFX.elements[0].LocalScale.X, 4);
    }
}
