using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Holds one connection to the X display for the whole process. A virtual display (Xvfb) resets when its
/// last client leaves, and a window opened during the reset fails to find the display; drawing tests close
/// and open many windows in one process, so one idle connection keeps the display from resetting.
/// </summary>
internal static class DisplayConnection
{
    private static nint s_display;
    private static bool s_tried;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    public static void Hold()
    {
        if (s_tried || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        s_tried = true;
        try
        {
            s_display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            // No X library: the window uses another display system, which has no such reset.
        }
    }
}
