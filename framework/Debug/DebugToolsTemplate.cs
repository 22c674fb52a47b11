/*
 * Bakes the three flags of Register into an object tree made by Build and hands that tree to
 * Assets as a template. Build makes the root, gives DebugTools its references to the console, the
 * counter and the crash signal, and leaves the console's inner tree to BuildConsole. Small helpers
 * create the rectangles, fills, texts and line templates. The behaviour lives in the components,
 * which reach their parts through the references assigned here, so a part that is built but not
 * assigned does nothing for them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zanthope.Common.Misc;

/// <summary>
/// The developer tools as a template ("Debug/DebugTools"): an overlay canvas above every window with the
/// <see cref="DebugTools"/> switch, the crash signal (a red badge at the top left), the developer console over
/// the upper part of the screen (its list of lines, a command line at its foot, hidden until toggled) and the
/// frame-rate counter at the top right.
/// </summary>
public static class DebugToolsTemplate
{
    public const string Path = "Debug/DebugTools";

    /// <summary>Draw order of the tools' canvas: above the windows and the fade.</summary>
    public const int SortOrder = 5000;

    public static readonly Color PanelColor = Color.FromHex("#0E1217").WithAlpha(0.92f);
    public static readonly Color InputColor = Color.FromHex("#1C232C");
    /// <summary>
    /// Used for the "$" prompt too; the console turns it back into hexadecimal digits for the
    /// header's colour tag.
    /// </summary>
    public static readonly Color HeaderColor = Color.FromHex("#5CC8FF");
    /// <summary>
    /// Colours the frame-rate counter and the typed command as well as plain log lines.
    /// </summary>
    public static readonly Color LogColor = Color.FromHex("#E8EAED");
    public static readonly Color WarningColor = Color.FromHex("#FFD54A");
    public static readonly Color ErrorColor = Color.FromHex("#FF6B6B");
    public static readonly Color AssertColor = Color.FromHex("#FF8AD8");
    public static readonly Color ExceptionColor = Color.FromHex("#FF4A4A");
    public static readonly Color StackTraceColor = Color.FromHex("#9AA0A6");
    public static readonly Color CrashColor = Color.FromHex("#E53935");

    /// <summary>
    /// Names the help command and the back-quote key, both of which DeviceConsole defines; keep the
    /// text in step with them.
    /// </summary>
    public const string Header = "Developer console: type help for the commands, ` to hide";

    /// <summary>Registers the template; the tools run when <paramref name="force"/> is set (otherwise they switch themselves off).</summary>
    public static Template Register(bool force = true, bool console = true, bool fps = false) =>
        Assets.RegisterTemplate(new Template(Path, Build(force, console, fps)));

    /// <summary>Builds the dormant tree of the tools.</summary>
    public static SceneObject Build(bool force = true, bool console = true, bool fps = false)
    {
        // Dormant, so the components do not start while their references are still unset:
        // DebugTools reads its flags in OnEnable, and DeviceConsole prints its header in OnWake.
        var root = SceneObject.Create("DebugTools", null, static o => new UiRect(o), dormantRoot: true);
        ((UiRect)root.Transform).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scale = root.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        // The fixed widths below are counted against these 750 units: the command line's 726 is
        // 750 less 12 at each side.
        scale.ReferenceResolution = new Vector2(750f, 1334f);
        scale.MatchWidthOrHeight = 0f;

        var tools = root.AddComponent<DebugTools>();
        tools.ForceExecutionInNonDevEnvironment = force;
        tools.Console = console;
        tools.Fps = fps;

        // DebugTools switches this outer object by its Console flag; the inner "UI" object is what
        // the toggle shows and hides.
        var consoleRoot = Stretched(root.Transform, "Console");
        tools.ConsoleRootObj = consoleRoot.SceneObject;
        BuildConsole(consoleRoot);

        var fpsRoot = Rect(root.Transform, "Fps", new Vector2(1f, 1f), new Vector2(-90f, -36f), new Vector2(150f, 48f));
        Fill(fpsRoot, PanelColor.WithAlpha(0.7f));
        var counter = fpsRoot.SceneObject.AddComponent<FrameRateCounter>();
        counter.Text = Text(Stretched(fpsRoot, "Text"), "-- FPS", 26f, LogColor, Alignment.Center, wrap: false);
        tools.FpsRootObj = fpsRoot.SceneObject;

        // Left active here, because DebugTools hides it at each enable. While it exists, a logged
        // exception shows it and does not open the console.
        var signal = Rect(root.Transform, "CrashSignal", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(56f));
        tools.CrashSignalImage = Fill(signal, CrashColor);
        Text(Stretched(signal, "Mark"), "!", 40f, Color.White, Alignment.Center, wrap: false).Bold = true;
        return root;
    }

    /// <summary>
    /// Puts DeviceConsole on the outer object and builds two children: the visible "UI" and the
    /// inactive "Lines" holder. The component must stay outside "UI", or hiding the console would
    /// also stop the update that listens for the toggle.
    /// </summary>
    private static void BuildConsole(UiRect consoleRoot)
    {
        var console = consoleRoot.SceneObject.AddComponent<DeviceConsole>();
        console.HeaderColour = HeaderColor;
        console.HeaderText = Header;

        // The visible part: the upper 60 % of the screen, hidden until the console is toggled.
        var ui = (UiRect)SceneObject.Create("UI", consoleRoot, static o => new UiRect(o)).Transform;
        ui.Set(new Vector2(0f, 0.4f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var back = Fill(ui, PanelColor);
        back.RaycastTarget = true; // touches on the console stay off the game
        console.UiContainer = ui.SceneObject;

        var view = Stretched(ui, "Log");
        // The 92 keeps the list clear of the command line, which is 68 high and centred 42 above
        // the foot, so it reaches from 8 to 76.
        view.Stretch(12f, 92f, 12f, 12f);
        Fill(view, Color.Clear).RaycastTarget = true;
        view.SceneObject.AddComponent<UiMask>().ShowGraphic = false;
        var content = (UiRect)SceneObject.Create("Content", view, static o => new UiRect(o)).Transform;
        // Pinned at the foot of the view: the newest lines stay in sight as the list grows.
        content.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // The content starts with no height and takes it from its lines; with its pivot at the
        // foot it grows upwards.
        var column = content.SceneObject.AddComponent<ColumnLayout>();
        column.ControlChildWidth = true;
        column.ExpandChildWidth = true;
        column.ControlChildHeight = true;
        column.FitHeight = true;
        column.Spacing = 2f;
        column.Padding = new Padding(4f, 4f, 4f, 4f);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        console.LogContainer = content.SceneObject;

        var input = Rect(ui, "Input", new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(726f, 68f));
        Fill(input, InputColor);
        Text(Rect(input, "Prompt", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(32f, 60f)), "$", 30f, HeaderColor, Alignment.Center, wrap: false);
        // The pivot is on the left edge, so the field starts at 48, just past the prompt, which
        // spans 10 to 42 (centre 26, width 32).
        var fieldRect = Rect(input, "Field", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(660f, 60f), new Vector2(0f, 0.5f));
        Fill(fieldRect, Color.Clear).RaycastTarget = true;
        var field = fieldRect.SceneObject.AddComponent<UiInputField>();
        field.TextComponent = Text(Stretched(fieldRect, "Text"), "", 28f, LogColor, Alignment.Left, wrap: false);
        // Typed markup must appear as typed, unlike in the log lines.
        field.TextComponent.RichText = false;
        field.Placeholder = Text(Stretched(fieldRect, "Placeholder"), "type a command (help lists them)", 28f, StackTraceColor, Alignment.Left, wrap: false);
        // Must be set before the console wakes, since OnWake subscribes to the field's end of edit
        // once.
        console.CommandInputField = field;

        // The line templates, kept out of sight under an inactive holder.
        var holder = SceneObject.Create("Lines", consoleRoot, static o => new UiRect(o));
        holder.SetActive(false);
        // Only the holder is inactive, not the templates themselves, so a copy placed in the log
        // container shows at once.
        console.LogPrefab = Line(holder.Transform, "Log", LogColor, 22f);
        console.WarningLogPrefab = Line(holder.Transform, "Warning", WarningColor, 22f);
        console.ErrorLogPrefab = Line(holder.Transform, "Error", ErrorColor, 22f);
        console.AssertLogPrefab = Line(holder.Transform, "Assert", AssertColor, 22f);
        console.ExceptionLogPrefab = Line(holder.Transform, "Exception", ExceptionColor, 22f, bold: true);
        console.ExceptionStackTracePrefab = Line(holder.Transform, "StackTrace", StackTraceColor, 18f);
        ui.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes one line template. Its text stays empty until DeviceConsole copies the template and
    /// fills the copy. The width 718 is 750 less the view's margins (12 + 12) and the column's
    /// padding (4 + 4); the height is one row, 28.6 for size 22.
    /// </summary>
    private static DeviceLogUI Line(Transform parent, string name, Color color, float size, bool bold = false)
    {
        var rect = Rect(parent, name, new Vector2(0f, 1f), Vector2.Zero, new Vector2(718f, size * 1.3f), new Vector2(0f, 1f));
        var line = rect.SceneObject.AddComponent<DeviceLogUI>();
        var text = Text(rect, "", size, color, Alignment.TopLeft, wrap: true);
        text.Bold = bold;
        // The console's header is a plain log line with a colour tag, which needs rich text.
        text.RichText = true;
        line.TextUI = text;
        return line;
    }

    private static UiRect Stretched(Transform parent, string name)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Stretch();
        return r;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and the position is the offset of
    /// the pivot, the centre by default. The counter's -90 with width 150 thus ends 15 short of the
    /// right edge.
    /// </summary>
    private static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return r;
    }

    private static UiImage Fill(UiRect rect, Color color)
    {
        var img = rect.SceneObject.AddComponent<UiImage>();
        img.Color = color;
        // Off by default so that the overlay does not catch touches meant for the game; callers
        // that need touches turn it on.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Returns the text so that callers can adjust it further, as the crash mark does with Bold.
    /// </summary>
    private static UiText Text(UiRect rect, string text, float size, Color color, Alignment alignment, bool wrap)
    {
        var t = rect.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = wrap;
        t.RaycastTarget = false;
        return t;
    }
}
