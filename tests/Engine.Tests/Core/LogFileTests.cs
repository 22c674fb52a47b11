/*
 * Drives the static log's file output against real files: rotation by size, folding of repeated
 * info lines, and a disk that refuses writes. Each test opens a file in a temporary folder, logs,
 * and closes it before checking the result. A LogCapture beside it collects the raised entries, so
 * what was raised can be told apart from what was written. The settings and the error stream
 * changed here are process-wide, so each test resets them in a finally block.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void The_file_stamps_each_line_rotates_past_its_size_and_keeps_one_older_file()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("game.log");
        long size = Log.FileMaxBytes;
        Log.FileMaxBytes = 4096;
        try
        {
            Log.OpenFile(path);
            // Each line comes to 80 characters and a newline, so 200 of them make about 16,200
            // bytes, nearly four times the limit. The log must therefore rotate more than once,
            // which gives the check for a missing ".2" its meaning.
            for (int i = 0; i < 200; i++) Log.Warning($"line {i:000} " + new string('x', 40));
            Log.CloseFile();
        }
        finally
        {
            Log.FileMaxBytes = size;
        }

        Assert.True(new FileInfo(path).Length < 4096 + 200);
        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
        string[] newest = File.ReadAllLines(path);
        Assert.All(newest, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[warn\] line \d{3} x+$", l));
        Assert.EndsWith("line 199 " + new string('x', 40), newest[^1]);
        // The older file goes on where the newest begins.
        string before = File.ReadAllLines(path + ".1")[^1];
        // Split at spaces, a line gives date, time, level, "line" and the number, so index 4 is
        // the counter. Consecutive numbers show that rotation lost no line and wrote none twice.
        Assert.Equal(int.Parse(newest[0].Split(' ')[4]) - 1, int.Parse(before.Split(' ')[4]));
    }

    [Fact]
    public void A_repeated_info_line_is_written_once_and_counted_unless_verbose_and_every_entry_is_still_raised()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        foreach (bool verbose in new[] { false, true })
        {
            string path = dir.File($"verbose-{verbose}.log");
            Log.Verbose = verbose;
            try
            {
                Log.OpenFile(path);
                for (int i = 0; i < 50; i++)
                {
                    Log.Info("random sound");
                    if (i % 10 == 0) Log.Warning("a warning");
                }
                Log.CloseFile();
            }
            finally
            {
                Log.Verbose = false;
            }
            string[] lines = File.ReadAllLines(path);
            if (verbose) Assert.Equal(50, lines.Count(l => l.EndsWith("[info] random sound", StringComparison.Ordinal)));
            else
            {
                Assert.Single(lines, l => l.EndsWith("[info] random sound", StringComparison.Ordinal));
                // Of 50 equal lines the first is written and the other 49 are only counted, though
                // five warnings fall between them. The count must be in the file by the time it is
                // closed.
                Assert.Single(lines, l => l.EndsWith("[info] random sound (and 49 more times in 60 s)", StringComparison.Ordinal));
            }
            Assert.Equal(5, lines.Count(l => l.EndsWith("[warn] a warning", StringComparison.Ordinal)));
        }
        // Two passes of 50: folding shortens the file only, not the entries raised.
        Assert.Equal(100, log.Entries.Count(e => e.Condition == "random sound"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_with_one_line_and_the_log_goes_on()
    {
        if (!File.Exists("/dev/full")) Assert.Skip("No /dev/full to stand for a full disk.");
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("game.log");
        // The link opens like a normal file, but writes to its target fail for lack of space.
        File.CreateSymbolicLink(path, "/dev/full");
        var err = Console.Error;
        using var text = new StringWriter();
        Console.SetError(text);
        try
        {
            Log.OpenFile(path);
            Log.Warning("first");
            Log.Warning("second");
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(err);
        }
        Assert.Single(text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(["first", "second"], log.Of(LogType.Warning));
    }
}
