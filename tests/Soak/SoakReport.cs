using System.Globalization;
using System.Text;

namespace Glimmoth.Soak;

/// <summary>What one run found: the counts of what happened, every problem with where to find it again, and the run's digest.</summary>
public sealed class SoakReport
{
    public required string Kind { get; init; }
    public required int Seed { get; init; }
    /// <summary>For a run over several seeds, all of them (the table shows these instead of <see cref="Seed"/>).</summary>
    public string? Seeds { get; init; }

    public int Frames;
    public int Sessions;
    public int Attempts;
    public int Wins;
    public int Fails;
    public int Continues;
    /// <summary>Continues that failed again within their first 1.5 s, whatever the cause.</summary>
    public int ContinuesFailedEarly;
    /// <summary>Of those, the ones ended by a human or boss that stood at the spawn point when the continue came.</summary>
    public int ContinuesEndedAtSpawn;
    /// <summary>Attempts the player walked away from (the level ran too long for the pilot): a player's choice, not a fault.</summary>
    public int GaveUp;
    public int Backgrounds;
    public int Restarts;
    public int RecordChecks;

    /// <summary>Problems by detector; each is a fault unless stated otherwise.</summary>
    public readonly Dictionary<string, int> Anomalies = new(StringComparer.Ordinal);
    /// <summary>Each problem in words, with the seed, session, attempt, level and frame to find it again.</summary>
    public readonly List<string> Problems = new();
    /// <summary>How many times each window came on top of the stack.</summary>
    public readonly SortedDictionary<string, int> Windows = new(StringComparer.Ordinal);
    /// <summary>How each full-screen ad the player saw was answered, and how many requests met no ad.</summary>
    public readonly SortedDictionary<string, int> AdAnswers = new(StringComparer.Ordinal);
    /// <summary>What ended the continues that failed again within their first 1.5 s.</summary>
    public readonly SortedDictionary<string, int> EarlyContinueEnds = new(StringComparer.Ordinal);
    /// <summary>Levels won, by level number (for the sweep, the level's index in the list: every level must appear).</summary>
    public readonly SortedDictionary<int, int> LevelsWon = new();
    public readonly SortedDictionary<int, int> LevelsFailed = new();

    /// <summary>A hash of every frame's state and of every analytics line (timestamps aside): equal runs give equal digests.</summary>
    public ulong Digest;

    public const string SoftLock = "soft-locks";
    public const string Stall = "stalls";
    public const string Error = "exceptions and errors";
    public const string Payout = "payout anomalies";
    public const string Records = "record mismatches";
    public const string Ads = "ad answer anomalies";
    public const string FalseFall = "false falls";
    public const string UnexplainedDeath = "deaths without a deadly contact";
    public const string SpawnDeath = "continues ended at the spawn point";

    public static readonly string[] Detectors = [SoftLock, Stall, Error, Payout, Records, Ads, FalseFall, UnexplainedDeath, SpawnDeath];

    public int Total(string detector) => Anomalies.GetValueOrDefault(detector);

    public int TotalAnomalies => Anomalies.Values.Sum();

    public void Add(string detector, string where, string what)
    {
        Anomalies[detector] = Anomalies.GetValueOrDefault(detector) + 1;
        // Enough to find every kind of problem again without drowning the report.
        if (Problems.Count < 200) Problems.Add($"[{detector}] {where}: {what}");
    }

    public static void Count<TKey>(IDictionary<TKey, int> table, TKey key) where TKey : notnull => table[key] = table.TryGetValue(key, out int n) ? n + 1 : 1;

    /// <summary>The summary table the long runs print.</summary>
    public string Table()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Row(string name, object value) => sb.AppendLine(string.Format(inv, "| {0,-44} | {1,12} |", name, value));
        sb.AppendLine(Seeds != null ? $"{Kind}, seeds {Seeds}" : string.Format(inv, "{0}, seed {1}", Kind, Seed));
        sb.AppendLine("| what                                         |        count |");
        sb.AppendLine("|----------------------------------------------|-------------:|");
        Row("frames (1/60 s)", Frames);
        Row("game starts (restarts included)", Sessions);
        if (Attempts > 0 || Kind != "fuzz")
        {
            Row("level attempts", Attempts);
            Row("wins", Wins);
            Row("fails", Fails);
            Row("continues", Continues);
            Row("continues failed again within 1.5 s", ContinuesFailedEarly);
            foreach (var (k, v) in EarlyContinueEnds) Row("  of those, by " + k, v);
            Row("attempts given up (walked into the water)", GaveUp);
        }
        Row("trips to the background", Backgrounds);
        Row("quits and restarts", Restarts);
        Row("saved-record checks", RecordChecks);
        foreach (var d in Detectors) Row(d, Total(d));
        foreach (var (k, v) in AdAnswers) Row("ads: " + k, v);
        foreach (var (k, v) in Windows) Row("window shown: " + k, v);
        if (LevelsWon.Count > 0 || LevelsFailed.Count > 0)
        {
            Row("level numbers won (distinct)", LevelsWon.Count);
            var never = LevelsFailed.Keys.Where(k => !LevelsWon.ContainsKey(k)).ToList();
            Row("level numbers never won", never.Count == 0 ? "none" : string.Join(" ", never));
        }
        Row("digest", Digest.ToString("x16", inv));
        foreach (var p in Problems) sb.AppendLine("  " + p);
        return sb.ToString();
    }
}
