using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Holds one connection to the X display for the whole process. A virtual display (Xvfb) resets when its
/// last client leaves, and a window opened during the reset fails to find the display; drawing tests close
/// and open many windows in one process, so one idle connection keeps the display from resetting. The same
/// connection tells, before the window library is asked, whether there is a display at all: without one the
/// library fails its start-up and the window calls after it crash the process.
/// </summary>
internal static class DisplayConnection
{
    private static nint s_display;
    private static bool s_tried;
    private static string? s_problem;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Read each time: the window library reads the variable at every window's start, connection held or not.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "there is no display to open the window on (DISPLAY is not set)";
        Hold();
        return s_problem;
    }

    private static void Hold()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (s_tried || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return;
        s_tried = true;
        try
        {
            s_display = XOpenDisplay(0);
            if (s_display == 0) s_problem = $"the display '{name}' cannot be reached";
        }
        catch (DllNotFoundException)
        {
            s_problem = "the X11 library (libX11.so.6) is missing, so no window can be opened";
        }
    }
}
