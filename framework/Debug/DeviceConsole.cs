using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace Zanthope.Common.Misc;

/// <summary>
/// The on-device developer console: a scrolling list of every engine log entry kept by <see cref="DebugLogs"/>,
/// a command line that runs the commands of <see cref="DebugCommands"/>, the command history on the arrow keys,
/// and toggles on the back-quote key and on a three-finger touch. Its template sets the designer data.
/// </summary>
public class DeviceConsole : Component
{
    private SceneObject? uiContainer;
    private SceneObject? logContainer;
    private UiInputField? commandInputField;
    private bool autoFocusInputField = true;
    private Color headerColour = Color.White;
    private string headerText = "";
    private DeviceLogUI? logPrefab;
    private DeviceLogUI? warningLogPrefab;
    private DeviceLogUI? errorLogPrefab;
    private DeviceLogUI? assertLogPrefab;
    private DeviceLogUI? exceptionLogPrefab;
    private DeviceLogUI? exceptionStackTracePrefab;

    /// <summary>The most characters the shown lines may hold together.</summary>
    public static int MaxCharCount = 15000;

    [NonSerialized] private List<DeviceLogUI> logs = new();
    [NonSerialized] private int curCharCount;
    [NonSerialized] private int commandHistoryIndex;
    [NonSerialized] private bool oneDown;
    [NonSerialized] private bool twoDown;

    [NonSerialized] private DebugLogs? _store;
    [NonSerialized] private int _openedOnFrame = -1;

    // ---------------- designer data ----------------

    /// <summary>The console's visible root.</summary>
    public SceneObject? UiContainer { get => uiContainer; set => uiContainer = value; }
    /// <summary>The parent of the log lines.</summary>
    public SceneObject? LogContainer { get => logContainer; set => logContainer = value; }
    public UiInputField? CommandInputField { get => commandInputField; set => commandInputField = value; }
    /// <summary>Focus the input field after showing the console and after each command.</summary>
    public bool AutoFocusInputField { get => autoFocusInputField; set => autoFocusInputField = value; }
    public Color HeaderColour { get => headerColour; set => headerColour = value; }
    public string HeaderText { get => headerText; set => headerText = value ?? ""; }
    public DeviceLogUI? LogPrefab { get => logPrefab; set => logPrefab = value; }
    public DeviceLogUI? WarningLogPrefab { get => warningLogPrefab; set => warningLogPrefab = value; }
    public DeviceLogUI? ErrorLogPrefab { get => errorLogPrefab; set => errorLogPrefab = value; }
    public DeviceLogUI? AssertLogPrefab { get => assertLogPrefab; set => assertLogPrefab = value; }
    public DeviceLogUI? ExceptionLogPrefab { get => exceptionLogPrefab; set => exceptionLogPrefab = value; }
    public DeviceLogUI? ExceptionStackTracePrefab { get => exceptionStackTracePrefab; set => exceptionStackTracePrefab = value; }

    // ---------------- run-time state ----------------

    /// <summary>The shown lines, oldest first.</summary>
    public IReadOnlyList<DeviceLogUI> Lines => logs;
    /// <summary>Characters in the shown lines.</summary>
    public int CharCount => curCharCount;
    public int CommandHistoryIndex => commandHistoryIndex;
    public bool IsVisible => uiContainer.IsAlive() && uiContainer.ActiveInHierarchy;

    /// <summary>Where the touch gesture reads its touches (the engine's touches unless a test supplies others).</summary>
    internal Func<IReadOnlyList<Touch>> TouchSource { get; set; } = EngineTouches;

    // ---------------- life ----------------

    protected override void OnWake()
    {
        logs = new List<DeviceLogUI>();
        commandHistoryIndex = 0;
        _store = DebugLogs.Instance;
        PrintHeader();
        PrintLogs();
        _store.OnLogAdded += OnLogAdded;
        _store.OnLogsCleared += OnLogsCleared;

        // Our input field's end-of-edit event is no designer data, so the console binds it itself.
        if (commandInputField.IsAlive()) commandInputField.EndEdit.Subscribe(this, static (_, c) => c.OnEndEdit()).AddTo(this);

        var commands = DebugCommands.Instance;
        commands.AddCommand("help", PrintHelp, "Prints list of commands");
        commands.AddCommand("clear", Clear, "Clears all text from the debug console");
        commands.AddCommand("history", PrintHistory, "Prints list of all previous commands");
        commands.AddCommand("logc", PrintLogCount, "Prints the number of logs currently held by DebugLogs");
        commands.AddCommand("loadscene", LoadScene, "Loads the scene with the given name", "<scene_name>");
        commands.AddCommand("quit", CloseApp, "Closes the app");
        commands.AddCommand("plogs", PLogs, "Clears the console and prints the logs in the specified range", "<start_index> <end_index>");
        commands.AddCommand("setAF", SetAF, "Sets the boolean value of the Auto Focus Input Field property.", "< true | false >");
    }

    protected override void OnDestroy()
    {
        if (_store != null)
        {
            _store.OnLogAdded -= OnLogAdded;
            _store.OnLogsCleared -= OnLogsCleared;
        }
        var commands = DebugCommands.Instance;
        foreach (var name in new[] { "help", "clear", "history", "logc", "loadscene", "quit", "plogs", "setAF" })
            commands.RemoveCommand(name);
    }

    protected override void OnUpdate()
    {
        if (commandInputField.IsAlive())
        {
            var history = DebugCommands.Instance.CommandHistory;
            if (Input.KeyDown(Key.UpArrow) && commandHistoryIndex > 0)
            {
                commandHistoryIndex--;
                ShowInField(history[commandHistoryIndex]);
            }
            else if (Input.KeyDown(Key.DownArrow) && commandHistoryIndex < history.Count)
            {
                commandHistoryIndex++;
                ShowInField(commandHistoryIndex >= history.Count ? "" : history[commandHistoryIndex]);
            }
        }

        if (Input.KeyDown(Key.BackQuote)) Toggle();

        var touches = TouchSource();
        if (touches.Count > 0) oneDown = Track(oneDown, touches[0].Phase);
        if (touches.Count > 1) twoDown = Track(twoDown, touches[1].Phase);
        if (touches.Count == 3 && oneDown && twoDown && touches[2].Phase == TouchPhase.Began) Toggle();
    }

    // The key that opened the console is typed text too: it must not stay in the field.
    protected override void OnLateUpdate()
    {
        if (_openedOnFrame != Clock.FrameCount || !commandInputField.IsAlive()) return;
        _openedOnFrame = -1;
        if (commandInputField.Text.Length > 0) commandInputField.Text = "";
    }

    private static bool Track(bool down, TouchPhase phase) => phase switch
    {
        TouchPhase.Began => true,
        TouchPhase.Ended or TouchPhase.Canceled => false,
        _ => down,
    };

    private void Toggle() => SetVisible(!IsVisible);

    private void ShowInField(string text)
    {
        commandInputField!.Text = text;
        commandInputField.MoveTextEnd();
    }

    private static IReadOnlyList<Touch> EngineTouches()
    {
        int n = Input.TouchCount;
        if (n == 0) return [];
        var list = new Touch[n];
        for (int i = 0; i < n; i++) list[i] = Input.GetTouch(i);
        return list;
    }

    // ---------------- showing ----------------

    /// <summary>Shows or hides the console; the input field is emptied, and focused when showing.</summary>
    public void SetVisible(bool visible)
    {
        if (uiContainer.IsAlive()) uiContainer.SetActive(visible);
        if (commandInputField.IsAlive()) commandInputField.Text = "";
        if (!visible) return;
        _openedOnFrame = Clock.FrameCount;
        InputFieldObtainFocus();
    }

    /// <summary>Runs the typed command (bound by the template to the input field's end of edit).</summary>
    public void OnEndEdit()
    {
        if (!IsVisible || !commandInputField.IsAlive()) return;
        string text = commandInputField.Text;
        text = WithoutFirstLineBreak(text);
        if (text.Length == 0) return;
        string[] words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;

        Log.Info(string.Format("$ {0}", text));
        var commands = DebugCommands.Instance;
        if (!commands.ExecuteCommand(words)) Log.Warning(string.Format("{0}: Command Not Found", words[0]));

        commandHistoryIndex = commands.CommandHistory.Count;
        if (commandInputField.IsAlive())
        {
            commandInputField.Text = "";
            InputFieldObtainFocus();
        }
    }

    private static string WithoutFirstLineBreak(string text)
    {
        int i = text.IndexOf('\n');
        if (i < 0) return text;
        return i > 0 && text[i - 1] == '\r' ? text.Remove(i - 1, 2) : text.Remove(i, 1);
    }

    public void InputFieldObtainFocus()
    {
        if (!autoFocusInputField || !commandInputField.IsAlive()) return;
        commandInputField.Focus();
        commandInputField.MoveTextEnd();
    }

    // ---------------- lines ----------------

    /// <summary>Adds a line with the given template, or the plain one.</summary>
    public void PrintToConsole(string text, DeviceLogUI? template = null)
    {
        if (!logContainer.IsAlive()) return;
        AddLogToContainer(template ?? logPrefab, text);
    }

    /// <summary>Adds a line for an entry, in its type's template; an exception adds its stack trace below.</summary>
    public void PrintToConsole(DebugLogs.Log log, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(log);
        var template = log.type switch
        {
            LogType.Error => errorLogPrefab,
            LogType.Assert => assertLogPrefab,
            LogType.Warning => warningLogPrefab,
            LogType.Exception => exceptionLogPrefab,
            _ => logPrefab,
        };
        PrintToConsole(prefix + log.message, template);
        if (log.type == LogType.Exception) PrintToConsole(log.stackTrace, exceptionStackTracePrefab);
    }

    public void PrintHeader() =>
        PrintToConsole(string.Format("<color=#{0}>{1}</color>", ColourToHex(headerColour), headerText), logPrefab);

    /// <summary>Adds a line for every stored entry, oldest first.</summary>
    public void PrintLogs()
    {
        foreach (var log in DebugLogs.Instance.Logs.ToArray()) PrintToConsole(log);
    }

    /// <summary>Destroys every shown line.</summary>
    public void DestroyLogs()
    {
        foreach (var line in logs) Remove(line);
        logs.Clear();
        curCharCount = 0;
    }

    /// <summary>The colour's red, green and blue as two upper-case hexadecimal digits each (FF8000).</summary>
    public static string ColourToHex(Color color)
    {
        static int Byte(float v) => (int)MathF.Round(Maths.Clamp01(v) * 255f);
        return Byte(color.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(color.G).ToString("X2", CultureInfo.InvariantCulture)
               + Byte(color.B).ToString("X2", CultureInfo.InvariantCulture);
    }

    private void AddLogToContainer(DeviceLogUI? template, string text)
    {
        if (template == null || !logContainer.IsAlive()) return;
        var line = SceneObject.Instantiate(template, logContainer.Transform);
        line.SceneObject.Name = "Line";
        line.Transform.LocalScale = System.Numerics.Vector3.One;
        if (!line.SceneObject.ActiveSelf) line.SceneObject.SetActive(true);
        // Sized from its template before its text is set, so a wrapped text is measured at the line's width.
        if (line.Transform is UiRect rect) rect.ApplyLayout();
        if (line.TextUI.IsAlive()) line.TextUI.Text = text;
        curCharCount += text.Length;
        // The oldest lines make room; a single line longer than the limit stays alone.
        while (curCharCount > MaxCharCount && logs.Count > 0)
        {
            var oldest = logs[0];
            curCharCount -= oldest.Text.Length;
            Remove(oldest);
            logs.RemoveAt(0);
        }
        logs.Add(line);
    }

    private static void Remove(DeviceLogUI line)
    {
        if (!line.IsAlive()) return;
        // Out of the layout at once; gone at the end of the frame.
        line.SceneObject.SetActive(false);
        SceneObject.Destroy(line.SceneObject);
    }

    private void OnLogAdded(DebugLogs.Log log)
    {
        if (this.IsAlive()) PrintToConsole(log, "");
    }

    private void OnLogsCleared()
    {
        if (!this.IsAlive()) return;
        DestroyLogs();
        PrintHeader();
    }

    // ---------------- commands ----------------

    private void PrintHelp(string[] args)
    {
        foreach (var command in DebugCommands.Instance.Commands.ToArray())
        {
            string line = command.name;
            if (command.argsDescription.Length > 0) line += string.Format(" {0}", command.argsDescription);
            if (command.description.Length > 0) line += string.Format(" - {0}", command.description);
            Log.Info(line);
        }
    }

    private void Clear(string[] args) => DebugLogs.Instance.ClearLogs();

    private void PrintHistory(string[] args)
    {
        foreach (var entry in DebugCommands.Instance.CommandHistory.ToArray()) Log.Info(entry);
    }

    private void PrintLogCount(string[] args) => Log.Info(string.Format("There are {0} reported logs.", DebugLogs.Instance.Logs.Count));

    private void LoadScene(string[] args)
    {
        if (args.Length == 2) SceneLoader.LoadScene(args[1]);
        else Log.Error("Please specify a scene name.");
    }

    private void CloseApp(string[] args) => Runtime.Current.Loop.RequestQuit();

    private void PLogs(string[] args)
    {
        if (args.Length != 3)
        {
            Log.Info("Need to specify a start index and end index.");
            return;
        }
        if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int start))
        {
            Log.Info("Start index must in an integer.");
            return;
        }
        if (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int end))
        {
            Log.Info("End index must in an integer.");
            return;
        }
        if (start > end) (start, end) = (end, start);
        var stored = DebugLogs.Instance.Logs.ToArray();
        if (start < 0) start = 0;
        if (end > stored.Length - 1) end = stored.Length - 1;

        DestroyLogs();
        for (int i = start; i <= end; i++) PrintToConsole(stored[i], i.ToString(CultureInfo.InvariantCulture) + ":");
    }

    private void SetAF(string[] args)
    {
        string? value = args.Length == 2 ? args[1] : null;
        switch (value)
        {
            case "t" or "true": autoFocusInputField = true; break;
            case "f" or "false": autoFocusInputField = false; break;
            default: Log.Error("Please specify either t or f."); break;
        }
    }
}
