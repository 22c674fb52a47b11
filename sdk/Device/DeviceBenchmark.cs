using Engine;
using Sdk.Settings;

namespace Sdk.Device;

/// <summary>
/// The device benchmark score the first quality level is chosen by: the configured figure when one is set;
/// otherwise the rating the window's drawing backend gives the machine (a software rasteriser low, a graphics
/// processor high); with no drawing device at all (headless), <see cref="WithoutDrawingDevice"/>.
/// </summary>
public static class DeviceBenchmark
{
    /// <summary>The score of a run that draws nothing.</summary>
    public const int WithoutDrawingDevice = 250;

    public static int Score
    {
        get
        {
            if (SdkSettings.Current.Device.BenchmarkScore is int configured) return Math.Max(0, configured);
            int rated = Graphics.DeviceRating;
            return rated > 0 ? rated : WithoutDrawingDevice;
        }
    }
}
