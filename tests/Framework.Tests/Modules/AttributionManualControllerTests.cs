/*
 * Tests when the attribution module starts, pauses and stops its SDK, and when its contract is
 * registered. RegisterNetwork supplies a connectivity contract backed by _status, so a test plays
 * the network by assigning that property and the module reacts at once, without a frame. _checks
 * counts how often the module asked for a connectivity check. Create can run before or after
 * RegisterNetwork, since the module waits for the contract.
 */
using Engine;
using R3;
using Sdk.Attribution;
using Sdk.Settings;
using TestSupport;
using Xunit;
using Zanthope.Common;
using Registry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.Attribution;
using Zanthope.Common.Modules.Network;
using Status = Zanthope.Common.Modules.Network.NetworkManager.InternetStatus;

namespace Framework.Tests.Modules;

public sealed class AttributionManualControllerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// None stands for no result yet; the first other value is what the module takes as its first
    /// result.
    /// </summary>
    private readonly ReactiveProperty<Status> _status = new(Status.None);
    private int _checks;

    public AttributionManualControllerTests()
    {
        // The token and secret are easily recognised values, so a test can search the whole log
        // for them.
        SdkSettings.Current = new SdkSettings { Attribution = new AttributionSettings { AppToken = "tok-secret-1", SecretId = 123456789, Info1 = 42 } };
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>A stand-in connectivity contract whose status the test sets.</summary>
    private void RegisterNetwork()
    {
        var c = Contract<CNetworkManager>.Get(new SceneObject("Network"));
        // The status must be set before the contract is registered, because a waiting module
        // starts using it during Register.
        c.InternetStatus = _status;
        c.UpdateConnectionStatus.Subscribe(_ => _checks++);
        Registry.All.Register(c);
    }

    private static AttributionManualController Create(bool disableLogic = false)
    {
        var obj = new SceneObject("Attribution");
        obj.SetActive(false);
        var a = obj.AddComponent<AttributionManualController>();
        // Set while the object is inactive, so the module already sees the switch when it is
        // enabled.
        a.DisableLogic = disableLogic;
        obj.SetActive(true);
        return a;
    }

    [Fact]
    public void Switched_off_it_asks_for_nothing_starts_nothing_and_registers_nothing()
    {
        RegisterNetwork();
        Create(disableLogic: true);
        _status.Value = Status.Connected;
        Assert.Equal(0, _checks);
        Assert.False(AttributionSdk.IsStarted);
        Assert.Null(Registry.All.Resolve<CAttributionManualController>());
    }

    [Fact]
    public void It_asks_for_a_check_registers_after_the_first_result_and_starts_the_sdk_once_online()
    {
        var a = Create();
        Assert.Equal(0, _checks);
        RegisterNetwork(); // registered later: the starter was waiting for it
        Assert.Equal(1, _checks);
        // Finding the network contract is not enough to register; the module waits for the first
        // check result.
        Assert.Null(Registry.All.Resolve<CAttributionManualController>());

        _status.Value = Status.Connected;
        var contract = Registry.All.Resolve<CAttributionManualController>();
        Assert.NotNull(contract);
        Assert.True(a.IsEnabled);
        Assert.Equal(1, AttributionSdk.StartCount);
        Assert.Equal("tok-secret-1", contract!.TokenData.Value!.AppToken);
        Assert.True(_log.Contains("Session tracked successfully!"));
        // The whole log is joined, so a secret in any entry would be found. The contract may carry
        // the token, but the log may not.
        string everything = string.Join("\n", _log.Entries.Select(e => e.Condition));
        Assert.DoesNotContain("tok-secret-1", everything);
        Assert.DoesNotContain("123456789", everything);
        Assert.DoesNotContain("Adid: ", everything);
        Assert.DoesNotContain("JsonResponse: ", everything);
    }

    [Fact]
    public void A_first_result_of_not_reachable_registers_without_starting_and_a_lost_connection_found_again_starts_it_again()
    {
        RegisterNetwork();
        var a = Create();
        // Any first result leads to registration, but only a connected one starts the SDK.
        _status.Value = Status.NotReachable;
        Assert.NotNull(Registry.All.Resolve<CAttributionManualController>());
        Assert.Equal(0, AttributionSdk.StartCount);
        // The first connection makes start count 1, the loss disables the module, and the second
        // connection brings the count to 2.
        _status.Value = Status.Connected;
        _status.Value = Status.NotReachable;
        Assert.False(a.IsEnabled);
        _status.Value = Status.Connected;
        Assert.Equal(2, AttributionSdk.StartCount);
    }

    [Fact]
    public void Background_and_return_pause_and_resume_a_started_sdk_and_disable_unregisters()
    {
        RegisterNetwork();
        var a = Create();
        _status.Value = Status.Connected;
        _host.SetBackground(true);
        Assert.True(AttributionSdk.IsPaused);
        _host.SetBackground(false);
        Assert.False(AttributionSdk.IsPaused);
        // Disabling the component both switches the SDK off and removes the contract from the
        // registry.
        a.Enabled = false;
        Assert.False(a.IsEnabled);
        Assert.Null(Registry.All.Resolve<CAttributionManualController>());
    }
}
