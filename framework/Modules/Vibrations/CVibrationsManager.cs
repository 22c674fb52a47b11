using Engine;
using R3;

namespace Zanthope.Common.Modules.Vibrations;

/// <summary>Contract of the vibrations module.</summary>
public sealed class CVibrationsManager : Contract<CVibrationsManager>
{
    /// <summary>Play the configured vibration with this id.</summary>
    [Input] public readonly Command<int> PlayVibration = new();
    /// <summary>Play the device's plain vibration.</summary>
    [Input] public readonly Command PlayVibrate = new();
    /// <summary>The player allows vibrations.</summary>
    [Input] public readonly ReactiveProperty<bool> VibrationsEnabled = new(false);
    /// <summary>Vibrating is allowed at this moment (false while an ad plays).</summary>
    [Input] public readonly ReactiveProperty<bool> CanVibrate = new(true);
}
