using Engine;
using Sdk.Device;

namespace Zanthope.Common.Modules.OfflineBonus;

/// <summary>Contract of the offline-bonus module, and the device clock.</summary>
public sealed class COfflineBonusX : Contract<COfflineBonusX>
{
    /// <summary>
    /// Compute the offline bonus earned since the last play time (on the device clock) at a bonus per second,
    /// and hand it to the callback.
    /// </summary>
    [Output] public readonly Command<(float lastPlayTime, float bonusPerSecond, Action<float> callback)> GenerateBonus = new();
    /// <summary>The same with a double-precision rate and result.</summary>
    [Output] public readonly Command<(float lastPlayTime, double bonusPerSecond, Action<double> callback)> GenerateBonusDouble = new();

    /// <summary>The device clock: whole seconds since the device started.</summary>
    public float GetCurrentTime() => DeviceClock.Seconds();
}
