using Engine;
using TestSupport;
using Zanthope.Common.Misc;

namespace Framework.Tests.Periphery;

/// <summary>
/// A headless run with the developer tools of their template in it (the console hidden until toggled), the
/// log captured, and helpers that type into the console as a developer would.
/// </summary>
public sealed class ConsoleWorld : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly HeadlessHost Host = new();
    public readonly DebugTools Tools;
    public readonly DeviceConsole Console;

    /// <summary>Builds the tools; <paramref name="edit"/> changes the template's designer data first.</summary>
    public ConsoleWorld(Action<DebugTools>? edit = null, bool force = true, bool console = true, bool fps = false)
    {
        var root = DebugToolsTemplate.Build(force, console, fps);
        edit?.Invoke(root.GetComponent<DebugTools>()!);
        var tools = SceneObject.Instantiate(new Template(DebugToolsTemplate.Path, root));
        Tools = tools.GetComponent<DebugTools>()!;
        Console = tools.GetComponentInChildren<DeviceConsole>(includeInactive: true)!;
        Host.Step();
    }

    public IEnumerable<string> Shown => Console.Lines.Select(l => l.Text);

    /// <summary>Toggles the console with its key, as the keyboard types the key's character too.</summary>
    public void ToggleWithKey()
    {
        Host.Input.TapKey(Key.BackQuote);
        Host.Input.Type("`");
        Host.Step();
    }

    /// <summary>Types a line into the focused command field and presses Return.</summary>
    public void Enter(string text)
    {
        // With auto-focus off the developer clicks the field first.
        if (!Console.CommandInputField!.IsFocused) Console.CommandInputField.Focus();
        Host.Input.Type(text);
        Host.Step();
        Host.Input.TapKey(Key.Return);
        Host.Step();
    }

    /// <summary>The log lines written from the given entry on.</summary>
    public List<string> LoggedSince(int entry) => Log.Entries.Skip(entry).Select(e => e.Condition).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
