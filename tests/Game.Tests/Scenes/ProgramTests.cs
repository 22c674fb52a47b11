/*
 * Runs the program's real entry point inside the test process and judges each run by its exit
 * code, its captured output and the files it leaves in the data folder. Run makes the plain call,
 * and RunCaptured wraps it with the console redirected. Tests that give a usable or deliberately
 * spoiled data folder make it under a temporary directory, so runs share no saved data. Console
 * writers and environment variables belong to the whole process, so code that changes them puts
 * them back in a finally block.
 */
using System.Reflection;
using Glimmoth;
using TestSupport;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>The program as a player or a script starts it: its options, exit codes, log and saved data.</summary>
public class ProgramTests
{
    private static int Run(params string[] args)
    {
        // Loading by assembly name reaches the entry point by reflection, so its class need not be
        // visible here.
        var entry = Assembly.Load("Glimmoth").EntryPoint!;
        // Invoke takes a list of arguments, and the entry point has one: the string array. The
        // brackets wrap it; passed bare, the array would itself be taken as the list, one argument
        // per string. The cast needs an entry point that returns int.
        return (int)entry.Invoke(null, [args])!;
    }

    /// <summary>Runs the program with its standard and error output captured.</summary>
    private static (int Code, string Out, string Err) RunCaptured(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        using var outText = new StringWriter();
        using var errText = new StringWriter();
        Console.SetOut(outText);
        Console.SetError(errText);
        // Tuple elements are evaluated left to right, so the run has finished before either writer
        // is read. With Run placed last, both texts would come back empty.
        try { return (Run(args), outText.ToString(), errText.ToString()); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>The first level's start, which comes once the level has loaded under the menu.</summary>
    private const string MenuShown = "progression=Level_1";

    [Fact]
    public void A_headless_run_from_a_fresh_data_folder_plays_its_frames_quits_cleanly_and_saves()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", dir.Path, "--seed", "7"));

        string log = File.ReadAllText(Path.Combine(dir.Path, "glimmoth.log"));
        Assert.Contains("[Glimmoth] Starting (headless)", log);
        Assert.Contains(MenuShown, log);
        Assert.Contains("[Glimmoth] Stopped", log);
        Assert.DoesNotContain("[error]", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("[exception]", log, StringComparison.OrdinalIgnoreCase);
        // Every line of the file carries its time.
        Assert.All(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[", line));
        // Quitting saved the records, and the reminder of the next day was scheduled.
        string prefs = File.ReadAllText(Path.Combine(dir.Path, "preferences.json"));
        Assert.Contains("GameData", prefs);
        Assert.True(File.Exists(Path.Combine(dir.Path, "notifications.json")));
        Assert.False(File.Exists(Path.Combine(dir.Path, DataFolder.ProbeName)));
    }

    [Theory]
    [InlineData(2, "--frames")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--fly")]
    [InlineData(2, "--data-dir", "")]
    [InlineData(2, "--headless", "--screenshot", "shot.png")]
    public void Bad_options_print_why_and_the_usage_on_the_error_output_and_start_nothing(int code, params string[] args)
    {
        // The cases cover a missing value, a non-number, zero, an unknown option, an empty folder
        // name and a screenshot asked of a headless run.
        var (exit, stdout, stderr) = RunCaptured(args);
        Assert.Equal(code, exit);
        Assert.Contains("Usage: Glimmoth", stderr);
        Assert.False(string.IsNullOrWhiteSpace(stderr.Split('\n')[0]), "the first line says what is wrong");
        Assert.DoesNotContain("[Glimmoth] Starting", stdout);
    }

    [Fact]
    public void Help_prints_the_usage_on_the_standard_output_and_exits_0()
    {
        var (exit, stdout, stderr) = RunCaptured("--help");
        Assert.Equal(0, exit);
        Assert.Contains("Usage: Glimmoth", stdout);
        Assert.Contains("Exit codes", stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// The first column is also the switch key in the test below, so reword both together: an
    /// unmatched name would prepare nothing and run on an ordinary folder. The word "full" in it
    /// also decides whether the case needs /dev/full.
    /// </summary>
    public static TheoryData<string, int, string> BadDataFolders => new()
    {
        // case, exit code, what the error output or the log must name
        { "a file where the folder should be", 1, "is a file, not a folder" },
        { "a folder below a file", 1, "is a file, not a folder" },
        { "a folder that takes no file (disk full)", 1, "cannot be written" },
        { "a folder in the place of the preference file", 0, "Could not save" },
        { "a folder in the place of the log file", 0, "glimmoth.log" },
        { "a full disk under the preference file", 0, "Could not save" },
    };

    /// <summary>
    /// Every data folder either starts the game to its menu, or stops it at once with one line that names the
    /// folder and the cause, exit code 1 and no stack trace.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_bad_data_folder_starts_the_game_or_stops_it_with_one_line(string @case, int code, string named)
    {
        using var root = new TempDir();
        string dir = root.File("data");
        bool needsFull = @case.Contains("full", StringComparison.Ordinal) || @case.Contains("takes no file", StringComparison.Ordinal);
        if (needsFull && !File.Exists("/dev/full")) Assert.Skip("No /dev/full to stand for a full disk.");
        switch (@case)
        {
            case "a file where the folder should be":
                File.WriteAllText(dir, "");
                break;
            case "a folder below a file":
                File.WriteAllText(dir, "");
                // The path now runs through an ordinary file, so the folder cannot be created; the
                // expected message must name this longer path.
                dir = Path.Combine(dir, "below");
                break;
            case "a folder that takes no file (disk full)":
                Directory.CreateDirectory(dir);
                // Opening the link works but writing through it fails, so the folder exists and
                // still takes no data.
                File.CreateSymbolicLink(Path.Combine(dir, DataFolder.ProbeName), "/dev/full");
                break;
            case "a folder in the place of the preference file":
                Directory.CreateDirectory(Path.Combine(dir, "preferences.json"));
                break;
            case "a folder in the place of the log file":
                Directory.CreateDirectory(Path.Combine(dir, "glimmoth.log"));
                break;
            case "a full disk under the preference file":
                Directory.CreateDirectory(dir);
                // Only the temporary file used for saving preferences is blocked, so start-up
                // succeeds and the failure shows at the save.
                File.CreateSymbolicLink(Path.Combine(dir, "preferences.json.tmp"), "/dev/full");
                break;
        }

        var (exit, stdout, stderr) = RunCaptured("--headless", "--frames", "300", "--data-dir", dir, "--seed", "3");

        Assert.True(code == exit, $"{@case}: exit {exit}; {stderr}");
        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("[exception]", stdout + stderr);
        if (code == 1)
        {
            // Single fails on no line as well as on several, and returns the one it finds.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Glimmoth: the data folder '" + Path.GetFullPath(dir) + "'", line);
            Assert.Contains(named, line);
            Assert.Equal("", stdout);
        }
        else
        {
            // When a folder sits at the log's path, File.Exists is false and the captured standard
            // output is searched instead.
            string log = File.Exists(Path.Combine(dir, "glimmoth.log")) && !Directory.Exists(Path.Combine(dir, "glimmoth.log"))
                ? File.ReadAllText(Path.Combine(dir, "glimmoth.log"))
                : stdout;
            Assert.True(log.Contains(MenuShown, StringComparison.Ordinal), $"{@case}: the menu never showed");
            // The warning may land in either place, so both are searched as one text.
            Assert.Contains(named, log + stderr);
        }
    }

    [Fact]
    public void The_window_mode_without_a_display_stops_with_one_line_that_names_headless()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        using var dir = new TempDir();
        // Null removes the variable, so the result is the same on a machine that has a display.
        // The finally block restores the old value, or leaves it unset if it was.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (exit, stdout, stderr) = RunCaptured("--frames", "5", "--data-dir", dir.Path);
            Assert.Equal(1, exit);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("DISPLAY", line);
            Assert.Contains("--headless", line);
            Assert.Equal("", stdout);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [Fact]
    [Trait(Display.Category, Display.Name)]
    public void A_window_run_whose_screenshot_cannot_be_written_says_so_and_exits_1()
    {
        Display.Require();
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a-file"), "");
        // A path below an ordinary file can never be created, so the write fails whatever the
        // user's rights. The data folder is a separate path, which keeps the log readable for the
        // last check.
        string shot = Path.Combine(dir.File("a-file"), "shot.png");

        var (exit, _, stderr) = RunCaptured("--frames", "3", "--data-dir", dir.File("data"), "--screenshot", shot);

        Assert.Equal(1, exit);
        Assert.Contains($"Glimmoth: the screenshot '{shot}' could not be written.", stderr);
        Assert.Contains("could not be written", File.ReadAllText(dir.File("data/glimmoth.log")));
    }
}
