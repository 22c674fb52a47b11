using Engine;

namespace Zanthope.Common.Misc;

/// <summary>
/// The developer console's commands by lower-cased name, in registration order, and the history of every
/// command word executed. One instance, created on first use; it lasts for the run of the game.
/// </summary>
public sealed class DebugCommands
{
    private static DebugCommands? instance;

    private readonly List<Command> commands = new();
    private readonly List<string> commandHistory = new();
    private bool _destroyed;

    static DebugCommands()
    {
        // One set of commands per run of the game; a test process runs many.
        Runtime.Ended += static () =>
        {
            instance?.Destroy();
            instance = null;
        };
    }

    private DebugCommands()
    {
    }

    /// <summary>The instance, created when there is none (a destroyed one counts as none).</summary>
    public static DebugCommands Instance
    {
        get
        {
            if (instance == null || instance._destroyed) instance = new DebugCommands();
            return instance;
        }
    }

    public IReadOnlyList<Command> Commands => commands;

    /// <summary>Every executed command word, lower-cased, oldest first.</summary>
    public IReadOnlyList<string> CommandHistory => commandHistory;

    public bool IsDestroyed => _destroyed;

    /// <summary>Adds a command under its lower-cased name; a name already taken keeps its command.</summary>
    public void AddCommand(string cmdName, DebugCommand method, string desc = "", string argDesc = "")
    {
        ArgumentNullException.ThrowIfNull(cmdName);
        ArgumentNullException.ThrowIfNull(method);
        string name = cmdName.ToLowerInvariant();
        if (HasCommand(name)) return;
        commands.Add(new Command(name, method, desc ?? "", argDesc ?? ""));
    }

    /// <summary>Removes the first command of that (lower-cased) name, if any.</summary>
    public void RemoveCommand(string cmdName)
    {
        string name = cmdName.ToLowerInvariant();
        int i = commands.FindIndex(c => c.name == name);
        if (i >= 0) commands.RemoveAt(i);
    }

    public bool HasCommand(string cmdName)
    {
        string name = cmdName.ToLowerInvariant();
        return commands.Exists(c => c.name == name);
    }

    /// <summary>
    /// Runs the command named by the first word with all the words; the word goes into the history whether a
    /// command has it or not. False for no words or no such command.
    /// </summary>
    public bool ExecuteCommand(string[] args)
    {
        if (args == null || args.Length == 0) return false;
        string name = (args[0] ?? "").ToLowerInvariant();
        commandHistory.Add(name);
        var command = commands.Find(c => c.name == name);
        if (command == null) return false;
        command.method(args);
        return true;
    }

    /// <summary>Ends this instance; the next use creates a new one.</summary>
    public void Destroy() => _destroyed = true;

    /// <summary>One command: its lower-cased name, what it runs, and the help texts.</summary>
    public sealed class Command
    {
        public readonly string name;
        public readonly DebugCommand method;
        public readonly string description;
        public readonly string argsDescription;

        public Command(string name, DebugCommand method, string description, string argsDescription)
        {
            this.name = name;
            this.method = method;
            this.description = description;
            this.argsDescription = argsDescription;
        }
    }
}
