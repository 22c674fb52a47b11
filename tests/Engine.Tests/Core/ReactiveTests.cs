/*
 * Checks two promises of the reactive layer: a command calls its subscribers in subscription
 * order, and an exception thrown by a subscriber ends up in the log.
 */
using Engine;
using R3;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

public class ReactiveTests
{
    [Fact]
    public void A_command_keeps_subscription_order_after_an_unsubscription()
    {
        var cmd = new Command<int>();
        var order = new List<string>();
        var a = cmd.Subscribe(_ => order.Add("a"));
        cmd.Subscribe(_ => order.Add("b"));
        a.Dispose();
        // Subscribing after the disposal shows whether c would take the place a left, ahead of b.
        cmd.Subscribe(_ => order.Add("c"));
        cmd.Execute(1);
        Assert.Equal(["b", "c"], order);
    }

    [Fact]
    public void An_exception_in_a_subscriber_becomes_an_exception_entry()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Observable.Timer(TimeSpan.FromSeconds(0.01)).Subscribe(_ => throw new InvalidOperationException("from a timer"));
        host.Step(2);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Condition.Contains("from a timer"));
    }
}
