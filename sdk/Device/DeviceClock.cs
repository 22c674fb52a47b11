using Engine;

namespace Sdk.Device;

/// <summary>
/// The device's elapsed-time clock: whole seconds since the machine booted, from the monotonic tick count.
/// It does not follow the wall clock, so changing the system date cannot move daily timers. A headless run
/// has no device of its own: there the clock starts at zero with the run and follows the loop's real time,
/// so what the run does cannot depend on when the machine booted.
/// </summary>
public static class DeviceClock
{
    private static Func<long>? s_override;

    /// <summary>Milliseconds since boot (a test may replace the source).</summary>
    public static long Milliseconds => s_override?.Invoke()
        ?? (Runtime.CurrentOrNull is { IsDisposed: false, Options.Headless: true } ? (long)Math.Round(Clock.RealtimeSinceStartup * 1000.0) : Environment.TickCount64);

    /// <summary>Seconds since boot, rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static float Seconds() => (float)Math.Round(Milliseconds / 1000.0, MidpointRounding.ToEven);

    /// <summary>Replaces the tick source (null restores the real one). For tests and the developer tools.</summary>
    public static void OverrideMilliseconds(Func<long>? source) => s_override = source;
}
