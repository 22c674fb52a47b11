/*
 * Checks the vibration module through its contract: the spacing between requests, the two switches
 * that can block them, unknown ids and disabling. Enable builds a configured module on the shared
 * scene object and resolves the contract, after which tests step the host to move time and execute
 * play requests. Results are read from the haptics play count, the captured log and the module's
 * last start time.
 */
using Engine;
using Sdk.Device;
using TestSupport;
using Xunit;
using Zanthope.Common;
using Registry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.Vibrations;

namespace Framework.Tests.Modules;

public sealed class VibrationsManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Frames of 5 ms put the 11 ms window between two steps (10 ms) and three steps (15 ms).
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.005f);
    private readonly SceneObject _obj = new("Vibrations");
    private VibrationsManager _module = null!;
    private CVibrationsManager _contract = null!;

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    private void Enable(bool log = false)
    {
        // Inactive until the log flag and Config are set, so the module is enabled with both
        // already in place.
        _obj.SetActive(false);
        _module = _obj.AddComponent<VibrationsManager>();
        _module.EnableLog = log;
        _module.Config = new VibrationsConfig
        {
            Vibrations = [new() { id = 1, description = "hit" }, new() { id = 2, description = "explosion" }, new() { id = 3 }, new() { id = 4 }],
        };
        _obj.SetActive(true);
        _contract = Registry.All.Resolve<CVibrationsManager>()!;
    }

    [Fact]
    public void Before_the_module_is_enabled_vibrations_are_off_and_allowed()
    {
        // Fetched from the scene object before any module is on it. The module must later adopt
        // this same instance, or callers that fetched it early would hold a dead contract.
        var c = Contract<CVibrationsManager>.Get(_obj);
        Assert.False(c.VibrationsEnabled.Value);
        Assert.True(c.CanVibrate.Value);
        Enable();
        Assert.Same(c, _contract);
        Assert.True(c.VibrationsEnabled.Value);
    }

    [Fact]
    public void Requests_closer_than_eleven_milliseconds_suppress_each_other()
    {
        Enable(log: true);
        // Twenty frames of 5 ms bring the clock well past 11 ms from the initial last start time
        // of 0.
        _host.Step(20); // t = 0.1
        _contract.PlayVibration.Execute(1);
        Assert.Equal(1, Haptics.PlayedCount);
        _host.Step(); // 0.005 later
        _contract.PlayVibration.Execute(2);
        _host.Step(2); // 0.010 after the second, 0.015 after the first
        // Still suppressed although 15 ms have passed since the vibration that played: the
        // suppressed second request, 10 ms ago, restarted the window.
        _contract.PlayVibration.Execute(1);
        Assert.Equal(1, Haptics.PlayedCount);
        _host.Step(3); // 0.015 after the third
        _contract.PlayVibration.Execute(3);
        _contract.PlayVibration.Execute(4); // the same frame: one vibration
        Assert.Equal(2, Haptics.PlayedCount);
        // All five accepted requests write this entry, including the three that were suppressed,
        // so it doesn't prove that the device vibrated. The haptics entry below, written twice,
        // does.
        Assert.Equal(5, _log.Entries.Count(e => e.Condition.StartsWith("Played #id = ", StringComparison.Ordinal)));
        Assert.Equal(2, _log.Entries.Count(e => e.Condition == "[Haptics] vibrate 10 ms at amplitude 10"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_a_switch_off_nothing_vibrates_and_the_last_time_stays(bool enabled, bool canVibrate)
    {
        Enable();
        _host.Step(10);
        _contract.VibrationsEnabled.Value = enabled;
        _contract.CanVibrate.Value = canVibrate;
        _contract.PlayVibration.Execute(1);
        Assert.Equal(0, Haptics.PlayedCount);
        // The clock stands at 0.05 s by now, so 0 shows that a blocked request doesn't start a new
        // window.
        Assert.Equal(0f, _module.LastVibrationStartTime);
    }

    [Fact]
    public void An_id_without_a_configuration_entry_warns_and_plays_nothing()
    {
        Enable();
        _host.Step(10);
        _contract.PlayVibration.Execute(9);
        Assert.Contains("There is no config data for #id = 9# vibration.", _log.Of(LogType.Warning));
        Assert.Equal(0, Haptics.PlayedCount);
        // An unknown id leaves the window alone too, so it can't suppress a valid request that
        // follows.
        Assert.Equal(0f, _module.LastVibrationStartTime);
    }

    [Fact]
    public void The_plain_vibration_ignores_the_momentary_permission_but_not_the_setting()
    {
        Enable(log: true);
        // CanVibrate blocks PlayVibration but not PlayVibrate, while VibrationsEnabled stops both.
        _contract.CanVibrate.Value = false;
        _contract.PlayVibrate.Execute();
        Assert.Equal(1, Haptics.PlayedCount);
        Assert.True(_log.Contains("Played \"vibrate\" clip."));
        _contract.VibrationsEnabled.Value = false;
        _contract.PlayVibrate.Execute();
        Assert.Equal(1, Haptics.PlayedCount);
    }

    [Fact]
    public void Disabling_stops_the_requests_but_the_contract_stays_registered()
    {
        Enable();
        // Disabling ends the handling of requests only. The contract keeps its place in the
        // registry, so callers can go on executing it without effect.
        _module.Enabled = false;
        _host.Step(10);
        _contract.PlayVibration.Execute(1);
        Assert.Equal(0, Haptics.PlayedCount);
        Assert.Same(_contract, Registry.All.Resolve<CVibrationsManager>());
    }
}
