using Engine;
using Engine.UI;

namespace Zanthope.Common.Misc;

/// <summary>
/// Switches the developer console and the frame-rate counter on or off at each enable, and reacts to logged
/// exceptions: it shows the crash signal, or without one opens the console. Without the force flag it
/// switches itself off.
/// </summary>
public class DebugTools : Component
{
    private bool _forceExecutionInNonDevEnvironment;
    private bool _console;
    private bool _fps;
    private UiImage? _crashSignalImage;
    private SceneObject? _consoleRootObj;
    private SceneObject? _fpsRootObj;

    [NonSerialized] private Runtime? _listeningIn;
    [NonSerialized] private bool _handling;

    public bool ForceExecutionInNonDevEnvironment { get => _forceExecutionInNonDevEnvironment; set => _forceExecutionInNonDevEnvironment = value; }
    /// <summary>Show the developer console.</summary>
    public bool Console { get => _console; set => _console = value; }
    /// <summary>Show the frame-rate counter.</summary>
    public bool Fps { get => _fps; set => _fps = value; }
    /// <summary>Optional: a marker shown when an exception is logged.</summary>
    public UiImage? CrashSignalImage { get => _crashSignalImage; set => _crashSignalImage = value; }
    /// <summary>The object that holds the <see cref="DeviceConsole"/>.</summary>
    public SceneObject? ConsoleRootObj { get => _consoleRootObj; set => _consoleRootObj = value; }
    /// <summary>The object that holds the frame-rate counter.</summary>
    public SceneObject? FpsRootObj { get => _fpsRootObj; set => _fpsRootObj = value; }

    protected override void OnEnable()
    {
        if (!_forceExecutionInNonDevEnvironment)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (_crashSignalImage.IsAlive()) _crashSignalImage.SceneObject.SetActive(false);

        // One handler, whatever the number of enables.
        Log.Logged -= HandleLog;
        Log.Logged += HandleLog;
        _listeningIn = Runtime.CurrentOrNull;

        if (_consoleRootObj.IsAlive()) _consoleRootObj.SetActive(_console);
        if (_fpsRootObj.IsAlive()) _fpsRootObj.SetActive(_fps);
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        Log.Logged -= HandleLog;
        _listeningIn = null;
    }

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || _handling) return;
        // The log is process-wide: a run of the game that ended without destroying its objects leaves them behind.
        if (_listeningIn == null || _listeningIn.IsDisposed || !this.IsAlive())
        {
            StopListening();
            return;
        }
        _handling = true;
        try
        {
            if (_crashSignalImage.IsAlive()) _crashSignalImage.SceneObject.SetActive(true);
            else if (_consoleRootObj.IsAlive() && _consoleRootObj.GetComponent<DeviceConsole>() is { } console) console.SetVisible(true);
        }
        finally
        {
            _handling = false;
        }
    }
}
