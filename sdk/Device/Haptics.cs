using System.Globalization;
using Engine;
using Sdk.Settings;

namespace Sdk.Device;

/// <summary>
/// The haptics stand-in. A desktop has no vibration motor, so each vibration is a log line (and a count the
/// tests can read).
/// </summary>
public static class Haptics
{
    static Haptics()
    {
        Runtime.Ended += static () => PlayedCount = 0;
    }

    /// <summary>How many vibrations the running engine has played.</summary>
    public static int PlayedCount { get; private set; }

    public static bool IsSupported => SdkSettings.Current.Device.HapticsSupported;

    /// <summary>The device's plain vibration.</summary>
    public static void Vibrate()
    {
        PlayedCount++;
        Log.Info("[Haptics] vibrate");
    }

    /// <summary>A vibration of a length in milliseconds at an amplitude (1 to 255).</summary>
    public static void Vibrate(long milliseconds, int amplitude)
    {
        PlayedCount++;
        // A fight asks for the same short buzz on every hit: its line is written once and kept.
        if (milliseconds != s_lastMilliseconds || amplitude != s_lastAmplitude || s_lastLine == null)
        {
            s_lastLine = string.Format(CultureInfo.InvariantCulture, "[Haptics] vibrate {0} ms at amplitude {1}", milliseconds, amplitude);
            s_lastMilliseconds = milliseconds;
            s_lastAmplitude = amplitude;
        }
        Log.Info(s_lastLine);
    }

    private static string? s_lastLine;
    private static long s_lastMilliseconds;
    private static int s_lastAmplitude;
}
