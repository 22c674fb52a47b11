/*
 * Connects the game's ad requests to the mediation SDK and turns the SDK's callbacks into
 * availability flags, closed and shown commands, and analytics events. On enable it reads the app
 * key and waits for the network manager; its arrival subscribes to the connection status, starts
 * the SDK once and attaches the request commands. From then on a request runs from a TryShow
 * command through a Show method to the SDK, and the outcome returns through the registered
 * callbacks. Two "answer owed" flags tie those halves together, so that a callback closes a
 * request that is still open. Command subscriptions and retry timers end on disable, while the SDK
 * callbacks stay attached until destruction.
 */
using Engine;
using R3;
using Sdk.Ads;
using Sdk.Analytics;
using Sdk.Settings;
using Zanthope.Common.Misc;
using Zanthope.Common.Modules.Network;
using AdAnalyticsType = Sdk.Analytics.AdType;

namespace Zanthope.Common.Modules.Ads;

/// <summary>
/// The mediation controller: starts the ad SDK, receives its callbacks, retries failed loads and reports ad
/// events to the progression analytics. Every show it forwards to the SDK is answered exactly once: by the
/// SDK's closed callback, or, when the ad is not ready or its show fails, by a closed event raised here
/// (false for a rewarded video) without a "show" analytics event.
/// </summary>
public class AdMediatorController : Component, IAdMediatorController
{
    private const string Prefix = "[AdMediatorController]: ";

    public bool LogEnabled { get; set; }
    /// <summary>
    /// Labels the rewarded video for analytics and names its timer, so it has to be set before the
    /// video opens. When empty, no timer runs and the "show" event carries no duration. Closing an
    /// owed rewarded video resets it to empty.
    /// </summary>
    public string CurrentAdPlacement { get; set; } = "";

    private readonly ReactiveProperty<bool> _rewardedVideoIsAvailable = new(false);
    private readonly ReactiveProperty<bool> _interstitialIsAvailable = new(false);
    private readonly ReactiveProperty<bool> _bannerIsAvailable = new(false);
    private readonly Command _interstitialAdShown = new();
    private readonly Command _interstitialAdClosed = new();
    private readonly Command _rewardedAdShown = new();
    private readonly Command<bool> _rewardedAdClosed = new();
    /// <summary>
    /// This command and the four after it are requests from outside. Their handlers are attached in
    /// Init and dropped on disable, so one executed before the network manager has arrived reaches
    /// no handler here and gets no closed event.
    /// </summary>
    private readonly Command _tryShowInterstitialAd = new();
    private readonly Command _tryShowRewardedAd = new();
    private readonly Command _tryShowBannerAd = new();
    private readonly Command _hideBannerAd = new();
    private readonly Command _forceLoadAds = new();

    /// <summary>
    /// Position and size are read at each banner load, so a change shows up with the next load and
    /// does not alter a banner already loaded.
    /// </summary>
    private BannerPosition _bannerPosition = BannerPosition.Bottom;
    private int _bannerSizeX = 320;
    private int _bannerSizeY = 50;
    private string _appKey = "";
    /// <summary>
    /// Reset when a rewarded video opens, set when it ends or its reward arrives, and handed out as
    /// the result when it closes. Opened, rewarded, closed gives true; opened, closed gives false.
    /// While true it also keeps application pauses away from the placement timer.
    /// </summary>
    private bool _rewardedVideoFinished;
    private bool _isInitialized;
    private CNetworkManager? _network;
    private readonly CompositeDisposable _lifeTimeDisposables = new();

    // Shows forwarded to the SDK and not answered yet: each gets one closed event, never two.
    private bool _interstitialAnswerOwed;
    private bool _rewardedAnswerOwed;
    /// <summary>
    /// The SDK object that holds this controller's handlers, or null when none are attached. It is
    /// remembered because the Sdk property looks up the current object on each use, and handlers
    /// must be removed from the object they were added to.
    /// </summary>
    private AdMediationSdk? _callbacksOn;

    public ReactiveProperty<bool> RewardedVideoIsAvailable => _rewardedVideoIsAvailable;
    public ReactiveProperty<bool> InterstitialIsAvailable => _interstitialIsAvailable;
    public ReactiveProperty<bool> BannerIsAvailable => _bannerIsAvailable;
    public Command InterstitialAdShown => _interstitialAdShown;
    public Command InterstitialAdClosed => _interstitialAdClosed;
    public Command RewardedAdShown => _rewardedAdShown;
    public Command<bool> RewardedAdClosed => _rewardedAdClosed;
    public Command TryShowInterstitialAd => _tryShowInterstitialAd;
    public Command TryShowRewardedAd => _tryShowRewardedAd;
    public Command TryShowBannerAd => _tryShowBannerAd;
    public Command HideBannerAd => _hideBannerAd;
    public Command ForceLoadAds => _forceLoadAds;

    public BannerPosition BannerPosition
    {
        get => _bannerPosition;
        set => _bannerPosition = value;
    }

    public int BannerSizeX
    {
        get => _bannerSizeX;
        set => _bannerSizeX = value;
    }

    public int BannerSizeY
    {
        get => _bannerSizeY;
        set => _bannerSizeY = value;
    }

    /// <summary>The SDK was started.</summary>
    public bool IsInitialized => _isInitialized;

    private static AdMediationSdk Sdk => AdMediationSdk.Current;

    private static string NetworkName => SdkSettings.Current.Ads.NetworkName;

    protected override void OnEnable()
    {
        // The key is a setting, never designer data shipped with the game.
        _appKey = SdkSettings.Current.Ads.AppKey;
        // The rest of the set-up hangs on this subscription: until the network manager is
        // delivered, the SDK is not started and no request command is handled. Disabling the
        // controller first cancels the wait.
        Modules.All.ResolveAsync<CNetworkManager>().Subscribe(OnNetwork).AddTo(_lifeTimeDisposables);
    }

    /// <summary>
    /// Clear disposes the present subscriptions but leaves the collection usable, which the next
    /// enable relies on; after Dispose, anything added would be disposed at once.
    /// </summary>
    protected override void OnDisable() => _lifeTimeDisposables.Clear();

    /// <summary>
    /// Handlers are removed here and not on disable, so a show still running when the controller is
    /// disabled can still receive its closed event.
    /// </summary>
    protected override void OnDestroy() => UnregisterCallbacks();

    protected override void OnApplicationPause(bool paused)
    {
        if (_isInitialized) Sdk.OnApplicationPause(paused);
        // The timer measures watching time for a named placement. Without a placement none was
        // started, and once the video has finished, later pauses leave the timer alone until the
        // close stops it.
        if (string.IsNullOrEmpty(CurrentAdPlacement) || _rewardedVideoFinished) return;
        if (paused) ProgressionAnalytics.PauseTimer(CurrentAdPlacement);
        else ProgressionAnalytics.ResumeTimer(CurrentAdPlacement);
    }

    private void OnNetwork(CNetworkManager network)
    {
        _network = network;
        // Losing the connection withdraws all three flags at once. On reconnection the
        // interstitial and banner flags come back through their load callbacks, whereas the
        // rewarded flag is read directly, because LoadAds requests no rewarded video.
        network.InternetStatus.Subscribe(status =>
        {
            if (status != NetworkManager.InternetStatus.Connected)
            {
                _rewardedVideoIsAvailable.Value = false;
                _interstitialIsAvailable.Value = false;
                _bannerIsAvailable.Value = false;
            }
            else if (_isInitialized)
            {
                LoadAds();
                _rewardedVideoIsAvailable.Value = Sdk.IsRewardedVideoAvailable();
            }
        }).AddTo(_lifeTimeDisposables);
        Init();
    }

    private void Init()
    {
        var sdk = Sdk;
        // The SDK is started once per controller, however often it is enabled. The command
        // subscriptions below stay outside this block because each disable drops them and each
        // enable needs them again.
        if (!_isInitialized)
        {
            bool consent = Utils.App.GdprConsent;
            sdk.SetClientSideCallbacks(true);
            // The advertising id is a device identifier: it is never written to the log.
            Log.Info(Prefix + "Advertiser id: <redacted>");
            Log.Info(Prefix + "Validating the integration");
            sdk.ValidateIntegration();
            Log.Info(Prefix + "Engine version: " + sdk.GetEngineVersion());
            // Handlers go on before sdk.Init, so that events raised during the start are not
            // missed. Consent and the metadata are likewise set first, so that they are in place
            // when the SDK starts.
            RegisterCallbacks(sdk);
            sdk.SetConsent(consent);
            sdk.SetMetaData("do_not_sell", "false");
            Log.Info(Prefix + "Ads SDK started, consent: " + consent);
            sdk.Init(_appKey, AdUnit.Interstitial, AdUnit.RewardedVideo, AdUnit.Banner);
            // Set after sdk.Init has returned: if that call throws, the flag stays false and the
            // next delivery of the network manager tries again, with the guard in
            // RegisterCallbacks preventing doubled handlers.
            _isInitialized = true;
            // Gives the flags a starting value from the SDK's present state; after this the
            // callbacks and the connection status keep them current.
            _rewardedVideoIsAvailable.Value = sdk.IsRewardedVideoAvailable();
            _interstitialIsAvailable.Value = sdk.IsInterstitialReady();
        }
        _tryShowInterstitialAd.Subscribe(_ => ShowInterstitialAd()).AddTo(_lifeTimeDisposables);
        _tryShowRewardedAd.Subscribe(_ => ShowRewardedAd()).AddTo(_lifeTimeDisposables);
        _tryShowBannerAd.Subscribe(_ => ShowBannerAd()).AddTo(_lifeTimeDisposables);
        _hideBannerAd.Subscribe(_ => HideBanner()).AddTo(_lifeTimeDisposables);
        _forceLoadAds.Subscribe(_ => LoadAds()).AddTo(_lifeTimeDisposables);
    }

    private void LoadAds()
    {
        Sdk.LoadInterstitial();
        Sdk.LoadBanner(new BannerSize(_bannerSizeX, _bannerSizeY), _bannerPosition);
    }

    private void ShowInterstitialAd()
    {
        Say("Trying to show interstitial ad.");
        if (Sdk.IsInterstitialReady())
        {
            // Set before the SDK call, because a failure reported from inside ShowInterstitial
            // must already find the answer owed; otherwise AnswerInterstitial would return without
            // raising the closed event.
            _interstitialAnswerOwed = true;
            Sdk.ShowInterstitial();
            return;
        }
        Warn("Trying to show interstitial ad, but it is not ready.");
        ProgressionAnalytics.AddAdEvent(AdAction.FailedShow, AdAnalyticsType.Interstitial, NetworkName, "");
        LoadAds();
        // Raised directly instead of through AnswerInterstitial: this request never reached the
        // SDK, so no answer was recorded as owed, and an earlier show still waiting for its own
        // answer keeps its flag.
        _interstitialAdClosed.Execute();
    }

    private void ShowRewardedAd()
    {
        Say("Trying to show rewarded ad.");
        // A request that cannot be served is answered at once with false, so that the caller does
        // not wait for a callback. Unlike the interstitial path, it requests no load.
        if (!Sdk.IsRewardedVideoAvailable())
        {
            Warn("Trying to show rewarded ad, but it is not ready.");
            ProgressionAnalytics.AddAdEvent(AdAction.FailedShow, AdAnalyticsType.RewardedVideo, NetworkName, CurrentAdPlacement);
            _rewardedAdClosed.Execute(false);
            return;
        }
        // As with the interstitial, the flag precedes the call so that an immediate failure
        // callback is still answered.
        _rewardedAnswerOwed = true;
        Sdk.ShowRewardedVideo();
    }

    private void ShowBannerAd()
    {
        Say("Trying to show banner ad.");
        Sdk.DisplayBannerAd();
    }

    private void HideBanner()
    {
        Say("Hiding banner ad.");
        Sdk.HideBannerAd();
    }

    // ---------------- SDK callbacks ----------------

    private void RegisterCallbacks(AdMediationSdk sdk)
    {
        // Adding the same handler twice would make each event run twice, so a second registration
        // is refused until UnregisterCallbacks has reset the field. A handler added below needs
        // its matching removal there.
        if (_callbacksOn != null) return;
        _callbacksOn = sdk;
        sdk.InterstitialAdReady += InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked += InterstitialAdClickedEvent;
        sdk.InterstitialAdOpened += InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosed += InterstitialAdClosedEvent;
        sdk.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        sdk.BannerAdLoaded += BannerAdLoadedEvent;
        sdk.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        sdk.BannerAdClicked += BannerAdClickedEvent;
        sdk.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        sdk.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        sdk.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
    }

    private void UnregisterCallbacks()
    {
        var sdk = _callbacksOn;
        if (sdk == null) return;
        _callbacksOn = null;
        sdk.InterstitialAdReady -= InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked -= InterstitialAdClickedEvent;
        sdk.InterstitialAdOpened -= InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosed -= InterstitialAdClosedEvent;
        sdk.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
        sdk.BannerAdLoaded -= BannerAdLoadedEvent;
        sdk.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
        sdk.BannerAdClicked -= BannerAdClickedEvent;
        sdk.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
        sdk.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
        sdk.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
    }

    private void InterstitialAdReadyEvent()
    {
        Say("I got InterstitialAdReadyEvent");
        _interstitialIsAvailable.Value = true;
    }

    private void InterstitialAdLoadFailedEvent(AdError error)
    {
        SayError("I got InterstitialAdLoadFailedEvent, code: " + error.Code + ", description : " + error.Description);
        _interstitialIsAvailable.Value = false;
        // Each failed load schedules the next attempt, so while loads keep failing this repeats: a
        // failure at 0 s leads to a retry at 5 s, and if that fails at once, to another at 10 s. A
        // successful load ends the cycle.
        After(5f, () => Sdk.LoadInterstitial());
    }

    private void InterstitialAdShowSucceededEvent() => Say("I got InterstitialAdShowSucceededEvent");

    private void InterstitialAdShowFailedEvent(AdError error)
    {
        SayError("I got InterstitialAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        _interstitialIsAvailable.Value = false;
        // The first reload after a failed show waits 1 second; should that load fail too, the
        // load-failed handler goes on at 5-second intervals.
        After(1f, () => Sdk.LoadInterstitial());
        AnswerInterstitial();
    }

    private void InterstitialAdClickedEvent()
    {
        Say("I got InterstitialAdClickedEvent");
        ProgressionAnalytics.AddAdEvent(AdAction.Clicked, AdAnalyticsType.Interstitial, NetworkName, "");
    }

    private void InterstitialAdOpenedEvent()
    {
        Say("I got InterstitialAdOpenedEvent");
        _interstitialAdShown.Execute();
        // An interstitial is counted as shown on opening, whereas a rewarded video is counted on
        // closing, when its duration is known.
        ProgressionAnalytics.AddAdEvent(AdAction.Show, AdAnalyticsType.Interstitial, NetworkName, "");
    }

    private void InterstitialAdClosedEvent()
    {
        Say("I got InterstitialAdClosedEvent");
        // Raises the closed event if a show was owed. The flag reset and the reload follow in
        // either case, since the closed ad is used up and the next one has to be fetched.
        AnswerInterstitial();
        _interstitialIsAvailable.Value = false;
        Sdk.LoadInterstitial();
    }

    /// <summary>Not registered with the SDK: an interstitial carries no reward.</summary>
    private void InterstitialAdRewardedEvent() => Say("I got InterstitialAdRewardedEvent");

    private void RewardedVideoAdOpenedEvent()
    {
        Say("I got RewardedVideoAdOpenedEvent");
        _rewardedAdShown.Execute();
        // Clears the result of the previous video; without this, a video closed early after a
        // completed one would be reported as finished.
        _rewardedVideoFinished = false;
        if (!string.IsNullOrEmpty(CurrentAdPlacement)) ProgressionAnalytics.StartTimer(CurrentAdPlacement);
    }

    private void RewardedVideoAdClosedEvent()
    {
        Say("I got RewardedVideoAdClosedEvent");
        if (!_rewardedAnswerOwed)
        {
            Log.Warning(Prefix + "A rewarded video closed that was not shown through this controller; ignored.");
            return;
        }
        // Cleared before the command runs, so that a subscriber which requests the next video from
        // its closed handler sets the flag afresh and does not have it wiped afterwards.
        _rewardedAnswerOwed = false;
        // Subscribers run while CurrentAdPlacement still holds the placement of the video just
        // closed; it is emptied at the end of this method, after the analytics have used it.
        _rewardedAdClosed.Execute(_rewardedVideoFinished);
        if (!string.IsNullOrEmpty(CurrentAdPlacement))
        {
            long duration = ProgressionAnalytics.StopTimer(CurrentAdPlacement);
            ProgressionAnalytics.AddAdEvent(AdAction.Show, AdAnalyticsType.RewardedVideo, NetworkName, CurrentAdPlacement, duration);
        }
        else
        {
            ProgressionAnalytics.AddAdEvent(AdAction.Show, AdAnalyticsType.RewardedVideo, NetworkName, "");
        }
        CurrentAdPlacement = "";
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Say("I got RewardedVideoAvailabilityChangedEvent, value = " + available);
        _rewardedVideoIsAvailable.Value = available;
    }

    private void RewardedVideoAdStartedEvent() => Say("I got RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent()
    {
        Say("I got RewardedVideoAdEndedEvent");
        _rewardedVideoFinished = true;
    }

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Say("I got RewardedVideoAdRewardedEvent, amount = " + placement.RewardAmount + " name = " + placement.RewardName);
        // Either this callback or the ended one is enough to mark the video as finished, so their
        // order before the close does not matter.
        _rewardedVideoFinished = true;
        ProgressionAnalytics.AddAdEvent(AdAction.RewardReceived, AdAnalyticsType.RewardedVideo, NetworkName, CurrentAdPlacement);
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        SayError("I got RewardedVideoAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        _rewardedVideoIsAvailable.Value = false;
        // The flag above is withdrawn for any failed show, but the closed event is raised just for
        // a show this controller forwarded and has not answered yet.
        if (!_rewardedAnswerOwed) return;
        _rewardedAnswerOwed = false;
        _rewardedAdClosed.Execute(false);
    }

    private void RewardedVideoAdClickedEvent(AdPlacement placement) => Say("I got RewardedVideoAdClickedEvent, name = " + placement.RewardName);

    private void BannerAdLoadedEvent()
    {
        Say("I got BannerAdLoadedEvent");
        _bannerIsAvailable.Value = true;
    }

    private void BannerAdLoadFailedEvent(AdError error)
    {
        Say("I got BannerAdLoadFailedEvent");
        // A failed banner load is recorded as a failed show, so each unsuccessful retry adds
        // another such event.
        ProgressionAnalytics.AddAdEvent(AdAction.FailedShow, AdAnalyticsType.Banner, NetworkName, "");
        _bannerIsAvailable.Value = false;
        // Size and position are read when the timer fires, so values changed during the 5 seconds
        // apply to the retry.
        After(5f, () => Sdk.LoadBanner(new BannerSize(_bannerSizeX, _bannerSizeY), _bannerPosition));
    }

    private void BannerAdClickedEvent()
    {
        Say("I got BannerAdClickedEvent");
        ProgressionAnalytics.AddAdEvent(AdAction.Clicked, AdAnalyticsType.Banner, NetworkName, "");
    }

    private void BannerAdScreenPresentedEvent() => Say("I got BannerAdScreenPresentedEvent");
    private void BannerAdScreenDismissedEvent() => Say("I got BannerAdScreenDismissedEvent");
    private void BannerAdLeftApplicationEvent() => Say("I got BannerAdLeftApplicationEvent");

    /// <summary>
    /// Shared by the closed and show-failed callbacks: whichever comes first raises the event and
    /// resets the flag, and a second one finds nothing owed. The reset comes first so that a new
    /// show requested by a subscriber keeps its own flag.
    /// </summary>
    private void AnswerInterstitial()
    {
        if (!_interstitialAnswerOwed) return;
        _interstitialAnswerOwed = false;
        _interstitialAdClosed.Execute();
    }

    /// <summary>A retry after some seconds of game time, dropped when the controller is disabled.</summary>
    private void After(float seconds, Action step) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => step()).AddTo(_lifeTimeDisposables);

    /// <summary>
    /// Say, Warn and SayError are silent unless LogEnabled is set. The start-up messages in Init
    /// and the warning about an unexpected rewarded close call Log directly and appear regardless.
    /// </summary>
    private void Say(string text)
    {
        if (LogEnabled) Log.Info(Prefix + text);
    }

    private void Warn(string text)
    {
        if (LogEnabled) Log.Warning(Prefix + text);
    }

    private void SayError(string text)
    {
        if (LogEnabled) Log.Error(Prefix + text);
    }
}
