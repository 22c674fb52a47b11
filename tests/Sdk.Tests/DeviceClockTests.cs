/*
 * Checks that DeviceClock gives whole seconds, first from a replaced millisecond source, then
 * against the system tick count.
 */
using Sdk.Device;
using Xunit;

namespace Sdk.Tests;

public sealed class DeviceClockTests
{
    [Theory]
    [InlineData(2500L, 2f)]
    [InlineData(3500L, 4f)]
    [InlineData(2499L, 2f)]
    [InlineData(2501L, 3f)]
    [InlineData(0L, 0f)]
    [InlineData(86_400_500L, 86_400f)]
    public void Seconds_since_boot_round_half_to_even(long milliseconds, float expected)
    {
        try
        {
            DeviceClock.OverrideMilliseconds(() => milliseconds);
            Assert.Equal(expected, DeviceClock.Seconds());
        }
        finally
        {
            // The override is static, so it is removed even after a failed assertion; otherwise
            // the real-clock test could read it.
            DeviceClock.OverrideMilliseconds(null);
        }
    }

    [Fact]
    public void The_real_clock_follows_the_monotonic_tick_count()
    {
        double expected = Environment.TickCount64 / 1000.0;
        Assert.InRange(DeviceClock.Seconds(), expected - 1, expected + 2);
    }
}
