using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// On a machine without a sound card the ALSA library prints a screen of configuration errors while the
/// audio device is probed. Those are expected there (the game then runs silent), so its error printer is
/// replaced by one that says nothing. Where ALSA is not present this does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private static bool s_done;

    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing prints, nothing to quiet.
        }
    }
}
