namespace Sdk.Settings;

/// <summary>Device facts the desktop cannot measure the phone way.</summary>
public sealed class DeviceSettings
{
    /// <summary>
    /// The device benchmark score: a fixed figure when set (0: no score known); unset, the machine is rated from
    /// its drawing device (see <see cref="Device.DeviceBenchmark"/>).
    /// </summary>
    public int? BenchmarkScore { get; set; }
    /// <summary>Whether the haptics stand-in reports vibration support.</summary>
    public bool HapticsSupported { get; set; } = true;
}
