using Engine;
using Sdk.Settings;

namespace Sdk.Ads;

/// <summary>
/// The simulated ad mediation SDK. Nothing leaves the machine: ads "load" after the configured delay, show
/// as a full-screen overlay through the <see cref="Presenter"/>, and report through the callbacks a real
/// mediation SDK has. Callbacks are raised on the main thread, from the frame step after the call that
/// caused them. Every show is answered exactly once: by its closed callback, or by its show-failed callback.
/// The <see cref="AdsSettings.Simulation"/> setting makes ads unavailable or makes every show fail.
/// </summary>
public sealed class AdMediationSdk : EngineSystem
{
    public const string SdkVersion = "sim-1.0";
    /// <summary>The advertiser id of a device that limits ad tracking: the stand-in has no device id to give.</summary>
    public const string LimitedAdvertiserId = "00000000-0000-0000-0000-000000000000";

    private readonly List<(float Due, Action Step)> _timers = new();
    private readonly List<Action> _due = new(8);
    private readonly Queue<Action> _callbacks = new();
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    private bool _rewardedLoading;
    private bool _interstitialLoading;
    private bool _bannerLoading;
    private float _now;
    private BannerSize _bannerSize = BannerSize.Standard;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private IAdPresenter? _presenter;

    /// <summary>The SDK of the running engine.</summary>
    public static AdMediationSdk Current => Runtime.Current.System<AdMediationSdk>();

    /// <summary>Makes the presenter of each new runtime's SDK: the on-screen overlay (tests may replace it).</summary>
    public static Func<IAdPresenter?> DefaultPresenter { get; set; } = static () => new AdOverlay();

    // Interstitial callbacks.
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;

    // Rewarded video callbacks.
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;

    // Banner callbacks.
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool ClientSideCallbacks { get; private set; }
    public bool Consent { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool IsApplicationPaused { get; private set; }
    public bool BannerIsDisplayed { get; private set; }
    public bool BannerIsLoaded { get; private set; }
    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdSession? CurrentSession { get; private set; }
    /// <summary>How many shows were asked for, and how many were answered (closed or show failed).</summary>
    public int ShowsRequested { get; private set; }
    public int ShowsAnswered { get; private set; }

    private bool _rewardedAvailable;
    private bool _interstitialReady;

    private static AdsSettings Settings => SdkSettings.Current.Ads;

    /// <summary>What draws the ads; null draws nothing (the SDK works the same).</summary>
    public IAdPresenter? Presenter
    {
        get => _presenter;
        set
        {
            if (ReferenceEquals(_presenter, value)) return;
            if (_presenter != null)
            {
                _presenter.HideAd();
                _presenter.HideBanner();
            }
            _presenter = value;
            if (_presenter == null) return;
            if (CurrentSession is { IsClosed: false } s) _presenter.ShowAd(s);
            if (BannerIsDisplayed) _presenter.ShowBanner(_bannerSize, _bannerPosition);
        }
    }

    protected override void OnAttach()
    {
        // After the per-frame steps and routines, so a request made this frame is answered from the next one.
        Hook(FramePhase.Tweens, Tick, -100);
        _presenter = DefaultPresenter();
    }

    protected override void OnDetach()
    {
        _presenter?.HideAd();
        _presenter?.HideBanner();
        _presenter = null;
        _timers.Clear();
        _callbacks.Clear();
    }

    // ---------------- set-up ----------------

    public void SetClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    public string GetAdvertiserId() => LimitedAdvertiserId;

    /// <summary>Checks the integration; the simulated network has nothing to check and says so in the log.</summary>
    public void ValidateIntegration() => Log.Info("[AdMediation] Integration: simulated network, no adapters, nothing leaves the machine.");

    /// <summary>The engine the SDK reports it runs on.</summary>
    public string GetEngineVersion() => "Engine/" + typeof(Runtime).Assembly.GetName().Version;

    public void SetConsent(bool consent) => Consent = consent;

    public void SetMetaData(string key, string value) => _metaData[key] = value;

    public string? GetMetaData(string key) => _metaData.TryGetValue(key, out var v) ? v : null;

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    /// <summary>Starts the SDK; a rewarded unit starts loading its first video at once.</summary>
    public void Init(string appKey, params AdUnit[] units)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AppKey = appKey ?? "";
        if (units.Contains(AdUnit.RewardedVideo)) LoadRewarded();
    }

    public void OnApplicationPause(bool paused) => IsApplicationPaused = paused;

    // ---------------- availability and loading ----------------

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public bool IsInterstitialReady() => _interstitialReady;

    public void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            Raise(() => InterstitialAdLoadFailed?.Invoke(AdError.NotInitialized));
            return;
        }
        if (_interstitialReady)
        {
            Raise(() => InterstitialAdReady?.Invoke());
            return;
        }
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        After(Settings.LoadDelaySeconds, () =>
        {
            _interstitialLoading = false;
            if (Settings.Simulation == AdsSimulation.Unavailable)
            {
                InterstitialAdLoadFailed?.Invoke(AdError.NoFill);
                return;
            }
            _interstitialReady = true;
            InterstitialAdReady?.Invoke();
        });
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        _bannerSize = size;
        _bannerPosition = position;
        if (!IsInitialized)
        {
            Raise(() => BannerAdLoadFailed?.Invoke(AdError.NotInitialized));
            return;
        }
        if (_bannerLoading) return;
        _bannerLoading = true;
        After(Settings.LoadDelaySeconds, () =>
        {
            _bannerLoading = false;
            if (Settings.Simulation == AdsSimulation.Unavailable)
            {
                BannerIsLoaded = false;
                BannerAdLoadFailed?.Invoke(AdError.NoFill);
                return;
            }
            BannerIsLoaded = true;
            if (BannerIsDisplayed) _presenter?.ShowBanner(_bannerSize, _bannerPosition);
            BannerAdLoaded?.Invoke();
        });
    }

    private void LoadRewarded()
    {
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        After(Settings.LoadDelaySeconds, () =>
        {
            _rewardedLoading = false;
            if (Settings.Simulation == AdsSimulation.Unavailable)
            {
                RewardedVideoAvailabilityChanged?.Invoke(false);
                // A network that has no fill keeps asking, as a real one does.
                After(MathF.Max(5f, Settings.LoadDelaySeconds), LoadRewarded);
                return;
            }
            SetRewardedAvailable(true);
        });
    }

    private void SetRewardedAvailable(bool available)
    {
        if (_rewardedAvailable == available) return;
        _rewardedAvailable = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    // ---------------- showing ----------------

    public void ShowInterstitial()
    {
        ShowsRequested++;
        var error = ShowError(_interstitialReady);
        if (error != null)
        {
            if (error == AdError.SimulatedShowFailure) _interstitialReady = false;
            Raise(() => Answer(() => InterstitialAdShowFailed?.Invoke(error)));
            return;
        }
        _interstitialReady = false;
        Open(new AdSession(this, AdFormat.Interstitial, null, Settings.InterstitialSeconds, Settings.InterstitialSeconds));
        Raise(() =>
        {
            InterstitialAdOpened?.Invoke();
            InterstitialAdShowSucceeded?.Invoke();
        });
    }

    public void ShowRewardedVideo(string? placementName = null)
    {
        ShowsRequested++;
        var error = ShowError(_rewardedAvailable);
        if (error != null)
        {
            bool dropped = error == AdError.SimulatedShowFailure;
            if (dropped) _rewardedAvailable = false;
            Raise(() =>
            {
                if (dropped)
                {
                    RewardedVideoAvailabilityChanged?.Invoke(false);
                    LoadRewarded();
                }
                Answer(() => RewardedVideoAdShowFailed?.Invoke(error));
            });
            return;
        }
        var placement = new AdPlacement(string.IsNullOrEmpty(placementName) ? AdPlacement.DefaultName : placementName, "Reward", 1);
        float play = MathF.Max(0f, Settings.RewardedSeconds);
        Open(new AdSession(this, AdFormat.RewardedVideo, placement, play, MathF.Min(play, MathF.Max(0f, Settings.RewardedSkippableAfterSeconds))));
        _rewardedAvailable = false;
        Raise(() =>
        {
            RewardedVideoAvailabilityChanged?.Invoke(false);
            RewardedVideoAdOpened?.Invoke();
            RewardedVideoAdStarted?.Invoke();
        });
    }

    private AdError? ShowError(bool loaded)
    {
        if (!IsInitialized) return AdError.NotInitialized;
        if (CurrentSession != null) return AdError.AlreadyShowing;
        if (!loaded) return AdError.NoFill;
        if (Settings.Simulation == AdsSimulation.FailShow) return AdError.SimulatedShowFailure;
        return null;
    }

    private void Open(AdSession session)
    {
        CurrentSession = session;
        _presenter?.ShowAd(session);
    }

    /// <summary>
    /// The close button of the ad on screen: false when there is none or it may not be closed yet. The
    /// closed callback follows in the SDK's next step.
    /// </summary>
    public bool CloseAd() => CurrentSession is { } s && CloseAd(s);

    internal bool CloseAd(AdSession session)
    {
        if (!ReferenceEquals(session, CurrentSession) || !session.CanClose) return false;
        session.IsClosed = true;
        _presenter?.HideAd();
        Raise(() =>
        {
            CurrentSession = null;
            if (session.Format == AdFormat.Interstitial)
            {
                Answer(() => InterstitialAdClosed?.Invoke());
                return;
            }
            Answer(() => RewardedVideoAdClosed?.Invoke());
            LoadRewarded();
        });
        return true;
    }

    /// <summary>Plays the ad on screen to its end at once (a rewarded video becomes watched). For tests and the developer tools.</summary>
    public void FinishAd()
    {
        if (CurrentSession is not { IsClosed: false } s) return;
        s.Elapsed = MathF.Max(s.Elapsed, MathF.Max(s.PlaySeconds, s.ClosableAfterSeconds));
        Advance(s);
    }

    /// <summary>Plays the ad on screen to its end and closes it. For tests and the developer tools.</summary>
    public bool CompleteAd()
    {
        FinishAd();
        return CloseAd();
    }

    /// <summary>The player taps the ad itself.</summary>
    public void ClickAd()
    {
        if (CurrentSession is not { IsClosed: false } s) return;
        if (s.Format == AdFormat.Interstitial) Raise(() => InterstitialAdClicked?.Invoke());
        else Raise(() => RewardedVideoAdClicked?.Invoke(s.Placement!));
    }

    // ---------------- banner ----------------

    public void DisplayBannerAd()
    {
        BannerIsDisplayed = true;
        if (BannerIsLoaded) _presenter?.ShowBanner(_bannerSize, _bannerPosition);
    }

    public void HideBannerAd()
    {
        BannerIsDisplayed = false;
        _presenter?.HideBanner();
    }

    /// <summary>The player taps the banner: it opens its (simulated) page and the player comes back.</summary>
    public void ClickBanner()
    {
        if (!BannerIsDisplayed || !BannerIsLoaded) return;
        Raise(() =>
        {
            BannerAdClicked?.Invoke();
            BannerAdScreenPresented?.Invoke();
            BannerAdScreenDismissed?.Invoke();
        });
    }

    /// <summary>Tells the banner's listeners that the player left the application through it.</summary>
    public void LeaveApplicationThroughBanner()
    {
        if (!BannerIsDisplayed) return;
        Raise(() => BannerAdLeftApplication?.Invoke());
    }

    // ---------------- the frame step ----------------

    private void Tick()
    {
        float dt = Clock.UnscaledDelta;
        _now += dt;
        if (CurrentSession is { IsClosed: false } s && !IsApplicationPaused)
        {
            s.Elapsed += dt;
            Advance(s);
        }
        if (_timers.Count > 0) RunDueTimers();
        // Callbacks raised by these callbacks wait for the next step.
        for (int n = _callbacks.Count; n > 0; n--) Safe(_callbacks.Dequeue());
    }

    // The steps whose time has come, in the order they were set, taken out before any runs (a step may set more).
    private void RunDueTimers()
    {
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Due <= _now) _due.Add(t.Step);
            else _timers[kept++] = t;
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
        foreach (var step in _due) Safe(step);
    }

    // Runs every frame an ad is on screen: the reward's callback (a closure over the placement) is made in
    // its own method, so the frames before the video ends allocate nothing.
    private void Advance(AdSession s)
    {
        if (s.Format != AdFormat.RewardedVideo || s.Watched || s.Elapsed < s.PlaySeconds) return;
        s.Watched = true;
        RaiseRewarded(s.Placement!);
    }

    private void RaiseRewarded(AdPlacement placement) => Raise(() =>
    {
        RewardedVideoAdEnded?.Invoke();
        RewardedVideoAdRewarded?.Invoke(placement);
    });

    private void Answer(Action callback)
    {
        ShowsAnswered++;
        callback();
    }

    private void Raise(Action callback) => _callbacks.Enqueue(callback);

    private void After(float seconds, Action step) => _timers.Add((_now + MathF.Max(0f, seconds), step));

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
