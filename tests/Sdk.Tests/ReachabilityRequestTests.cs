/*
 * Checks how ReachabilityRequest ends for each kind of peer: a good answer, an error status, a
 * refused connection, silence and an unusable address. Get returns at once, and the tests poll
 * IsDone until the request has finished. Error stays null while the request is pending and after
 * success, so it tells the outcome only once IsDone is true.
 */
using Sdk.Net;
using Xunit;

namespace Sdk.Tests;

/// <summary>Loopback only: no test reaches past this machine.</summary>
public sealed class ReachabilityRequestTests
{
    [Fact]
    public void A_listener_that_answers_is_reached()
    {
        using var server = LoopbackServer.Answering("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n");
        using var request = ReachabilityRequest.Get(server.Address, TimeSpan.FromSeconds(5));
        Assert.True(SpinUntil(() => request.IsDone, 5000));
        Assert.Null(request.Error);
    }

    [Fact]
    public void An_error_status_counts_as_not_reached()
    {
        using var server = LoopbackServer.Answering("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var request = ReachabilityRequest.Get(server.Address, TimeSpan.FromSeconds(5));
        Assert.True(SpinUntil(() => request.IsDone, 5000));
        Assert.Contains("503", request.Error);
    }

    [Fact]
    public void A_closed_port_fails_quickly()
    {
        using var request = ReachabilityRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/", TimeSpan.FromSeconds(5));
        // The wait is shorter than the request's own 5 s limit, so a mere timeout cannot pass for
        // a refused connection.
        Assert.True(SpinUntil(() => request.IsDone, 4000));
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_silent_listener_keeps_the_request_pending_until_its_time_limit()
    {
        using var server = LoopbackServer.Silent();
        using var request = ReachabilityRequest.Get(server.Address, TimeSpan.FromMilliseconds(1500));
        // 200 ms is well inside the 1500 ms limit, so the request must still be pending, with no
        // error yet.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.Null(request.Error);
        Assert.True(SpinUntil(() => request.IsDone, 5000));
        Assert.Equal("Request timeout", request.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not an address")]
    public void Addresses_that_are_no_web_address_fail_at_once_without_a_request(string address)
    {
        using var request = ReachabilityRequest.Get(address, TimeSpan.FromSeconds(5));
        // No polling here: the request must already be finished when Get returns.
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    private static bool SpinUntil(Func<bool> condition, int milliseconds) => SpinWait.SpinUntil(condition, milliseconds);
}
