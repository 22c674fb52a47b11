/*
 * Tests the window manager's fade overlay through the commands and properties of the CUI contract.
 * Start builds a window manager with one open window and, if wanted, an overlay; the tests then
 * run fades, advance the host by set times and read the overlay's alpha and touch blocking. Alpha
 * 1 covers the screen and 0 leaves it clear, and the overlay starts out at 1. For that reason
 * several tests first fade in over zero seconds and step one frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;
using ModuleRegistry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

public class FadeTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, because that shuts down the
    /// headless host. Frames last 0.05 s, so the run times used below come to whole numbers of
    /// frames.
    /// </summary>
    private static (WindowFixture Fixture, CUI Cui) Start(bool withFade = true)
    {
        var f = new WindowFixture(frameTime: 0.05f);
        f.Window<WinA>("Windows/UIA", w => w.IsEnabledOnStart = true);
        f.Start(withFade);
        return (f, ModuleRegistry.All.Resolve<CUI>()!);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_stopped()
    {
        var (f, cui) = Start();
        using var _ = f;
        try
        {
            Assert.Equal(1f, f.Fade.Alpha);
            // A scale of 0 stops game time, so any movement of the alpha must come from real time.
            Clock.Scale = 0f;
            cui.DoFadeIn.Execute(1f);
            f.Host.RunFor(0.5f);
            Assert.InRange(f.Fade.Alpha, 0.05f, 0.95f);
            // Together with the first 0.5 s this makes 1.05 s, one frame more than the fade needs.
            f.Host.RunFor(0.55f);
            Assert.Equal(0f, f.Fade.Alpha);
            cui.DoFadeOut.Execute(1f);
            f.Host.RunFor(1.05f);
            Assert.Equal(1f, f.Fade.Alpha);
        }
        finally
        {
            // The scale is static, so it is restored even when an assertion fails; otherwise later
            // tests would run with stopped time.
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void A_zero_second_fade_out_covers_the_screen_inside_the_call()
    {
        var (f, cui) = Start();
        using var _ = f;
        cui.DoFadeIn.Execute(0f);
        Assert.Equal(0f, f.Fade.Alpha);
        f.Host.Step();
        cui.DoFadeOut.Execute(0f);
        Assert.Equal(1f, f.Fade.Alpha);
    }

    [Fact]
    public void A_fade_in_right_after_a_fade_out_starts_from_where_the_fade_out_stopped()
    {
        var (f, cui) = Start();
        using var _ = f;
        cui.DoFadeIn.Execute(0f);
        f.Host.Step();
        cui.DoFadeOut.Execute(1f);
        f.Host.RunFor(0.3f);
        float reached = f.Fade.Alpha;
        Assert.InRange(reached, 0.1f, 0.9f);
        cui.DoFadeIn.Execute(1f);
        f.Host.Step();
        // One frame into the fade-in, alpha may not exceed the value reached before. A fade
        // restarting from full cover would be near 0.95 and break the upper limit.
        Assert.InRange(f.Fade.Alpha, 0.01f, reached);
        f.Host.RunFor(1f);
        Assert.Equal(0f, f.Fade.Alpha);
    }

    [Fact]
    public void The_overlay_blocks_touches_only_when_asked_and_until_a_fade_in_completes()
    {
        var (f, cui) = Start();
        using var _ = f;
        cui.DoFadeOut.Execute(0.2f);
        Assert.False(f.Fade.BlocksTouches);
        cui.IsFadeEffectBlocking.Value = true;
        cui.DoFadeOut.Execute(0.2f);
        Assert.True(f.Fade.BlocksTouches);
        // Fading out also moves the overlay to the last place among the manager's children.
        Assert.Equal(f.Manager.Transform.ChildCount - 1, f.Fade.Transform.GetSiblingIndex());
        cui.DoFadeIn.Execute(0.5f);
        // At 0.3 s of a 0.5 s fade the overlay still blocks; 0.3 s later the fade is over and
        // touches pass again.
        f.Host.RunFor(0.3f);
        Assert.True(f.Fade.BlocksTouches);
        f.Host.RunFor(0.3f);
        Assert.False(f.Fade.BlocksTouches);
    }

    [Fact]
    public void Coming_back_from_the_background_removes_the_overlay_at_once_even_mid_fade()
    {
        var (f, cui) = Start();
        using var _ = f;
        cui.IsFadeEffectBlocking.Value = true;
        cui.DoFadeIn.Execute(0f);
        f.Host.Step();
        cui.DoFadeOut.Execute(1f);
        f.Host.RunFor(0.4f);
        Assert.InRange(f.Fade.Alpha, 0.1f, 0.99f);
        f.Host.SetBackground(true);
        f.Host.Step();
        f.Host.SetBackground(false);
        Assert.Equal(0f, f.Fade.Alpha);
        Assert.False(f.Fade.BlocksTouches);
        // The interrupted fade-out had about 0.6 s left, so one more second would reveal it if it
        // were still running.
        f.Host.RunFor(1f);
        Assert.Equal(0f, f.Fade.Alpha);
    }

    [Fact]
    public void The_picture_choice_keeps_only_that_child_and_fades_without_overlay_log_an_error()
    {
        var (f, cui) = Start();
        using (f)
        {
            cui.SetFadeEffectImage.Execute(1);
            var t = f.Fade.Transform;
            // The fixture creates Black as child 0 and White as child 1, so choosing 1 switches
            // Black off and White on.
            Assert.Equal([false, true], Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.ActiveSelf));
        }

        var (g, cui2) = Start(withFade: false);
        using (g)
        {
            // Capturing begins after the start-up, so the count of two belongs to the two fade
            // commands alone.
            using var log = new LogCapture();
            cui2.DoFadeOut.Execute(1f);
            cui2.DoFadeIn.Execute(1f);
            Assert.Equal(2, log.Errors.Count(e => e == "No fade canvas group attached"));
        }
    }

    [Fact]
    public void A_blocking_overlay_takes_touches_above_every_window_until_it_has_faded_in()
    {
        var (f, cui) = Start();
        using var _ = f;
        var centre = new Vector2(360, 640);
        var window = f.Manager.AllLoadedWindows[0];
        cui.DoFadeIn.Execute(0f);
        f.Host.Step();
        Assert.Same(window.SceneObject, UiSystem.Current.Raycast(centre)?.SceneObject);

        cui.IsFadeEffectBlocking.Value = true;
        cui.DoFadeOut.Execute(0f);
        // A window opened later moves to the front of the manager's children, yet the overlay's canvas stays above.
        WindowFixture.Window<CWinA>().Open.Execute();
        // The hit lands on the picture inside the overlay. The fixture gives the overlay's canvas
        // its own sort order of 100, which outranks the order of siblings.
        Assert.Equal("Black", UiSystem.Current.Raycast(centre)?.SceneObject.Name);
        cui.DoFadeIn.Execute(0.2f);
        f.Host.RunFor(0.3f);
        Assert.Same(window.SceneObject, UiSystem.Current.Raycast(centre)?.SceneObject);
    }
}
