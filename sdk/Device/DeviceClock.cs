namespace Sdk.Device;

/// <summary>
/// The device's elapsed-time clock: whole seconds since the machine booted, from the monotonic tick count.
/// It does not follow the wall clock, so changing the system date cannot move daily timers.
/// </summary>
public static class DeviceClock
{
    private static Func<long>? s_override;

    /// <summary>Milliseconds since boot (a test may replace the source).</summary>
    public static long Milliseconds => s_override?.Invoke() ?? Environment.TickCount64;

    /// <summary>Seconds since boot, rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static float Seconds() => (float)Math.Round(Milliseconds / 1000.0, MidpointRounding.ToEven);

    /// <summary>Replaces the tick source (null restores the real one). For tests and the developer tools.</summary>
    public static void OverrideMilliseconds(Func<long>? source) => s_override = source;
}
