using Engine;
using R3;
using Sdk.Device;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Vibrations;

/// <summary>
/// The vibrations module: plays short vibrations by id while the player allows them and no ad is playing.
/// Requests closer together than 0.011 s of game time suppress each other, so a burst within one frame
/// vibrates once.
/// </summary>
public class VibrationsManager : Component
{
    private VibrationsConfig _config = new();
    private bool _enableLog;
    private CVibrationsManager? _contract;
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private float _lastVibrationStartTime;

    public VibrationsConfig Config
    {
        get => _config;
        set => _config = value ?? new VibrationsConfig();
    }

    public bool EnableLog
    {
        get => _enableLog;
        set => _enableLog = value;
    }

    /// <summary>Game time of the last request that passed the switches.</summary>
    public float LastVibrationStartTime => _lastVibrationStartTime;

    protected override void OnEnable()
    {
        _contract = this.Get<CVibrationsManager>();
        _contract.VibrationsEnabled.Value = true;
        _contract.PlayVibration.Subscribe(PlayVibration).AddTo(_lifetimeDisposables);
        _contract.PlayVibrate.Subscribe(_ => PlayVibrate()).AddTo(_lifetimeDisposables);
        // The registration is never withdrawn; a second enable finds the contract still registered.
        if (!ReferenceEquals(Modules.All.Resolve<CVibrationsManager>(), _contract)) Modules.All.Register(_contract);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    private void PlayVibration(int vibrationId)
    {
        var c = _contract!;
        if (!c.CanVibrate.Value || !c.VibrationsEnabled.Value) return;
        if (!HasVibration(vibrationId))
        {
            Log.Warning(string.Format("There is no config data for #id = {0}# vibration.", vibrationId));
            return;
        }
        if (Clock.Time - _lastVibrationStartTime > 0.011f) Haptics.Vibrate(10, 10);
        _lastVibrationStartTime = Clock.Time;
        if (_enableLog) Log.Info(string.Format("Played #id = {0}# vibration clip.", vibrationId));
    }

    // Asked on every pellet that lands: a plain loop, with no delegate or enumerator made per call.
    private bool HasVibration(int vibrationId)
    {
        var list = _config.Vibrations;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].id == vibrationId) return true;
        return false;
    }

    private void PlayVibrate()
    {
        if (!_contract!.VibrationsEnabled.Value || !Haptics.IsSupported) return;
        Haptics.Vibrate();
        if (_enableLog) Log.Info("Played \"vibrate\" clip.");
    }
}
