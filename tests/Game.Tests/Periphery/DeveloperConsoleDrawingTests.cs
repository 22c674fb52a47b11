/*
 * Opens the console over a built level in a DesktopHost, logs one entry of each kind and checks
 * the captured frame by sampling pixels. The world comes first, then the backdrop and the debug
 * tools, from which the console is fetched. Entries are logged before the console is shown, then
 * one command is submitted and a second one is left typed. LineWith finds a line by its text, and
 * PixelsLike counts the samples in that line's box close to a given colour, which ties each kind
 * of entry to its own colour.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;
using Xunit;
using Zanthope.Common.Misc;

namespace Game.Tests.Periphery;

/// <summary>The developer console opened over a level with entries of every kind, saved under docs/screenshots, with its parts' pixels checked.</summary>
[Trait(Display.Category, Display.Name)]
public class DeveloperConsoleDrawingTests
{
    /// <summary>
    /// Screen y grows upwards and the frame's rows count from the top, so y is flipped; fractions
    /// are cut off by the casts.
    /// </summary>
    private static Color At(CapturedFrame frame, float x, float y) => frame.GetPixel((int)x, frame.Height - 1 - (int)y);

    /// <summary>Sampled pixels of a line's box near the colour of its text: the glyphs are drawn in it.</summary>
    private static int PixelsLike(CapturedFrame frame, DeviceLogUI line, Color colour)
    {
        // Samples each row but only every second column: a box of 200 by 20 gives 100 × 20 = 2000
        // samples. The count also depends on the text's length, so callers only ask for a low
        // minimum.
        var r = ((UiRect)line.Transform).ScreenRect();
        int n = 0;
        for (float y = r.YMin; y < r.YMax; y += 1f)
            for (float x = r.XMin; x < r.XMax; x += 2f)
                if (CapturedFrame.Distance(colour, At(frame, x, y)) < 0.12f) n++;
        return n;
    }

    /// <summary>
    /// Takes the newest line when several contain the text, and throws if none does, so a missing
    /// entry fails the test before any pixel is compared.
    /// </summary>
    private static DeviceLogUI LineWith(DeviceConsole console, string text) => console.Lines.Last(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_console_draws_each_kind_of_entry_in_its_colour_above_its_command_line_over_the_game()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        DeviceConsole console = null!;
        host.Open(_ =>
        {
            DevPanelWorld.Build();
            // Needs the configuration of the world built on the line before.
            DevPanelDrawingTests.Backdrop();
            var tools = SceneObject.Instantiate(new Template(DebugToolsTemplate.Path, DebugToolsTemplate.Build(fps: true)));
            // Inactive children are searched too, because the console is only made visible later
            // through SetVisible.
            console = tools.GetComponentInChildren<DeviceConsole>(includeInactive: true)!;
        });
        host.Step(30);
        Log.Info("Level 3 loaded in 0.42 s");
        Log.Warning("Rewarded ad not ready: showing the plain reward");
        Log.Error("Shop item 'gun_07' has no icon");
        // The stack trace is passed separately from the message, and the console is expected to
        // show it as a line of its own after the exception.
        Log.Write(LogType.Exception, "InvalidOperationException: the boss has no spawn point",
            "at Quorvel.Glimmoth.Managers.MGameplay.SpawnBoss()\nat Quorvel.Glimmoth.Managers.MGameplay.StartLevel()\n");
        console.SetVisible(true);
        console.CommandInputField!.Text = "logc";
        // Ending the edit submits "logc", whose answer is looked up at the end of the test. The
        // text assigned next is never submitted, so it stays in the command line for the picture.
        console.OnEndEdit();
        console.CommandInputField.Text = "plogs 9 x";
        host.Step(30);
        var frame = host.Capture();
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "debug-console.png"));

        Assert.True(console.IsVisible);
        var ui = ((UiRect)console.UiContainer!.Transform).ScreenRect();
        var input = ((UiRect)console.CommandInputField.Transform).ScreenRect();
        // The console's dark panel at its right edge, the command line's bar, and the game below the console.
        Assert.True(CapturedFrame.Distance(DebugToolsTemplate.PanelColor.WithAlpha(1f), At(frame, ui.XMax - 4f, ui.YMax - 60f)) < 0.08f, "console panel");
        // Sampled 8 pixels from the right end, away from the short typed text, so that the bar's
        // own colour is read.
        Assert.True(CapturedFrame.Distance(DebugToolsTemplate.InputColor, At(frame, input.XMax - 8f, input.Center.Y)) < 0.08f, "command line");
        // The opposite check: 120 pixels below the console the colour must differ clearly from the
        // panel's, or the console would be covering the game.
        Assert.True(CapturedFrame.Distance(DebugToolsTemplate.PanelColor.WithAlpha(1f), At(frame, 360f, ui.YMin - 120f)) > 0.2f, "game below");

        Assert.True(PixelsLike(frame, console.Lines[0], DebugToolsTemplate.HeaderColor) > 20, "header in its colour");
        Assert.True(PixelsLike(frame, LineWith(console, "Level 3 loaded"), DebugToolsTemplate.LogColor) > 20, "info line");
        Assert.True(PixelsLike(frame, LineWith(console, "not ready"), DebugToolsTemplate.WarningColor) > 20, "warning line");
        Assert.True(PixelsLike(frame, LineWith(console, "no icon"), DebugToolsTemplate.ErrorColor) > 20, "error line");
        var exception = LineWith(console, "no spawn point");
        Assert.True(PixelsLike(frame, exception, DebugToolsTemplate.ExceptionColor) > 20, "exception line");
        // The trace is identified by its position right after the exception, so another line put
        // between the two would break this lookup.
        var trace = console.Lines[console.Lines.ToList().IndexOf(exception) + 1];
        Assert.True(PixelsLike(frame, trace, DebugToolsTemplate.StackTraceColor) > 20, "stack trace");
        // Shows that the trace is not drawn in the exception's colour and that the line above does
        // not spill into its box.
        Assert.Equal(0, PixelsLike(frame, trace, DebugToolsTemplate.ExceptionColor));
        // The answer of the typed command is the newest line, in sight above the command line.
        var answer = LineWith(console, "reported logs");
        Assert.Same(console.Lines[^1], answer);
        // The answer's lower edge must lie between the top of the command line and the top of the
        // console, both ends included; lower down it would be hidden behind the input bar.
        Assert.InRange(((UiRect)answer.Transform).ScreenRect().YMin, input.YMax, ui.YMax);
    }
}
