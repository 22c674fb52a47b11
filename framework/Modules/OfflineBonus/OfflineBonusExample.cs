/*
 * Keeps the contract once the module registry delivers it, then requests a bonus for a made-up
 * absence and logs the answer; a request before delivery only logs a warning.
 */
using Engine;
using R3;

namespace Zanthope.Common.Modules.OfflineBonus;

/// <summary>A sample for designers: asks for a bonus at start and whenever the game comes back from the background.</summary>
public class OfflineBonusExample : Component
{
    private COfflineBonusX? _offlineBonus;
    private IDisposable? _wait;

    protected override void OnEnable()
    {
        _wait?.Dispose();
        _wait = Modules.All.ResolveAsync<COfflineBonusX>().Subscribe(c => _offlineBonus = c);
    }

    protected override void OnDisable()
    {
        _wait?.Dispose();
        _wait = null;
    }

    protected override void OnStart() => Generate();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Generate();
    }

    private void Generate()
    {
        if (_offlineBonus == null)
        {
            Log.Warning("GenerateBonus controller not initialized.");
            return;
        }
        // With the default rules this logs about 32750 (10000 × 3.275), or 0 while the device
        // clock is at 10000 or less.
        _offlineBonus.GenerateBonus.Execute((_offlineBonus.GetCurrentTime() - 10000f, 3.275f, bonus => Log.Info("GENERATED BONUS: " + bonus)));
    }
}
