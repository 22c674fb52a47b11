using System.Globalization;
using Engine;
using Zanthope.Common.Misc;

namespace Zanthope.Common.Capture;

/// <summary>
/// A developer aid: Space pauses and resumes the game (time scale 0 or 1), Return saves a screenshot of the
/// screen as last drawn, numbered from 2, into the "Screenshots" folder of the data folder (the working folder
/// without one).
/// </summary>
public class Screenshot : Component
{
    public const string FolderName = "Screenshots";

    [NonSerialized] private int counter = 1;
    [NonSerialized] private bool paused;

    public int Counter => counter;
    public bool Paused => paused;

    /// <summary>The name of the last picture asked for ("" before the first).</summary>
    public string LastName { get; private set; } = "";

    /// <summary>The folder pictures are saved in.</summary>
    public static string Folder =>
        Runtime.CurrentOrNull?.Options.DataDirectory is { } dir ? Path.Combine(dir, FolderName) : Path.Combine(Directory.GetCurrentDirectory(), FolderName);

    protected override void OnUpdate()
    {
        if (Input.KeyDown(Key.Space))
        {
            paused = !paused;
            Clock.Scale = paused ? 0f : 1f;
        }
        if (Input.KeyDown(Key.Return)) Take();
    }

    private void Take()
    {
        counter++;
        string name = "Screen" + counter.ToString(CultureInfo.InvariantCulture) + "_" + Screen.Width.ToString(CultureInfo.InvariantCulture) + "x"
                      + Screen.Height.ToString(CultureInfo.InvariantCulture) + "_" + Utils.Time.SecondsNow().ToString(CultureInfo.InvariantCulture) + ".png";
        LastName = name;
        string path = Path.Combine(Folder, name);
        bool saved;
        try
        {
            Directory.CreateDirectory(Folder);
            saved = Graphics.SaveScreenshot(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Screenshot " + name + " could not be saved: " + ex.Message);
            return;
        }
        // Without a drawing backend (a headless run) there is no picture to save.
        if (saved) Log.Info("Screenshot " + name + " saved.");
        else Log.Warning("Screenshot " + name + " could not be saved: nothing is drawn in this run.");
    }
}
