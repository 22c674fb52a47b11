/*
 * Tests the layer that shows toast lines, delayed warnings and the connecting indicator, along
 * with the icon that the indicator's animation uses. Calls go through the fixture's manager, which
 * creates the single ScreenMessage on first use; the tests then step frames and inspect its layout
 * root, element states and counters. Slides and line lifetimes run on real time, while delayed
 * warnings and the icon run on game time, so several tests change Clock.Scale to tell the two
 * apart. Clock.Scale and GraphicsQuality.Level are global and are restored in finally blocks.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Gui;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Gui.Controllers;
using Quorvel.Gui.Controllers.Elements;
using Xunit;

namespace Gui.Tests.Controllers;

public class ScreenMessageTests
{
    /// <summary>
    /// The controller exists only after some message or connection call has made it, so use this
    /// after the first such call.
    /// </summary>
    private static ScreenMessage Messages(GuiFixture f) => f.Manager.TryGet<ScreenMessage>()!;

    /// <summary>
    /// Lines come in child order, oldest first, and a line that is hiding stays in the list until
    /// its object is destroyed.
    /// </summary>
    private static List<MessageElement> Lines(GuiFixture f) =>
        Messages(f)._layoutRoot!.Children.Select(c => c.SceneObject.GetComponent<MessageElement>()!).ToList();

    /// <summary>
    /// The level is global, so it is put back even when an assertion in the body throws; otherwise
    /// later tests would run at the wrong quality.
    /// </summary>
    private static void WithQuality(int level, Action body)
    {
        int before = GraphicsQuality.Level;
        GraphicsQuality.Level = level;
        try { body(); }
        finally { GraphicsQuality.Level = before; }
    }

    [Fact]
    public void Messages_are_made_once_as_a_persistent_layer_with_lines_in_their_colours()
    {
        using var f = new GuiFixture();
        f.Manager.ShowAlert("alert");
        f.Manager.ShowMessage("message");
        f.Manager.ShowWarning("warning", 0f);
        var m = Messages(f);
        // Three calls of different kinds leave one stack entry, which shows that the layer is
        // reused and not made again.
        Assert.Single(f.Manager.Stack);
        Assert.Equal(DisplayMode.Persistent, f.Manager.Stack.Single().DisplayMode);
        var lines = Lines(f);
        Assert.Equal(["alert", "message", "warning"], lines.Select(l => l.Text));
        Assert.Equal(ScreenMessageTemplate.AlertColor, lines[0]._messageText!.Color);
        Assert.Equal(ScreenMessage.MessageColor, lines[1]._messageText!.Color);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), lines[2]._messageText!.Color);
        Assert.Equal(5, m._maxMessages);
        Assert.Equal(3f, m._showInfoDuration);
        Assert.Equal(0.25f, m._slideUpDuration);
        Assert.Equal(new Vector2(0f, 440f), m._defaultMessagesPosition);
    }

    [Fact]
    public void A_line_slides_the_stack_up_by_one_line_over_a_quarter_second_of_real_time()
    {
        using var f = new GuiFixture();
        // With game time stopped, any movement seen below can only come from real time.
        Clock.Scale = 0f;
        try
        {
            f.Manager.ShowMessage("one");
            var root = Messages(f)._layoutRoot!;
            // The stack starts one line's height lower, so that the new line enters from below and
            // the stack ends at its resting place.
            var from = new Vector2(0f, 440f - ScreenMessageTemplate.LineSize.Y);
            var to = new Vector2(0f, 440f);
            Assert.Equal(from, root.AnchoredPosition);
            // A quarter second is 15 frames, and the slide is linear: after frame 3 the stack has
            // covered 3 / 15 of the way. Frame 15 is left out because arrival is checked
            // separately.
            for (int frame = 1; frame <= 14; frame++)
            {
                f.Step();
                var expected = Vector2.Lerp(from, to, frame / 15f);
                Assert.Equal(expected.Y, root.AnchoredPosition.Y, 3);
            }
            f.Step(2);
            Assert.Equal(to, root.AnchoredPosition);
            // Sliding may stay set briefly after the stack has arrived, hence the extra frames
            // before it is read.
            f.Step(2);
            Assert.False(Messages(f).Sliding);
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void A_sixth_line_makes_the_oldest_quick_hide_and_go()
    {
        using var f = new GuiFixture();
        // Five lines fill the layer up to _maxMessages without pushing any out, and 20 frames let
        // them finish appearing.
        for (int i = 0; i < 5; i++) f.Manager.ShowMessage("line " + i);
        f.Step(20);
        var oldest = Lines(f)[0];
        Assert.All(Lines(f), l => Assert.False(l.IsHiding));
        Assert.Equal(1f, oldest.GetComponent<UiGroup>()!.Alpha);

        f.Manager.ShowMessage("line 5");
        Assert.True(oldest.IsHiding);
        // The oldest line is marked as hiding at once but still counts as a child while its
        // quick-hide animation plays, so six exist for a moment.
        Assert.Equal(6, Lines(f).Count);
        f.Step(2);
        Assert.Equal("QuickHide", oldest._animator!.GetCurrentState().Name);
        f.Step(10);
        Assert.False(oldest.IsAlive());
        Assert.Equal(["line 1", "line 2", "line 3", "line 4", "line 5"], Lines(f).Select(l => l.Text));
    }

    [Fact]
    public void A_line_shows_for_three_seconds_of_real_time_then_fades_out_and_is_removed()
    {
        using var f = new GuiFixture();
        // At quarter speed, three seconds of game time would take twelve real ones, so a lifetime
        // counted on the wrong clock would fail here.
        Clock.Scale = 0.25f;
        try
        {
            f.Manager.ShowMessage("brief");
            var line = Lines(f)[0];
            f.Step(30);
            Assert.Equal(1f, line.GetComponent<UiGroup>()!.Alpha);
            // The 30 frames and 2.3 s make 2.8 s, still within the three; 0.3 s more reaches 3.1
            // s, when the line is fading out.
            f.Host.RunFor(2.3f);
            Assert.Equal("Shown", line._animator!.GetCurrentState().Name);
            f.Host.RunFor(0.3f);
            Assert.Equal("Hide", line._animator.GetCurrentState().Name);
            f.Host.RunFor(0.35f);
            Assert.False(line.IsAlive());
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void At_the_lowest_quality_lines_do_not_slide_and_go_at_once_when_hidden()
    {
        using var f = new GuiFixture();
        WithQuality(0, () =>
        {
            f.Manager.ShowMessage("plain");
            var m = Messages(f);
            Assert.False(m.Sliding);
            var line = Lines(f)[0];
            f.Host.RunFor(2.9f);
            Assert.True(line.IsAlive());
            // The line is alive at 2.9 s and gone at 3.1 s, which leaves no room for a fade-out as
            // long as at higher quality.
            f.Host.RunFor(0.2f);
            Assert.False(line.IsAlive());

            f.Manager.ShowMessage("a");
            var a = Lines(f)[0];
            a.Hide();
            f.Step();
            Assert.False(a.IsAlive());
        });
    }

    [Fact]
    public void A_delayed_warning_waits_its_seconds_of_game_time_and_a_pause_holds_it()
    {
        using var f = new GuiFixture();
        f.Manager.ShowWarning("late", 2f);
        // The request has already made the layer, but the line itself is added only when the delay
        // runs out.
        Assert.Empty(Lines(f));
        f.Host.RunFor(1f);
        Clock.Scale = 0f;
        try
        {
            // Three real seconds pass without using any of the delay: only the 1 s before the
            // pause counts, so 0.9 s more gives 1.9 s and the last 0.2 s crosses the 2 s mark.
            f.Host.RunFor(3f);
            Assert.Empty(Lines(f));
        }
        finally
        {
            Clock.Scale = 1f;
        }
        f.Host.RunFor(0.9f);
        Assert.Empty(Lines(f));
        f.Host.RunFor(0.2f);
        Assert.Equal(["late"], Lines(f).Select(l => l.Text));
        Assert.Equal(ScreenMessage.WarningColor, Lines(f)[0]._messageText!.Color);
    }

    [Fact]
    public void The_connecting_indicator_stays_while_requests_are_open_and_the_layer_comes_back_to_full_alpha()
    {
        using var f = new GuiFixture();
        f.Manager.ShowConnection(true, "Connecting...");
        // Requests are counted, not merged: two starts need two ends before the indicator goes.
        f.Manager.ShowConnection(true, "Connecting...");
        var m = Messages(f);
        var element = m._connectionElement!;
        Assert.True(element.SceneObject.ActiveInHierarchy);
        Assert.Equal("Connecting...", element._label!.Text);
        Assert.Equal(2, m.RetainCount);
        f.Step(20);

        f.Manager.ShowConnection(false, "Still connecting");
        f.Step(3);
        // Ending one of two requests still runs a cross-fade, so alpha dips and must return to 1;
        // otherwise the toasts in the same layer would stay faint.
        Assert.True(m.CanvasGroup.Alpha < 1f);
        f.Step(20);
        Assert.Equal(1f, m.CanvasGroup.Alpha);
        Assert.True(element.SceneObject.ActiveInHierarchy);
        Assert.Equal("Still connecting", element._label.Text);

        f.Manager.ShowConnection(false, "Done");
        f.Step(20);
        Assert.False(element.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, m.CanvasGroup.Alpha);
        // Even at a count of zero only the indicator is switched off; the layer stays on the stack
        // for later messages.
        Assert.Contains(f.Manager.Stack, e => e.Controller == m);
    }

    [Fact]
    public void A_connecting_request_neither_stops_the_slide_nor_drops_a_waiting_warning()
    {
        using var f = new GuiFixture();
        f.Manager.ShowWarning("soon", 0.5f);
        f.Manager.ShowMessage("one");
        f.Step(3);
        // The request's cross-fade stops the controller's own routines; the slide and the warning run beside it.
        f.Manager.ShowConnection(true, "Connecting...");
        f.Step(20);
        var root = Messages(f)._layoutRoot!;
        // Only 23 frames, about 0.38 s, have passed, so the warning is not due yet and the stack
        // rests where the first line's slide ends.
        Assert.Equal(new Vector2(0f, 440f), root.AnchoredPosition);
        // This brings the total to about 0.68 s, past the warning's half second.
        f.Host.RunFor(0.3f);
        Assert.Equal(["one", "soon"], Lines(f).Select(l => l.Text));
        f.Manager.ShowConnection(false, "");
        f.Step(20);
        Assert.Equal(2, Lines(f).Count);
    }

    [Fact]
    public void An_end_without_a_request_leaves_the_count_below_zero_so_the_next_request_shows_nothing()
    {
        using var f = new GuiFixture();
        f.Manager.ShowConnection(false, "x");
        var m = Messages(f);
        f.Step(20);
        Assert.Equal(-1, m.RetainCount);
        Assert.False(m._connectionElement!.SceneObject.ActiveInHierarchy);
        f.Manager.ShowConnection(true, "y");
        // The count goes from -1 to 0, and the indicator shows only for a count above zero, so an
        // unmatched end swallows the next start.
        Assert.Equal(0, m.RetainCount);
        Assert.False(m._connectionElement.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_radio_icon_fades_in_after_its_delay_and_the_waves_cycle()
    {
        using var f = new GuiFixture();
        var icon = new SceneObject("Icon").AddComponent<ConnectingIcon>();
        icon._radioIcon = new SceneObject("Radio").AddComponent<UiGroup>();
        icon._waveIcons = [new SceneObject("Wave").AddComponent<UiGroup>()];
        icon._radioDelay = 0.5f;
        icon._radioFadeInTime = 0.5f;
        icon._waveFadeTime = 0.2f;
        icon._waveStayTime = 0.3f;
        icon._waveFullPeriod = 1f;
        icon._waveDelays = [0.1f];

        // Before the 0.5 s delay the radio's alpha is not written at all: it stays 1 here and 0
        // after being set by hand below.
        icon.Animate(0.3f);
        Assert.Equal(1f, icon._radioIcon.Alpha);
        icon._radioIcon.Alpha = 0f;
        icon.Animate(0.3f);
        Assert.Equal(0f, icon._radioIcon.Alpha);
        // A quarter second into the half-second fade gives (0.75 - 0.5) / 0.5 = 0.5.
        icon.Animate(0.75f);
        Assert.Equal(0.5f, icon._radioIcon.Alpha, 4);

        // A wave rises for 0.2 s, holds for 0.3 s, falls for 0.2 s and is dark until 1 s, when it
        // repeats: 0.1 is half way up, 0.6 half way down, and 1.1 wraps round to 0.1.
        foreach (var (a, alpha) in new[] { (0.1f, 0.5f), (0.4f, 1f), (0.6f, 0.5f), (0.8f, 0f), (1.1f, 0.5f) })
            Assert.Equal(alpha, icon.WaveAlpha(a), 4);
        // Past the radio's second and the wave's own 0.1 s delay, t = 1.2 is 0.1 s into the wave's cycle.
        icon.Animate(1.2f);
        Assert.Equal(1f, icon._radioIcon.Alpha);
        Assert.Equal(0.5f, icon._waveIcons[0].Alpha, 4);
        // A wave still before its own delay keeps its alpha.
        icon._waveIcons[0].Alpha = 0.25f;
        icon.Animate(1.05f);
        Assert.Equal(0.25f, icon._waveIcons[0].Alpha);
    }

    [Fact]
    public void Showing_the_icon_starts_it_from_nothing_on_game_time()
    {
        using var f = new GuiFixture();
        var obj = new SceneObject("Icon");
        var icon = obj.AddComponent<ConnectingIcon>();
        icon._radioIcon = obj.AddComponent<UiGroup>();
        icon._radioDelay = 0f;
        icon._radioFadeInTime = 1f;
        // The icon starts inactive so that the test also covers Show switching the object on.
        obj.SetActive(false);
        icon.Show(true);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Clock.Time, icon.StartTime);
        Assert.Equal(0f, icon._radioIcon.Alpha);
        // Thirty frames are half of the one-second fade, and there is no delay, so alpha should be
        // near 0.5.
        f.Step(30);
        Assert.Equal(0.5f, icon._radioIcon.Alpha, 2);
        icon.Show(false);
        Assert.False(obj.ActiveSelf);
        Assert.Null(icon.StartTime);
    }
}
