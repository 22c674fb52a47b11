/*
 * Drives the developer console the way a user does, by typed commands, keys and touches, and
 * checks what it logs and shows. Opened gives a ConsoleWorld with the console visible, and Enter
 * then types a line and runs it. A command is echoed to the log as "$ " plus the text before it
 * runs, and both the log store and the console view take in that echo, which many expected counts
 * and indices below depend on. Tests of the line limit and the line templates print or log
 * directly, without a command.
 */
using Engine;
using Xunit;
using Zanthope.Common.Misc;

namespace Framework.Tests.Periphery;

public class DeveloperConsoleTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, or its host and log capture stay
    /// behind for the next test.
    /// </summary>
    private static ConsoleWorld Opened()
    {
        var w = new ConsoleWorld();
        w.ToggleWithKey();
        return w;
    }

    [Fact]
    public void The_back_quote_key_shows_the_console_with_its_field_focused_and_empty_and_hides_it_again()
    {
        using var w = new ConsoleWorld();
        Assert.False(w.Console.IsVisible);
        w.ToggleWithKey();
        Assert.True(w.Console.IsVisible);
        Assert.True(w.Console.CommandInputField!.IsFocused);
        Assert.Equal("", w.Console.CommandInputField.Text); // the key's own character is not left in the field
        // Any valid command would do. What matters is that running it gives the focus back, as
        // auto-focus starts switched on.
        w.Enter("logc");
        Assert.True(w.Console.CommandInputField.IsFocused, "focused again after the command");
        w.ToggleWithKey();
        Assert.False(w.Console.IsVisible);
    }

    [Fact]
    public void Typed_HELP_runs_help_which_lists_the_eight_commands_in_order_and_the_history_keeps_it_lower_case()
    {
        using var w = Opened();
        // Remembers where the log stands, so that only entries caused by the command are compared.
        int from = w.Log.Entries.Count;
        w.Enter("HELP");
        // One echo plus eight command lines, compared exactly: adding, rewording or reordering a
        // command means changing this list.
        Assert.Equal(
        [
            "$ HELP",
            "help - Prints list of commands",
            "clear - Clears all text from the debug console",
            "history - Prints list of all previous commands",
            "logc - Prints the number of logs currently held by DebugLogs",
            "loadscene <scene_name> - Loads the scene with the given name",
            "quit - Closes the app",
            "plogs <start_index> <end_index> - Clears the console and prints the logs in the specified range",
            "setaf < true | false > - Sets the boolean value of the Auto Focus Input Field property.",
        ], w.LoggedSince(from));
        // The echo keeps the typed capitals while the history stores the lower-cased name.
        Assert.Equal(["help"], DebugCommands.Instance.CommandHistory);
        // The console shows what the command logged, below its header.
        Assert.StartsWith("<color=#5CC8FF>", w.Shown.First(), StringComparison.Ordinal);
        Assert.Contains("quit - Closes the app", w.Shown);

        int before = w.Log.Entries.Count;
        w.Enter("Foo bar");
        // The message repeats the name as typed, "Foo", whereas the history below lists it as
        // "foo" and drops the argument "bar".
        Assert.Equal(["$ Foo bar", "Foo: Command Not Found"], w.LoggedSince(before));
        Assert.Equal(LogType.Warning, w.Log.Entries[^1].Type);
        w.Enter("history");
        // A command enters the history before it runs, so "history" lists itself last.
        Assert.Equal(["help", "foo", "history"], w.LoggedSince(w.Log.Entries.Count - 3));
    }

    [Fact]
    public void Logc_counts_the_stored_entries_and_clear_empties_the_store_and_the_view_to_its_header()
    {
        using var w = Opened();
        Log.Info("one");
        Log.Warning("two");
        // Counts entries stored since the world was built, not only the two above, which is why
        // the expectation is relative.
        int stored = DebugLogs.Instance.Logs.Count;
        w.Enter("logc");
        // The echo of the command is stored before the count is taken.
        Assert.Equal($"There are {stored + 1} reported logs.", w.Log.Entries[^1].Condition);

        w.Enter("clear");
        // The echo of "clear" was stored first and is wiped along with the rest, so nothing
        // remains.
        Assert.Empty(DebugLogs.Instance.Logs);
        Assert.Single(w.Console.Lines);
        Assert.Contains(DebugToolsTemplate.Header, w.Shown.Single());
    }

    [Fact]
    public void Plogs_prints_the_range_swapped_and_clamped_each_line_prefixed_with_its_index()
    {
        using var w = Opened();
        w.Enter("clear");
        // The store was just emptied, so each entry's number equals its index, 0 to 7, and the
        // echo of plogs takes index 8.
        for (int i = 0; i < 8; i++) Log.Info("entry " + i);
        // "$ plogs 5 2" is stored too, before the command runs: nine entries then.
        w.Enter("plogs 5 2");
        // Start 5 and end 2 are swapped, and both ends are included. The view is cleared without
        // writing the header again, so the range begins at the first line.
        Assert.Equal(["2:entry 2", "3:entry 3", "4:entry 4", "5:entry 5"], w.Shown.Take(4));
        // The messages the command logs afterwards follow as usual.
        Assert.Equal(4, w.Shown.Count(l => l.Contains(":entry ", StringComparison.Ordinal)));

        w.Enter("clear");
        for (int i = 0; i < 9; i++) Log.Info("entry " + i);
        // The echo has index 9, so -3 is raised to 0 and 100 lowered to 9.
        w.Enter("plogs -3 100"); // ten stored entries with its echo
        var printed = w.Shown.Take(10).ToList();
        // Cuts each line just after its first colon, leaving "0:" to "9:" to compare.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i + ":"), printed.Select(l => l[..(l.IndexOf(':') + 1)]));
        Assert.Equal("9:$ plogs -3 100", printed[9]);

        // A missing argument is reported before any parsing, and the start is checked ahead of the
        // end. The messages are compared word for word.
        var cases = new (string Typed, string Message)[]
        {
            ("plogs 3", "Need to specify a start index and end index."),
            ("plogs x 2", "Start index must in an integer."),
            ("plogs 1 y", "End index must in an integer."),
        };
        foreach (var (typed, message) in cases)
        {
            w.Enter(typed);
            Assert.Equal(message, w.Log.Entries[^1].Condition);
        }
    }

    [Fact]
    public void SetAF_takes_t_true_f_false_as_written_and_refuses_anything_else()
    {
        using var w = Opened();
        // Each row holds the typed line, the auto-focus value expected afterwards and whether the
        // line is refused. The rows share one console, so a refused line must keep the value of
        // the row before. "TRUE" is refused although "SETAF" is accepted: only the command name
        // ignores case.
        foreach (var (typed, expected, refused) in new[]
                 {
                     ("setAF f", false, false), ("setaf yes", false, true), ("setAF TRUE", false, true), ("SETAF true", true, false),
                     ("setAF false", false, false), ("setAF", false, true), ("setAF t", true, false),
                 })
        {
            int from = w.Log.Entries.Count;
            w.Enter(typed);
            Assert.Equal(expected, w.Console.AutoFocusInputField);
            Assert.Equal(refused, w.LoggedSince(from).Contains("Please specify either t or f."));
        }
        // Once auto-focus is off, Enter has to focus the field itself before it can type "logc".
        w.Enter("setAF f");
        w.Enter("logc");
        Assert.False(w.Console.CommandInputField!.IsFocused, "no focus after a command with auto-focus off");
    }

    [Fact]
    public void Loadscene_loads_a_registered_scene_by_name_and_quit_closes_the_app()
    {
        using var w = Opened();
        // Without this the tools would be removed with the old scene, and the console could not
        // take the "quit" command further down.
        w.Tools.SceneObject.PersistAcrossLoads = true;
        var old = new SceneObject("Old level");
        // Registered under the "Scenes/" path, while the command takes the bare name.
        Assets.RegisterTemplate("Scenes/ConsoleTestScene", root => new SceneObject("Marker", root.Transform));

        w.Enter("loadscene");
        Assert.Equal("Please specify a scene name.", w.Log.Entries[^1].Condition);
        w.Enter("loadscene NoSuchScene");
        // An unknown scene is reported as an error that contains its name.
        Assert.Contains("NoSuchScene", w.Log.Entries[^1].Condition);
        Assert.Equal(LogType.Error, w.Log.Entries[^1].Type);

        w.Enter("loadscene ConsoleTestScene");
        // Gives the load a frame to take effect before the old object and the new scene are
        // checked.
        w.Host.Step();
        Assert.False(old.IsAlive());
        Assert.Equal("ConsoleTestScene", w.Host.Scene.Name);
        Assert.NotNull(w.Host.Scene.FindByName("Marker"));
        Assert.True(w.Tools.IsAlive(), "what survives loads stays");

        w.Enter("quit");
        Assert.True(w.Host.Runtime.Loop.HasQuit);
    }

    [Fact]
    public void The_arrow_keys_step_through_the_command_history()
    {
        using var w = Opened();
        // The history becomes logc (0) and history (1), and the index starts at 2, one past the
        // newest entry.
        w.Enter("logc");
        w.Enter("history");
        var field = w.Console.CommandInputField!;
        // This local function hides the Key type inside the method, hence the qualified
        // Engine.Key.
        void Key(Engine.Key k)
        {
            w.Host.Input.TapKey(k);
            w.Host.Step(2); // pressed, then released
        }
        Key(Engine.Key.UpArrow);
        Assert.Equal("history", field.Text);
        Assert.Equal(1, w.Console.CommandHistoryIndex);
        Key(Engine.Key.UpArrow);
        // Index 0 is the lower end: a further press up leaves the text as it is instead of
        // wrapping around.
        Assert.Equal(0, w.Console.CommandHistoryIndex);
        Assert.Equal("logc", field.Text);
        Key(Engine.Key.UpArrow);
        Assert.Equal("logc", field.Text); // the oldest stays
        Key(Engine.Key.DownArrow);
        Assert.Equal("history", field.Text);
        Key(Engine.Key.DownArrow);
        Assert.Equal("", field.Text); // past the newest the field is empty
        // Equal to the number of entries, the position from which the next press up gives the
        // newest command again.
        Assert.Equal(2, w.Console.CommandHistoryIndex);
    }

    [Fact]
    public void Three_fingers_down_the_third_just_touching_toggle_the_console_and_two_do_nothing()
    {
        using var w = new ConsoleWorld();
        var touches = new List<Touch>();
        // The console reads its touches from this function, which hands out one list that Frame
        // refills before each step.
        w.Console.TouchSource = () => touches;
        Touch T(int id, TouchPhase phase) => new(id, default, default, phase);
        // Each call is one frame and must name every finger still down, since the list is cleared
        // first.
        void Frame(params Touch[] now)
        {
            touches.Clear();
            touches.AddRange(now);
            w.Host.Step();
        }

        Frame(T(0, TouchPhase.Began));
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Began));
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Stationary));
        Assert.False(w.Console.IsVisible);
        // The toggle needs the third touch to be in its Began phase while the first two are
        // already down.
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Stationary), T(2, TouchPhase.Began));
        Assert.True(w.Console.IsVisible);
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Stationary), T(2, TouchPhase.Stationary));
        Assert.True(w.Console.IsVisible, "only the touch that just began toggles");

        // The second finger lifted: a third touch no longer counts until it is down again.
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Ended));
        // The second finger reappears as Stationary without a Began, so it isn't counted as down
        // again and the third touch does nothing.
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Stationary), T(2, TouchPhase.Began));
        Assert.True(w.Console.IsVisible);
        // Now the second finger properly begins, which makes the next third touch count and hides
        // the console.
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Began));
        Frame(T(0, TouchPhase.Stationary), T(1, TouchPhase.Stationary), T(2, TouchPhase.Began));
        Assert.False(w.Console.IsVisible);
    }

    [Fact]
    public void Past_the_character_limit_the_oldest_lines_go_and_a_single_longer_line_is_shown_alone()
    {
        using var w = new ConsoleWorld();
        // Removes the header line, so the line and character counts below start from 0.
        w.Console.DestroyLogs();
        string thousand = new('x', 1000);
        for (int i = 0; i < 15; i++) w.Console.PrintToConsole(thousand);
        Assert.Equal(15, w.Console.Lines.Count);
        Assert.Equal(15000, w.Console.CharCount);
        w.Console.PrintToConsole(new string('y', 2500));
        // 15,000 + 2,500 is 17,500. Dropping two lines leaves 15,500, still too much, and dropping
        // the third leaves 14,500, which fits.
        Assert.Equal(13, w.Console.Lines.Count); // three of the oldest made room
        Assert.Equal(14500, w.Console.CharCount);
        Assert.Equal(12 * 1000 + 2500, w.Console.Lines.Sum(l => l.Text.Length));
        w.Host.Step();
        // The scene objects of dropped lines must go too, not only their records. A frame is run
        // first so that their removal has happened.
        Assert.Equal(13, w.Console.LogContainer!.Transform.Children.Count);

        // One character over the limit can't fit even in an empty list. Everything else is dropped
        // and the line is kept whole, so CharCount may exceed MaxCharCount in this one case.
        w.Console.PrintToConsole(new string('z', DeviceConsole.MaxCharCount + 1));
        Assert.Single(w.Console.Lines);
        Assert.Equal(DeviceConsole.MaxCharCount + 1, w.Console.CharCount);
    }

    [Fact]
    public void Each_kind_of_entry_gets_its_line_template_and_an_exception_its_stack_trace_below()
    {
        using var w = new ConsoleWorld(edit: t => t.CrashSignalImage = null);
        w.Console.DestroyLogs();
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Assert("asserted");
        Log.Exception(new InvalidOperationException("boom"));
        var colours = w.Console.Lines.Select(l => l.TextUI!.Color).ToList();
        // Five entries give six lines, because the exception adds a second line for its stack
        // trace in a colour of its own.
        Assert.Equal(
        [
            DebugToolsTemplate.LogColor, DebugToolsTemplate.WarningColor, DebugToolsTemplate.ErrorColor, DebugToolsTemplate.AssertColor,
            DebugToolsTemplate.ExceptionColor, DebugToolsTemplate.StackTraceColor,
        ], colours);
        Assert.Equal("InvalidOperationException: boom", w.Console.Lines[4].Text);
        Assert.Contains("boom", w.Console.Lines[5].Text);
        // Half of 255 is 127.5 and is rounded up to 128, hex 80. Alpha is left out of the result.
        Assert.Equal("FF8000", DeviceConsole.ColourToHex(new Color(1f, 0.5f, 0f, 0.3f)));
    }

    [Fact]
    public void Lines_take_the_whole_width_of_the_list_so_a_wrapped_entry_is_only_as_tall_as_its_text()
    {
        using var w = Opened();
        // Adds two lines, the message and below it the trace, so after the next entry the trace is
        // second from the end.
        Log.Write(LogType.Exception, "InvalidOperationException: broke", "at Game.Level.Load()\nat Game.Flow.Next()");
        Log.Info(string.Join(" ", Enumerable.Repeat("word", 60)));
        // Sizes are read only after frames have run, since the layout has to place the new lines
        // first.
        w.Host.Step(2);
        var list = (Engine.UI.UiRect)w.Console.LogContainer!.Transform;
        // A line is 8 units narrower than the list that holds it.
        float inner = list.Size.X - 8f;
        var trace = (Engine.UI.UiRect)w.Console.Lines[^2].Transform;
        var longLine = (Engine.UI.UiRect)w.Console.Lines[^1].Transform;
        Assert.Equal(inner, trace.Size.X, 1);
        Assert.Equal(inner, longLine.Size.X, 1);
        // The first line serves as the measure for the height of a single row.
        float lineHeight = ((Engine.UI.UiRect)w.Console.Lines[0].Transform).Size.Y;
        // The trace has two rows of text. If it were squeezed into a narrow column it would wrap
        // further and exceed 2.5 rows.
        Assert.InRange(trace.Size.Y, lineHeight, lineHeight * 2.5f); // two lines of text
        // Sixty words can't fit in one row, so at least two are expected. The upper bound again
        // catches a line laid out too narrow.
        Assert.InRange(longLine.Size.Y, lineHeight * 2f, lineHeight * 8f);
        // The list grows from the foot of the view: the newest line is in sight.
        var view = (Engine.UI.UiRect)list.Parent!;
        // Y grows upwards, so YMin is the lower edge. The newest line must end between 1 unit
        // below and 20 units above the foot of the view.
        Assert.True(longLine.ScreenRect().YMin >= view.ScreenRect().YMin - 1f && longLine.ScreenRect().YMin <= view.ScreenRect().YMin + 20f);
    }
}
