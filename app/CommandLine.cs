namespace Glimmoth;

/// <summary>The program's options: --headless, --frames N, --screenshot FILE, --data-dir DIR, --seed N, --verbose, --dev, --help.</summary>
public sealed class CommandLine
{
    /// <summary>Frames a headless run plays when --frames is not given (ten seconds).</summary>
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; private set; }
    /// <summary>The frame limit, or 0 for none (--frames itself takes only numbers above 0).</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The developers' tools are on: the console, the crash badge, the F1 panel and the capture keys.</summary>
    public bool Developer { get; private set; }

    /// <summary>Reads the options; a bad one throws <see cref="ArgumentException"/> with the message to show.</summary>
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
                    cl.Frames = int.TryParse(Next(), out var f) && f > 0 ? f : throw new ArgumentException("--frames needs a whole number above 0.");
                    break;
                case "--screenshot":
                    cl.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(cl.Screenshot)) throw new ArgumentException("--screenshot needs a file name.");
                    break;
                case "--data-dir":
                    cl.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(cl.DataDir)) throw new ArgumentException("--data-dir needs a folder.");
                    break;
                case "--seed":
                    cl.Seed = int.TryParse(Next(), out var s) ? s : throw new ArgumentException("--seed needs a whole number.");
                    break;
                case "--verbose": cl.Verbose = true; break;
                case "--dev": cl.Developer = true; break;
                case "--help" or "-h": cl.Help = true; break;
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // A headless run draws nothing, so there is no picture to save.
        if (cl.Headless && cl.Screenshot != null) throw new ArgumentException("--screenshot needs the window: it cannot be used with --headless.");
        return cl;
    }

    public const string Usage = """
        Usage: Glimmoth [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--verbose] [--dev]
          --headless         run without a window (fixed 1/60 s frames; 600 frames unless --frames is given)
          --frames N         quit after N frames (N above 0)
          --screenshot FILE  save the last drawn frame as a PNG (window mode only)
          --data-dir DIR     where preferences, logs and records go (default: the XDG data folder)
          --seed N           seed the random source
          --verbose          write every log line, repeated ones included
          --dev              developer tools: console (`), panel (F1), crash badge, Space pauses, Return saves a screenshot
          --help             print this text
        Exit codes: 0 done; 1 the data folder or the display cannot be used, the screenshot was not
                    written, or the game stopped on an error; 2 bad options; 3 broken game configuration.
        """;

    /// <summary>The XDG data folder for the game: $XDG_DATA_HOME/Glimmoth or ~/.local/share/Glimmoth.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is treated like an unset one and gives way to the home folder.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Glimmoth");
    }
}
