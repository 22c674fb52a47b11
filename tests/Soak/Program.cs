/*
 * Runs the soak, fuzz and sweep from the command line and turns their reports into tables and an
 * exit code. The arguments are parsed first, so a bad one ends with code 2 before any folder or
 * trace file is made. The chosen runs then go one after the other, sharing one trace writer and
 * one set of data folders, and each adds its report to a list that the tables and the exit code
 * are read from.
 */
using System.Globalization;
using System.Diagnostics;
using Glimmoth.Soak;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The long runs of the soak, the random-input fuzz and the level sweep; the test suite runs the same code in
// bounded sizes. Exit code 0 when nothing was found, 1 when something was, 2 for a bad command line.
const string Usage = """
    Usage: Glimmoth.Soak [soak|fuzz|sweep|all] [--attempts N] [--frames N] [--seed N] [--seeds A,B] [--levels A,B,..] [--trace FILE]
      soak    level attempts through the real windows with random presses and ad answers (default 1000 attempts)
      fuzz    random presses, drags, releases and background trips from a fresh start (default 300000 frames)
      sweep   the pilot plays every level once per seed (default seeds 12345,777)
      all     the three at their default sizes, one after the other
      --trace FILE  writes every frame's state and analytics line to FILE, to compare two runs
    """;

// Null marks an option that was not given, so each run below can put in its own default.
string mode = "all";
int? attempts = null, frames = null, seed = null;
int[]? seeds = null, levels = null;
string? trace = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // Moves the loop's own index on, so the value taken is not read again as an argument.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value.");
        int Number() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"{a} needs a whole number.");
        int[] Numbers() => Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        switch (a)
        {
            case "soak" or "fuzz" or "sweep" or "all": mode = a; break;
            case "--attempts": attempts = Number(); break;
            case "--frames": frames = Number(); break;
            case "--seed": seed = Number(); break;
            case "--seeds": seeds = Numbers(); break;
            case "--levels": levels = Numbers(); break;
            case "--trace": trace = Next(); break;
            case "--help" or "-h": Console.WriteLine(Usage); return 0;
            default: throw new ArgumentException($"Unknown argument '{a}'.");
        }
    }
}
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

var reports = new List<SoakReport>();
using var traceFile = trace != null ? new StreamWriter(trace) : null;
// Set before the first run, so that the trace covers them all.
Digest.Trace = traceFile;
using var folders = new DataFolders();
var clock = Stopwatch.StartNew();
if (mode is "soak" or "all") reports.Add(Runs.Soak(attempts ?? 1000, seed ?? 7, folders.New()));
if (mode is "fuzz" or "all") reports.Add(Runs.Fuzz(frames ?? 300_000, seed ?? 7, folders.New()));
// --seeds wins over --seed, which wins over the default pair: --seed 5 alone sweeps with just 5.
if (mode is "sweep" or "all") reports.Add(Runs.Sweep(seeds ?? (seed is int s ? [s] : [12345, 777]), levels, folders.New));
foreach (var r in reports) Console.WriteLine(r.Table());
Console.WriteLine($"{reports.Sum(r => r.TotalAnomalies)} problems found in {clock.Elapsed.TotalMinutes:0.0} min");
// A level that failed counts against the run only if the same report has no win for it: lost twice
// and won once still gives 0.
return reports.Any(r => r.TotalAnomalies > 0 || r.LevelsFailed.Keys.Any(k => !r.LevelsWon.ContainsKey(k))) ? 1 : 0;
