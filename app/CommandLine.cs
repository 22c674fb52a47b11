namespace Glimmoth;

/// <summary>The program's options: --headless, --frames N, --screenshot FILE, --data-dir DIR, --seed N, --dev.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>The developers' tools are on: the console, the crash badge, the F1 panel and the capture keys.</summary>
    public bool Developer { get; private set; }

    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {a} needs a value.");
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--frames":
                    cl.Frames = int.TryParse(Next(), out var f) && f >= 0 ? f : throw new ArgumentException("--frames needs a whole number.");
                    break;
                case "--screenshot": cl.Screenshot = Next(); break;
                case "--data-dir": cl.DataDir = Next(); break;
                case "--seed":
                    cl.Seed = int.TryParse(Next(), out var s) ? s : throw new ArgumentException("--seed needs a whole number.");
                    break;
                case "--dev": cl.Developer = true; break;
                case "--help" or "-h":
                    throw new ArgumentException("");
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return cl;
    }

    public const string Usage = """
        Usage: Glimmoth [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--dev]
          --headless         run without a window (fixed 1/60 s frames)
          --frames N         quit after N frames
          --screenshot FILE  save the last drawn frame as a PNG (window mode)
          --data-dir DIR     where preferences, logs and records go (default: the XDG data folder)
          --seed N           seed the random source
          --dev              developer tools: console (`), panel (F1), crash badge, Space pauses, Return saves a screenshot
        """;

    /// <summary>The XDG data folder for the game: $XDG_DATA_HOME/Glimmoth or ~/.local/share/Glimmoth.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Glimmoth");
    }
}
