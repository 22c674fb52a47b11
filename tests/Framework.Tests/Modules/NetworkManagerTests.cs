/*
 * Tests the connectivity check by pointing NetworkManager at local listeners that answer, stay
 * silent or are closed. Create builds the module and returns it with its contract; a test then
 * executes UpdateConnectionStatus and steps frames until the status leaves None. Two clocks
 * matter: the time limit follows simulated frames, while the requests need real time. StepUntil
 * joins them by sleeping briefly after each frame.
 */
using Engine;
using Sdk.Settings;
using TestSupport;
using Xunit;
using Registry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.Network;
using Status = Zanthope.Common.Modules.Network.NetworkManager.InternetStatus;

namespace Framework.Tests.Modules;

/// <summary>The connectivity check, against loopback listeners only.</summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// At 60 frames per second a time limit converts directly to frames: 0.5 seconds is 30, 1
    /// second is 60 and 2 seconds is 120.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    private (NetworkManager Module, CNetworkManager Contract) Create(float timeout, string testSite = "", string alternative = "", bool alwaysConnected = false, bool chinese = false)
    {
        // Settings and fields are all set before the object is activated, and the contract is
        // resolved after that because enabling the module is what registers it.
        SdkSettings.Current = new SdkSettings { Network = new NetworkSettings { TestSite = testSite, TestSiteAlternative = alternative } };
        var obj = new SceneObject("Network");
        obj.SetActive(false);
        var nm = obj.AddComponent<NetworkManager>();
        nm.Timeout = timeout;
        nm.StateAlwaysConnected = alwaysConnected;
        nm.WwwForChinese = chinese;
        obj.SetActive(true);
        return (nm, Registry.All.Resolve<CNetworkManager>()!);
    }

    /// <summary>Frames that also take a little wall time, so background requests can finish meanwhile.</summary>
    private int StepUntil(Func<bool> done, int maxFrames)
    {
        // Returns the number of frames run, 0 if the condition already holds. Reaching maxFrames
        // is not an error here, so callers have to assert the outcome themselves.
        int frames = 0;
        while (!done() && frames < maxFrames)
        {
            _host.Step();
            frames++;
            Thread.Sleep(2);
        }
        return frames;
    }

    [Fact]
    public void The_status_is_none_until_a_check_is_asked_for()
    {
        var (_, c) = Create(5f);
        _host.Step(30);
        Assert.Equal(Status.None, c.InternetStatus.CurrentValue);
    }

    [Fact]
    public void Always_connected_reports_connected_at_once_with_a_warning_and_no_request()
    {
        using var server = LoopbackServer.Silent();
        var (nm, c) = Create(5f, server.Address, alwaysConnected: true);
        c.UpdateConnectionStatus.Execute();
        Assert.Equal(Status.Connected, c.InternetStatus.CurrentValue);
        Assert.Contains("[MNetwork]: Connection state always is CONNECTED!!!", _log.Of(LogType.Warning));
        _host.Step(10);
        // A usable address was given, so zero connections shows that the switch skips the request
        // altogether.
        Assert.Equal(0, server.Connections);
        Assert.Equal(NetworkManager.ConnectionAttemptState.None, nm.LastAttemptState);
    }

    [Fact]
    public void A_time_limit_of_zero_reports_not_reachable_at_once()
    {
        var (_, c) = Create(0f);
        // No frame is run before the assert, so the limit is tested as soon as the check starts.
        c.UpdateConnectionStatus.Execute();
        Assert.Equal(Status.NotReachable, c.InternetStatus.CurrentValue);
    }

    [Fact]
    public void A_listener_that_answers_gives_connected()
    {
        using var server = LoopbackServer.Answering("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        var (_, c) = Create(30f, server.Address);
        c.UpdateConnectionStatus.Execute();
        // 1800 frames equal the 30 second limit. It is generous because the answer arrives in real
        // time, while frames pass much faster than that.
        StepUntil(() => c.InternetStatus.CurrentValue != Status.None, 1800);
        Assert.Equal(Status.Connected, c.InternetStatus.CurrentValue);
        Assert.True(server.Connections >= 1);
    }

    [Fact]
    public void A_closed_port_is_retried_every_frame_and_gives_not_reachable_at_the_time_limit()
    {
        var (_, c) = Create(0.5f, $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/");
        c.UpdateConnectionStatus.Execute();
        int frames = StepUntil(() => c.InternetStatus.CurrentValue != Status.None, 600);
        Assert.Equal(Status.NotReachable, c.InternetStatus.CurrentValue);
        // 0.5 seconds at 60 frames per second is 30 frames; the range leaves room for rounding and
        // for the frame that reports the result.
        Assert.InRange(frames, 29, 32); // half a second of frames
    }

    [Fact]
    public void The_frame_loop_keeps_running_while_a_request_is_pending()
    {
        using var server = LoopbackServer.Silent();
        var (nm, c) = Create(2f, server.Address);
        c.UpdateConnectionStatus.Execute();
        int start = Clock.FrameCount;
        // The condition never holds, so exactly 30 frames run. A request that blocked the loop
        // would hold this up.
        StepUntil(() => false, 30);
        Assert.Equal(start + 30, Clock.FrameCount);
        Assert.Equal(Status.None, c.InternetStatus.CurrentValue);
        Assert.Equal(NetworkManager.ConnectionAttemptState.Wait, nm.LastAttemptState);
        // The request reached the listener, and a pending request is not sent again.
        Assert.True(SpinWait.SpinUntil(() => server.Connections >= 1, 3000));
        StepUntil(() => false, 30);
        Assert.Equal(1, server.Connections);
        StepUntil(() => c.InternetStatus.CurrentValue != Status.None, 240);
        Assert.Equal(Status.NotReachable, c.InternetStatus.CurrentValue);
        // 60 frames have already passed, and the rest is counted from the same start: 2 seconds
        // give 120 frames in total.
        Assert.InRange(Clock.FrameCount - start, 119, 122);
    }

    [Fact]
    public void A_second_check_while_one_runs_starts_over_with_a_fresh_time_limit()
    {
        using var server = LoopbackServer.Silent();
        var (_, c) = Create(1f, server.Address);
        c.UpdateConnectionStatus.Execute();
        _host.Step(45);
        c.UpdateConnectionStatus.Execute();
        _host.Step(45);
        // 90 frames have passed since the first check, more than its 60, but only 45 since the
        // second. The 17 below make 62 and pass the new limit.
        Assert.Equal(Status.None, c.InternetStatus.CurrentValue);
        _host.Step(17);
        Assert.Equal(Status.NotReachable, c.InternetStatus.CurrentValue);
    }

    [Fact]
    public void The_switch_for_the_second_test_site_uses_its_address()
    {
        using var server = LoopbackServer.Answering("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n");
        // The main address is a closed port, so a connected result can come only from the
        // alternative one. It also shows that a 204 answer counts as connected.
        var (_, c) = Create(30f, $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/", server.Address, chinese: true);
        c.UpdateConnectionStatus.Execute();
        StepUntil(() => c.InternetStatus.CurrentValue != Status.None, 1800);
        Assert.Equal(Status.Connected, c.InternetStatus.CurrentValue);
    }

    [Fact]
    public void Disabling_the_module_stops_the_check_and_unregisters_the_contract()
    {
        using var server = LoopbackServer.Silent();
        var (nm, c) = Create(1f, server.Address);
        c.UpdateConnectionStatus.Execute();
        _host.Step(5);
        nm.Enabled = false;
        Assert.Null(Registry.All.Resolve<CNetworkManager>());
        // 120 frames are twice the 1 second limit. A check still running would have reported not
        // reachable by now, so a status of None proves that it stopped.
        _host.Step(120);
        Assert.Equal(Status.None, c.InternetStatus.CurrentValue);
    }
}
