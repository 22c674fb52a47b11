using Engine;
using R3;
using Sdk.Attribution;
using Sdk.Settings;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Network;

namespace Zanthope.Common.Modules.Attribution;

/// <summary>
/// Starts the attribution SDK once the device is online: asks the connectivity module for a check at start,
/// waits for its first result, and starts the SDK on every change to connected. The tokens come from the
/// settings (empty by default) and are never logged; neither are identifiers or responses.
/// </summary>
public class AttributionManualController : Component
{
    private PlatformTokenData _iosTokenData = new();
    private PlatformTokenData _androidTokenData = new();
    private bool _disableLogic;
    private AttributionEnvironment _environment = AttributionEnvironment.Sandbox;
    private AttributionLogLevel _logLevel = AttributionLogLevel.Info;
    private bool _isEnabled;
    private CNetworkManager? _network;
    private CAttributionManualController? _contract;
    private readonly CompositeDisposable _lifeTimeDisposables = new();

    /// <summary>Do nothing: start no SDK and register no contract.</summary>
    public bool DisableLogic
    {
        get => _disableLogic;
        set => _disableLogic = value;
    }

    public AttributionEnvironment Environment
    {
        get => _environment;
        set => _environment = value;
    }

    public AttributionLogLevel LogLevel
    {
        get => _logLevel;
        set => _logLevel = value;
    }

    /// <summary>The SDK was started and the connection has not been lost since.</summary>
    public bool IsEnabled => _isEnabled;

    protected override void OnEnable()
    {
        if (_disableLogic) return;
        // The token record is the studio's secret: it comes from the settings, never from the shipped data.
        _androidTokenData = TokensFromSettings();
        Modules.All.ResolveAsync<CNetworkManager>().Subscribe(OnNetwork).AddTo(_lifeTimeDisposables);
    }

    protected override void OnDisable()
    {
        _isEnabled = false;
        _lifeTimeDisposables.Clear();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_isEnabled) return;
        if (paused) AttributionSdk.OnPause();
        else AttributionSdk.OnResume();
    }

    private void OnNetwork(CNetworkManager network)
    {
        _network = network;
        network.UpdateConnectionStatus.Execute();
        network.InternetStatus.Where(s => s != NetworkManager.InternetStatus.None).Take(1)
            .Subscribe(_ => OnFirstResult()).AddTo(_lifeTimeDisposables);
    }

    private void OnFirstResult()
    {
        _contract = this.Get<CAttributionManualController>();
        _network!.InternetStatus.Subscribe(status =>
        {
            if (status == NetworkManager.InternetStatus.Connected && !_isEnabled)
            {
                StartSdk();
                _isEnabled = true;
            }
            else if (status == NetworkManager.InternetStatus.NotReachable)
            {
                _isEnabled = false;
            }
        }).AddTo(_lifeTimeDisposables);
        Modules.All.Register(_contract).AddTo(_lifeTimeDisposables);
    }

    private void StartSdk()
    {
        var tokens = _androidTokenData;
        _contract!.TokenData.Value = tokens;
        var config = new AttributionConfig(tokens.AppToken, _environment);
        config.SetLogLevel(_logLevel);
        config.SetLogDelegate(msg => Log.Info(msg));
        config.SetEventSuccessDelegate(EventSuccessCallback);
        config.SetEventFailureDelegate(EventFailureCallback);
        config.SetSessionSuccessDelegate(SessionSuccessCallback);
        config.SetSessionFailureDelegate(SessionFailureCallback);
        config.SetAppSecret(tokens.SecretId, tokens.Info1, tokens.Info2, tokens.Info3, tokens.Info4);
        AttributionSdk.Start(config);
    }

    private static PlatformTokenData TokensFromSettings()
    {
        var s = SdkSettings.Current.Attribution;
        return new PlatformTokenData
        {
            AppToken = s.AppToken,
            InAppToken = s.InAppToken,
            SecretId = s.SecretId,
            Info1 = s.Info1,
            Info2 = s.Info2,
            Info3 = s.Info3,
            Info4 = s.Info4,
        };
    }

    // The tracking handlers write to the log only; the advertising id and the raw response are left out.

    private static void EventSuccessCallback(AttributionEventSuccess e)
    {
        Log.Info("Event tracked successfully!");
        Line("Message: ", e.Message);
        Line("Timestamp: ", e.Timestamp);
        Line("EventToken: ", e.EventToken);
        Line("CallbackId: ", e.CallbackId);
    }

    private static void EventFailureCallback(AttributionEventFailure e)
    {
        Log.Warning("Event tracking failed!");
        Line("Message: ", e.Message);
        Line("Timestamp: ", e.Timestamp);
        Line("EventToken: ", e.EventToken);
        Line("CallbackId: ", e.CallbackId);
        Log.Info("WillRetry: " + e.WillRetry);
    }

    private static void SessionSuccessCallback(AttributionSessionSuccess e)
    {
        Log.Info("Session tracked successfully!");
        Line("Message: ", e.Message);
        Line("Timestamp: ", e.Timestamp);
    }

    private static void SessionFailureCallback(AttributionSessionFailure e)
    {
        Log.Warning("Session tracking failed!");
        Line("Message: ", e.Message);
        Line("Timestamp: ", e.Timestamp);
        Log.Info("WillRetry: " + e.WillRetry);
    }

    private static void Line(string label, string? value)
    {
        if (value != null) Log.Info(label + value);
    }
}
