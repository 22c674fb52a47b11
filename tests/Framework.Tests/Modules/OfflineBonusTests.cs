/*
 * Checks the offline-bonus module against a device clock held at 1,000,000 s that counts its
 * reads. Create wakes the module with a given configuration and returns its registered contract,
 * whose commands take the last play time, a rate and a callback that is answered before Execute
 * returns. The clock override is static, so the constructor installs it before any module exists
 * and Dispose removes it again.
 */
using Engine;
using Sdk.Device;
using TestSupport;
using Xunit;
using Registry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.OfflineBonus;

namespace Framework.Tests.Modules;

public sealed class OfflineBonusTests : IDisposable
{
    /// <summary>
    /// In seconds. Small enough for a float to hold whole seconds exactly, so Now - 301 loses
    /// nothing.
    /// </summary>
    private const float Now = 1_000_000f;
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private int _clockReads;

    public OfflineBonusTests()
    {
        DeviceClock.OverrideMilliseconds(() =>
        {
            _clockReads++;
            return (long)Now * 1000;
        });
    }

    public void Dispose()
    {
        DeviceClock.OverrideMilliseconds(null);
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The configuration is assigned while the object is inactive, so the module wakes with it
    /// already in place.
    /// </summary>
    private static COfflineBonusX Create(OfflineBonusConfig? config = null)
    {
        var obj = new SceneObject("OfflineBonus");
        obj.SetActive(false);
        obj.AddComponent<OfflineBonusX>().Config = config ?? new OfflineBonusConfig();
        obj.SetActive(true);
        return Registry.All.Resolve<COfflineBonusX>()!;
    }

    /// <summary>
    /// An absence has to exceed 300 s to count, and then counts in full: 301 s at rate 2 gives 602.
    /// Five days are cut to three, 259,200 s. The cap applies after the rate, turning 602 into 100,
    /// and a negative result becomes 0.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Cases => new()
    {
        // absence (s), rate, cap on, cap, expected bonus
        { 300f, 2f, false, 0f, 0f },
        { 301f, 2f, false, 0f, 602f },
        { 5 * 86400f, 1f, false, 0f, 3 * 86400f },
        { 301f, 2f, true, 100f, 100f },
        { 301f, -2f, false, 0f, 0f },
        { -50f, 2f, false, 0f, 0f }, // the device restarted since: the clock went backwards
        { 1000f, 0.5f, false, 0f, 500f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bonus_follows_the_absence_on_the_device_clock(float absence, float rate, bool capped, float cap, float expected)
    {
        var c = Create(new OfflineBonusConfig { LimitMaxBonusAmount = capped, MaxBonusAmount = cap });
        // Starts as null so that a callback that is not called fails the comparison, even where 0
        // is expected.
        float? single = null;
        double? dbl = null;
        c.GenerateBonus.Execute((Now - absence, rate, b => single = b));
        c.GenerateBonusDouble.Execute((Now - absence, rate, b => dbl = b));
        Assert.Equal(expected, single);
        Assert.Equal(expected, dbl);
    }

    [Fact]
    public void A_last_play_time_of_zero_gives_nothing_without_reading_the_clock()
    {
        var c = Create();
        // Reset after Create, so reads made while the module woke do not count.
        _clockReads = 0;
        float? bonus = null;
        c.GenerateBonus.Execute((0f, 5f, b => bonus = b));
        c.GenerateBonus.Execute((-3f, 5f, _ => { }));
        Assert.Equal(0f, bonus);
        Assert.Equal(0, _clockReads);
    }

    [Fact]
    public void The_contract_gives_the_device_clock_and_stays_registered_after_disable()
    {
        var c = Create();
        Assert.Equal(Now, c.GetCurrentTime());
        ((SceneObject)c.Target).GetComponent<OfflineBonusX>()!.Enabled = false;
        Assert.Same(c, Registry.All.Resolve<COfflineBonusX>());
        ((SceneObject)c.Target).GetComponent<OfflineBonusX>()!.Enabled = true; // no duplicate-registration error
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_sample_warns_without_the_module_and_logs_the_bonus_with_it()
    {
        new SceneObject("Sample").AddComponent<OfflineBonusExample>();
        _host.Step();
        Assert.Contains("GenerateBonus controller not initialized.", _log.Of(LogType.Warning));
        // The module comes later; the sample picks it up and asks again at every return from the background.
        Create();
        // Matches the whole message, so a different amount would not be counted.
        int Bonuses() => _log.Of(LogType.Log).Count(m => m == "GENERATED BONUS: 32750");
        Assert.Equal(0, Bonuses());
        _host.SetBackground(true);
        _host.SetBackground(false);
        Assert.Equal(1, Bonuses());
        _host.SetBackground(true);
        _host.SetBackground(false);
        Assert.Equal(2, Bonuses());
        // Still the one warning from the start: both later returns found the module.
        Assert.Single(_log.Of(LogType.Warning), m => m == "GenerateBonus controller not initialized.");
    }
}
