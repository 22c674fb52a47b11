/*
 * Enabling subscribes two handlers to the contract's commands and then registers the contract, so
 * requesters find it ready to answer. Both handlers take the absence from GetPassedSeconds, apply
 * the threshold, rate, optional cap and rounding, and run the callback before returning, with 0
 * when nothing is earned. The config is read on each request.
 */
using Engine;
using R3;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.OfflineBonus;

/// <summary>
/// The offline-bonus module: answers requests for the bonus earned while the game was not played, measured
/// on the device clock. Its contract stays registered for the rest of the process.
/// </summary>
public class OfflineBonusX : Component
{
    private const int HoursInDay = 24;
    private const int SecondsInHour = 3600;

    private OfflineBonusConfig _config = new();
    private COfflineBonusX? _contract;
    private readonly CompositeDisposable _lifetimeDisposables = new();

    public OfflineBonusConfig Config
    {
        get => _config;
        set => _config = value ?? new OfflineBonusConfig();
    }

    protected override void OnEnable()
    {
        _contract = this.Get<COfflineBonusX>();
        // Subscriptions outlive a disable; without this, a second enable would answer each request
        // twice.
        _lifetimeDisposables.Clear();
        _contract.GenerateBonus.Subscribe(GenerateOfflineBonus).AddTo(_lifetimeDisposables);
        _contract.GenerateBonusDouble.Subscribe(GenerateOfflineBonusDouble).AddTo(_lifetimeDisposables);
        // The registration is never withdrawn; a second enable finds the contract still registered.
        if (!ReferenceEquals(Modules.All.Resolve<COfflineBonusX>(), _contract)) Modules.All.Register(_contract);
    }

    private float GetPassedSeconds(float lastPlayTime)
    {
        // The negated test also turns NaN into no absence.
        if (!(lastPlayTime > 0f)) return 0f;
        float passed = _contract!.GetCurrentTime() - lastPlayTime;
        // The device clock restarts with the device, so a negative difference becomes 0. The
        // default limit is 3 × 24 × 3600 = 259200 seconds.
        return Math.Clamp(passed, 0f, _config.MaxWaitDays * HoursInDay * SecondsInHour);
    }

    private void GenerateOfflineBonus((float lastPlayTime, float bonusPerSecond, Action<float> callback) request)
    {
        float passed = GetPassedSeconds(request.lastPlayTime);
        float bonus = 0f;
        // Exactly 300 seconds earns nothing by default; 301 at 0.5 gives 150.5, floored to 150.
        if (passed > _config.SecondsForGenerateBonus)
        {
            float value = passed * request.bonusPerSecond;
            if (_config.LimitMaxBonusAmount) value = MathF.Min(value, _config.MaxBonusAmount);
            bonus = MathF.Floor(MathF.Max(value, 0f));
        }
        request.callback(bonus);
    }

    private void GenerateOfflineBonusDouble((float lastPlayTime, double bonusPerSecond, Action<double> callback) request)
    {
        // The absence is still computed in float; only the multiplication gains precision.
        double passed = GetPassedSeconds(request.lastPlayTime);
        double bonus = 0;
        if (passed > _config.SecondsForGenerateBonus)
        {
            double value = passed * request.bonusPerSecond;
            if (_config.LimitMaxBonusAmount) value = Math.Min(value, _config.MaxBonusAmount);
            bonus = Math.Floor(Math.Max(value, 0));
        }
        request.callback(bonus);
    }
}
