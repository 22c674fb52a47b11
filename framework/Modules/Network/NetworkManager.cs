using System.Collections;
using Engine;
using R3;
using Sdk.Net;
using Sdk.Settings;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Network;

/// <summary>
/// The connectivity module: on <see cref="CNetworkManager.UpdateConnectionStatus"/> it tries to reach a test
/// site within a time limit and publishes the result. The request runs in the background and is polled
/// once per frame; a failed request is retried in the next frame until the time limit. With the
/// always-connected switch it reports <see cref="InternetStatus.Connected"/> without any request.
/// </summary>
public class NetworkManager : Component
{
    public enum InternetStatus
    {
        None = 0,
        Connected = 1,
        NotReachable = 2,
    }

    public enum ConnectionAttemptState
    {
        None = 0,
        Wait = 1,
        Success = 2,
        Error = 3,
    }

    private float _timeout;
    private bool _stateAlwaysConnected;
    private bool _wwwForChinese;
    private ConnectionAttemptState _lastAttemptState = ConnectionAttemptState.None;
    private Routine? _connectionRequestRoutine;
    private ReachabilityRequest? _www;
    private Routine? _waiterForInternet;
    private readonly ReactiveProperty<InternetStatus> _state = new(InternetStatus.None);
    private CNetworkManager? _contract;
    private readonly CompositeDisposable _lifeTimeDisposables = new();

    /// <summary>How long one check may take, in seconds of game time.</summary>
    public float Timeout
    {
        get => _timeout;
        set => _timeout = value;
    }

    /// <summary>Skip the check and always report <see cref="InternetStatus.Connected"/>.</summary>
    public bool StateAlwaysConnected
    {
        get => _stateAlwaysConnected;
        set => _stateAlwaysConnected = value;
    }

    /// <summary>Use the second test site.</summary>
    public bool WwwForChinese
    {
        get => _wwwForChinese;
        set => _wwwForChinese = value;
    }

    /// <summary>The last request's outcome.</summary>
    public ConnectionAttemptState LastAttemptState => _lastAttemptState;

    protected override void OnEnable()
    {
        _contract = this.Get<CNetworkManager>();
        _contract.UpdateConnectionStatus.Subscribe(_ => UpdateConnectionStatus()).AddTo(_lifeTimeDisposables);
        _contract.InternetStatus = _state;
        _state.Value = InternetStatus.None;
        Modules.All.Register(_contract).AddTo(_lifeTimeDisposables);
    }

    protected override void OnDisable()
    {
        StopCheck();
        _lifeTimeDisposables.Clear();
    }

    private void UpdateConnectionStatus()
    {
        if (_stateAlwaysConnected)
        {
            Log.Warning("[MNetwork]: Connection state always is CONNECTED!!!");
            _state.Value = InternetStatus.Connected;
            return;
        }
        StopCheck();
        _waiterForInternet = StartRoutine(WaitForInternet(_timeout));
    }

    private void StopCheck()
    {
        StopRoutine(_waiterForInternet);
        _waiterForInternet = null;
        StopRoutine(_connectionRequestRoutine);
        _connectionRequestRoutine = null;
        ReleaseRequest();
    }

    private IEnumerator WaitForInternet(float timeout)
    {
        float elapsed = 0f;
        _lastAttemptState = ConnectionAttemptState.None;
        while (elapsed < timeout)
        {
            if (_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error)
            {
                StopRoutine(_connectionRequestRoutine);
                _connectionRequestRoutine = StartRoutine(SendRequest(timeout - elapsed));
            }
            else if (_lastAttemptState == ConnectionAttemptState.Success)
            {
                break;
            }
            yield return null;
            elapsed += Clock.Delta;
        }
        _state.Value = _lastAttemptState == ConnectionAttemptState.Success ? InternetStatus.Connected : InternetStatus.NotReachable;
        StopRoutine(_connectionRequestRoutine);
        _connectionRequestRoutine = null;
        ReleaseRequest();
        _waiterForInternet = null;
    }

    private IEnumerator SendRequest(float timeLeft)
    {
        _lastAttemptState = ConnectionAttemptState.Wait;
        ReleaseRequest();
        var network = SdkSettings.Current.Network;
        var request = _www = ReachabilityRequest.Get(_wwwForChinese ? network.TestSiteAlternative : network.TestSite,
            TimeSpan.FromSeconds(Math.Max(timeLeft, 0.05f)));
        while (!request.IsDone) yield return null;
        _lastAttemptState = request.Error != null ? ConnectionAttemptState.Error : ConnectionAttemptState.Success;
        if (ReferenceEquals(_www, request)) ReleaseRequest();
    }

    private void ReleaseRequest()
    {
        _www?.Dispose();
        _www = null;
    }
}
