using Engine;
using Quorvel.Glimmoth.Components;
using Xunit;

namespace Game.Tests.Components;

public class RestartableTimerTests
{
    // One timer, used as a human uses it over its falls: it runs its step once when due, a start while pending
    // moves it, a cancel drops it, and it starts again after either.
    [Fact]
    public void Runs_once_when_due_moves_on_a_restart_drops_on_a_cancel_and_starts_again()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int ran = 0;
        var timer = new RestartableTimer(() => ran++);
        Assert.False(timer.Pending);

        timer.Start(0.25f);
        Assert.True(timer.Pending);
        host.Step(2);
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
        Assert.False(timer.Pending);
        host.Step(10);
        Assert.Equal(1, ran);

        // A restart while pending: only the later time counts.
        timer.Start(0.15f);
        host.Step();
        timer.Start(0.5f);
        host.Step(4);
        Assert.Equal(1, ran);
        host.Step();
        Assert.Equal(2, ran);

        // A cancel drops it; a start after the cancel runs.
        timer.Start(0.15f);
        timer.Cancel();
        Assert.False(timer.Pending);
        host.Step(5);
        Assert.Equal(2, ran);
        timer.Start(0f);
        host.Step();
        Assert.Equal(3, ran);

        // Disposed, it runs nothing that was pending.
        timer.Start(0.15f);
        timer.Dispose();
        host.Step(5);
        Assert.Equal(3, ran);
    }
}
