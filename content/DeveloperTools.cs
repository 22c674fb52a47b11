using Engine;
using Glimmoth.Content.Templates.Windows;
using Zanthope.Common.Capture;
using Zanthope.Common.Misc;

namespace Glimmoth.Content;

/// <summary>
/// The developers' tools, which only a run started with the developer option has: the developer panel (a
/// window of the manager, opened and closed with F1), the developer console (the back-quote key), the crash
/// badge shown when an exception is logged, and the capture keys (Space pauses and resumes, Return saves a
/// screenshot). The player's game has none of them: no object, no template, no key that does anything.
/// </summary>
public static class DeveloperTools
{
    /// <summary>
    /// Registers the tools' templates. Call it after <see cref="GameContent.Load(string?)"/> (which forgets
    /// them, so a run is a player's unless this is called again) and before the main scene is built: the window
    /// manager makes the panel from its template when the scene starts.
    /// </summary>
    public static void Register()
    {
        DevPanelTemplate.Register();
        var tools = DebugToolsTemplate.Build(force: true, console: true, fps: false);
        var gate = tools.AddComponent<CaptureKeysGate>();
        gate.Capture = tools.AddComponent<Screenshot>();
        gate.Console = tools.GetComponentInChildren<DeviceConsole>(includeInactive: true);
        Assets.RegisterTemplate(new Template(DebugToolsTemplate.Path, tools));
    }

    /// <summary>Forgets the tools' templates: from here on the content builds a player's game.</summary>
    public static void Forget()
    {
        Assets.UnregisterTemplate(DevPanelTemplate.Path);
        Assets.UnregisterTemplate(DebugToolsTemplate.Path);
    }

    /// <summary>Builds the console, the crash badge and the capture keys above the main scene's windows.</summary>
    public static SceneObject Instantiate() => SceneObject.Instantiate(Assets.RequireTemplate(DebugToolsTemplate.Path));

    /// <summary>The capture keys rest while the console is shown: a blank typed into a command must not pause the game.</summary>
    private sealed class CaptureKeysGate : Component
    {
        public Screenshot? Capture;
        public DeviceConsole? Console;

        protected override void OnLateUpdate()
        {
            if (Capture.IsAlive()) Capture.Enabled = !(Console.IsAlive() && Console.IsVisible);
        }
    }
}
