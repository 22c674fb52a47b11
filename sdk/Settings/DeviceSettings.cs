namespace Sdk.Settings;

/// <summary>Device facts the desktop cannot measure the phone way.</summary>
public sealed class DeviceSettings
{
    /// <summary>The device benchmark score (0: no score known).</summary>
    public int BenchmarkScore { get; set; } = 250;
    /// <summary>Whether the haptics stand-in reports vibration support.</summary>
    public bool HapticsSupported { get; set; } = true;
}
