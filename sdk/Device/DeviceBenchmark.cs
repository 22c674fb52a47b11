using Sdk.Settings;

namespace Sdk.Device;

/// <summary>The device benchmark score: a configured number on the desktop (0: no score).</summary>
public static class DeviceBenchmark
{
    public static int Score => Math.Max(0, SdkSettings.Current.Device.BenchmarkScore);
}
