/*
 * Checks the developer tools as a whole: their switches, the reaction to logged exceptions, the
 * log store and the command registry. Most tests build a ConsoleWorld, whose edit callback alters
 * the template before the tools are instantiated, and then write to the global log. The store and
 * the registry are reached through static Instance properties, so these tests also check that both
 * let go of their state when destroyed.
 */
using Engine;
using Xunit;
using Zanthope.Common.Misc;

namespace Framework.Tests.Periphery;

public class DebugToolsTests
{
    [Fact]
    public void Without_the_force_flag_the_tools_switch_themselves_off()
    {
        using var w = new ConsoleWorld(force: false);
        Assert.False(w.Tools.SceneObject.ActiveSelf);
        // Logged while the tools are off, to show that an exception can't bring the console up
        // then.
        Log.Exception(new InvalidOperationException("ignored"));
        Assert.False(w.Console.IsVisible);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_console_and_the_counter_follow_their_switches(bool console, bool fps)
    {
        using var w = new ConsoleWorld(console: console, fps: fps);
        Assert.Equal(console, w.Tools.ConsoleRootObj!.ActiveSelf);
        Assert.Equal(fps, w.Tools.FpsRootObj!.ActiveSelf);
        if (fps)
        {
            // Gives the counter a second of frames to measure before its text is read. The host's
            // default frame time yields 60.
            w.Host.RunFor(1f);
            Assert.Equal("60 FPS", w.Tools.FpsRootObj.GetComponentInChildren<Engine.UI.UiText>()!.Text);
        }
    }

    [Fact]
    public void A_logged_exception_shows_the_crash_signal_and_other_entries_do_not()
    {
        using var w = new ConsoleWorld();
        // The signal starts hidden and only an exception shows it. An error entry must leave it
        // alone.
        var signal = w.Tools.CrashSignalImage!.SceneObject;
        Assert.False(signal.ActiveSelf);
        Log.Error("an error is no crash");
        Assert.False(signal.ActiveSelf);
        Log.Exception(new InvalidOperationException("crash"));
        Assert.True(signal.ActiveSelf);
        Assert.False(w.Console.IsVisible, "with a signal the console stays as it was");
    }

    [Fact]
    public void Without_a_crash_signal_a_logged_exception_opens_the_console()
    {
        // With no image to show, an exception opens the console instead. The edit must happen in
        // the template, before the tools are instantiated.
        using var w = new ConsoleWorld(edit: t => t.CrashSignalImage = null);
        Log.Warning("not yet");
        Assert.False(w.Console.IsVisible);
        Log.Exception(new InvalidOperationException("crash"));
        Assert.True(w.Console.IsVisible);
    }

    [Fact]
    public void Tools_left_behind_by_an_ended_run_no_longer_answer_the_log()
    {
        DebugTools stale;
        // The world is disposed at the end of this statement, while the reference to its tools is
        // kept for the check in the next run.
        using (var w = new ConsoleWorld(edit: t => t.CrashSignalImage = null)) stale = w.Tools;
        using var log = new TestSupport.LogCapture();
        using var host = new HeadlessHost();
        Log.Exception(new InvalidOperationException("in the next run"));
        Assert.False(stale.ConsoleRootObj!.GetComponent<DeviceConsole>()!.IsVisible);
    }

    [Fact]
    public void The_store_keeps_every_entry_since_it_was_made_with_the_final_line_break_of_the_trace_dropped()
    {
        using var log = new TestSupport.LogCapture();
        using var host = new HeadlessHost();
        // Written before Instance is first used, so the store must not contain it: collecting
        // begins when the store is made.
        Log.Info("before the store");
        var store = DebugLogs.Instance;
        // Only the break at the end is dropped. The one between the two trace lines stays.
        Log.Write(LogType.Error, "with trace", "at A\nat B\n");
        Log.Write(LogType.Log, "no trace", "");
        Assert.Equal(["with trace", "no trace"], store.Logs.Select(l => l.message));
        Assert.Equal("at A\nat B", store.Logs[0].stackTrace);
        Assert.Equal("", store.Logs[1].stackTrace);
        Assert.Equal(LogType.Error, store.Logs[0].type);

        // Destroying ends the listening, so the count stays at 2, and the next use of Instance
        // makes a new store.
        store.Destroy();
        Log.Info("after");
        Assert.Equal(2, store.Logs.Count);
        Assert.NotSame(store, DebugLogs.Instance);
    }

    [Fact]
    public void Commands_are_kept_by_lower_cased_name_first_come_first_kept()
    {
        using var host = new HeadlessHost();
        var commands = DebugCommands.Instance;
        var ran = new List<string>();
        commands.AddCommand("Ping", args => ran.Add("first " + string.Join(",", args)), "replies");
        // The same name once lower-cased, so this registration is ignored and the first action
        // stays.
        commands.AddCommand("PING", _ => ran.Add("second"));
        Assert.True(commands.HasCommand("pInG"));
        Assert.Single(commands.Commands, c => c.name == "ping");

        // An empty argument list is refused and leaves no trace in the history.
        Assert.False(commands.ExecuteCommand([]));
        Assert.True(commands.ExecuteCommand(["PiNg", "x"]));
        // The action receives the command name too, as typed, in front of its arguments.
        Assert.Equal(["first PiNg,x"], ran);
        Assert.False(commands.ExecuteCommand(["pong"]));
        // An unknown command returns false but is still recorded, in lower case and without
        // arguments.
        Assert.Equal(["ping", "pong"], commands.CommandHistory);

        commands.RemoveCommand("PING");
        Assert.False(commands.HasCommand("ping"));
    }

    [Fact]
    public void A_destroyed_console_takes_its_commands_and_its_listening_with_it()
    {
        using var w = new ConsoleWorld();
        Assert.True(DebugCommands.Instance.HasCommand("plogs"));
        // Taken before destruction, to show that later entries no longer reach the destroyed
        // console.
        int lines = w.Console.Lines.Count;
        SceneObject.Destroy(w.Tools.SceneObject);
        w.Host.Step();
        Assert.False(DebugCommands.Instance.HasCommand("plogs"));
        Assert.Empty(DebugCommands.Instance.Commands);
        Log.Info("after the console");
        Assert.Equal(lines, w.Console.Lines.Count);
    }
}
