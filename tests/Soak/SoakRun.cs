using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Ads;
using Sdk.Settings;
using Zanthope.Common.Modules.UI;

namespace Glimmoth.Soak;

/// <summary>A fault the soak can put into the game on purpose, to show that its detectors see it.</summary>
public enum SoakFault
{
    None,
    /// <summary>One coin added during play, paid by nothing.</summary>
    UnpaidCoin,
    /// <summary>The first win's reward paid a second time through the level-complete window's own payout.</summary>
    WinPaidTwice,
    /// <summary>The saved game record overwritten with a stale copy after a save.</summary>
    StaleSave,
    /// <summary>A rewarded-ad request that nothing answers.</summary>
    UnansweredAd,
    /// <summary>The main menu left non-interactable: nothing can be pressed.</summary>
    DeadWindow,
    /// <summary>A click handler of the main menu's play button throws.</summary>
    ThrowOnClick,
    /// <summary>The level failed in play with the player standing on the ground, untouched.</summary>
    FailOnGround,
}

public sealed class SoakOptions
{
    /// <summary>Level attempts to play (a start of play counts as one).</summary>
    public int Attempts { get; init; } = 10;
    public int Seed { get; init; } = 7;
    /// <summary>Chance that a finished attempt is followed by quitting and starting the game again.</summary>
    public double RestartChance { get; init; } = 1.0 / 10;
    /// <summary>Chance per attempt that the game is quit in the middle of play.</summary>
    public double QuitInPlayChance { get; init; } = 1.0 / 25;
    /// <summary>The run stops after this many frames whatever the attempts.</summary>
    public int MaxFrames { get; init; } = int.MaxValue;
    public SoakFault Fault { get; init; }
}

/// <summary>
/// The soak: from an empty data folder the game is played level after level through its own scene and its
/// real windows. Outside play a random player presses among the buttons a player could press (shown,
/// interactable, top-most where pressed), taps at random, presses back, drags, goes to the background, and
/// every so often quits and starts the game again; in play the pilot steers, with random taps between. Each
/// full-screen ad is answered at random (watched to its end, or closed as soon as it can be), and from one
/// attempt to the next the ad network works, has nothing to show, or fails every show.
/// It watches for: a soft-lock (30 s with nothing to press, no play and no ad), a stall (an attempt that does
/// not end even after the player walked away), any error in the log, ad requests not answered exactly once,
/// payouts without their cause, saved records that differ from memory after a level and after a restart, falls
/// on solid ground, deaths with no deadly contact, and continues ended by what stood at the spawn point.
/// </summary>
public sealed class SoakRun
{
    private const float SoftLockSeconds = 30f;
    private const float GiveUpSeconds = 240f;
    private const float StallSeconds = 60f;
    private const float ContinueGrace = 1.5f;
    private const float SpawnHazardRadius = 2f;
    private const float AdAnswerSeconds = 30f;

    private readonly SoakOptions _options;
    private readonly Random _rng;
    private readonly SoakReport _report;
    private readonly Digest _digest = new();
    private readonly string _dataFolder;
    private readonly TestSupport.LogCapture _log = new();
    private int _logSeen;

    private GameSession _s = null!;
    private readonly CompositeDisposable _sessionSubs = new();
    private Accountant? _accountant;
    private bool _attached;
    private int _frame;
    private long _deviceMs = 3_600_000;

    // Input pacing.
    private int _nextDecision;
    private int _backgroundUntil = -1;
    private UiButton? _lastPressed;

    // Level state.
    private int _attemptStartFrame = -1;
    private bool _attemptOpen;
    private bool _gaveUp;
    // When the player walked off, or failed last since (a continue brings it back to walk off again).
    private int _gaveUpFrame;
    private int _quitInPlayAt = -1;
    private bool _restartDue;
    private bool _recordCheckDue;
    private bool _wasFailed;
    private int _lastActionable;

    // A frame long before any run begins (frame differences from it cannot overflow).
    private const int Never = -1_000_000_000;
    // Continue bookkeeping: when it came and what stood at the spawn point then.
    private int _continueFrame = Never;
    private readonly List<object> _spawnHazards = new();
    private (int Frame, string Tag, object? Who) _lastDeadlyContact = (Never, "", null);
    private Player? _watchedPlayer;
    private readonly CompositeDisposable _playerSubs = new();

    // Ads: requests and answers at the game's side, and the answer chosen for the ad on screen.
    private readonly AdBook _rewarded = new("rewarded"), _interstitial = new("interstitial");
    private AdSession? _adOnScreen;
    private bool _watchAd;
    private int _adCloseAt;
    private int _adClosableSince = -1;

    // Faults put in on purpose.
    private bool _faultDone;
    private int _faultSession = -1;
    private float _moneySeen;

    public SoakRun(SoakOptions options, string dataFolder)
    {
        _options = options;
        _rng = new Random(options.Seed);
        _dataFolder = dataFolder;
        _report = new SoakReport { Kind = "soak", Seed = options.Seed };
    }

    public SoakReport Report => _report;

    public SoakReport Run()
    {
        try
        {
            StartSession();
            while ((_report.Attempts < _options.Attempts || _attemptOpen || !Settled()) && _frame < _options.MaxFrames) Frame();
            // The last attempt's ads and payouts settle before the books close.
            EndSession(quit: true);
        }
        finally
        {
            _log.Dispose();
        }
        _report.Digest = _digest.Value;
        return _report;
    }

    // Nothing in flight: no ad asked for or on screen, no win still paying out.
    private bool Settled() => _rewarded.Pending == 0 && _interstitial.Pending == 0 && AdMediationSdk.Current.CurrentSession == null
        && _s.TopWindow is not UIWin;

    private string Where => $"seed {_options.Seed}, start {_report.Sessions}, attempt {_report.Attempts}, level {LevelNumber}, frame {_frame}";

    private int LevelNumber => _s.Data?.Game.Level.Value ?? -1;

    private float Seconds(int frames) => frames * GameSession.FrameTime;

    private void Problem(string detector, string what) => _report.Add(detector, Where, what);

    // ---------------- sessions ----------------

    private void StartSession()
    {
        _s = new GameSession(_dataFolder, _options.Seed * 1000 + _report.Sessions);
        _report.Sessions++;
        _attached = false;
        _lastActionable = _frame;
        _nextDecision = _frame + 30;
        _adOnScreen = null;
        _adClosableSince = -1;
        _wasFailed = false;
        _attemptOpen = false;
        _rewarded.Clear();
        _interstitial.Clear();
        _showsSeen = 0;
        // The device's clock runs on across starts, as a phone's does.
        Sdk.Device.DeviceClock.OverrideMilliseconds(() => _deviceMs);
        SetSimulation();
    }

    /// <summary>Quits (saving, as closing does) and compares what the next start loads with what was saved.</summary>
    private void Restart()
    {
        var saved = EndSession(quit: true);
        StartSession();
        _report.Restarts++;
        CompareRecords(saved, null, "after a restart");
    }

    private Dictionary<string, string?> EndSession(bool quit)
    {
        _s.ReleaseStick();
        if (quit && !_s.HasQuit) _s.Quit();
        CheckAds(final: true);
        _accountant?.Dispose();
        _accountant = null;
        _sessionSubs.Clear();
        _playerSubs.Clear();
        _watchedPlayer = null;
        var saved = SavedRecords();
        _digest.AddLines(Sdk.Recording.SdkRecord.Lines);
        CollectLog();
        _s.Dispose();
        Sdk.Device.DeviceClock.OverrideMilliseconds(null);
        if (_attemptOpen) _attemptOpen = false;
        return saved;
    }

    // Subscribes to the game once its services are there.
    private void Attach()
    {
        if (_attached || _s.Data is not { } data || _s.GameplayOrNull is not { } gameplay) return;
        if (Quorvel.Glimmoth.App.Common.Resolve<CGameAds>() is not { } ads || Zanthope.Common.Modules.Modules.All.Resolve<CUI>() is not { } ui) return;
        _attached = true;
        var shop = Quorvel.Glimmoth.App.Common.Resolve<CConfig>()!.Shop;
        _accountant = new Accountant(data, shop.RewardedAdsMultiplier, shop.LootboxOpenDelayTime, Problem, () => _frame)
        {
            CurrentTop = () => _s.TopWindow?.GetType().Name,
            LevelKeys = () => _s.GameplayOrNull?.Level.Value is { } l && l.IsAlive() ? l.GetComponentsInChildren<Lootbox>() : [],
        };
        _sessionSubs.Add(gameplay.StartGameplay.Subscribe(_ => AttemptStarted()));
        _sessionSubs.Add(gameplay.ContinueLevelAfterFail.Subscribe(_ => Continued()));
        _sessionSubs.Add(gameplay.Player.Subscribe(WatchPlayer));
        _sessionSubs.Add(gameplay.Level.Subscribe(_ => _accountant?.CloseWin()));
        if (UIManagerX.Windows.Resolve<CUIWin>() is { } win) _sessionSubs.Add(win.Open.Subscribe(_ => Won()));
        if (UIManagerX.Windows.Resolve<CUIGift>() is { } gift) _sessionSubs.Add(gift.Open.Subscribe(_ => _accountant?.CloseWin(paidOut: true)));
        _sessionSubs.Add(ads.ShowRewarded.Subscribe(_ => Ask(_rewarded, AdFormat.RewardedVideo)));
        _sessionSubs.Add(ads.OnRewardedClosed.Subscribe(_ => _rewarded.Answer()));
        _sessionSubs.Add(ads.ShowInterstitial.Subscribe(_ => Ask(_interstitial, AdFormat.Interstitial)));
        _sessionSubs.Add(ads.OnIntersitialClosed.Subscribe(_ => _interstitial.Answer()));
        _sessionSubs.Add(ui.CurrentWindow.Subscribe(w =>
        {
            if (w != null) SoakReport.Count(_report.Windows, w.GetType().Name);
        }));
        var sdk = AdMediationSdk.Current;
        Action<AdPlacement> rewarded = _ => _accountant?.Watched();
        sdk.RewardedVideoAdRewarded += rewarded;
        _sessionSubs.Add(Disposable.Create(() => sdk.RewardedVideoAdRewarded -= rewarded));
    }

    private void WatchPlayer(Player? player)
    {
        if (ReferenceEquals(player, _watchedPlayer)) return;
        _playerSubs.Clear();
        _watchedPlayer = player;
        if (player == null) return;
        _playerSubs.Add(player.Body.CollisionEntered.Subscribe(c =>
        {
            var other = c.SceneObject;
            if (other.CompareTag(Quorvel.Glimmoth.App.Consts.HUMAN_TAG) || other.CompareTag("BigHumanFoot"))
                _lastDeadlyContact = (_frame, other.Tag, (object?)other.GetComponentInParent<IHuman>());
        }));
    }

    // ---------------- one frame ----------------

    private void Frame()
    {
        Attach();
        Observe();
        // A quit waits for the ads asked for to be answered: a request cut short by quitting is no fault.
        if (_restartDue && !InPlay() && _adOnScreen == null && _rewarded.Pending == 0 && _interstitial.Pending == 0)
        {
            _restartDue = false;
            Restart();
            return;
        }
        Act();
        Inject();
        _s.Step();
        _frame++;
        _report.Frames++;
        _deviceMs += (long)MathF.Round(GameSession.FrameTime * 1000f);
        _digest.AddFrame(_s);
        CollectLog();
        CheckAds(final: false);
        if (_s.HasQuit)
        {
            // Nothing a player does quits the game but closing it: an end the soak did not ask for is a crash.
            Problem(SoakReport.Stall, "the game quit by itself");
            Restart();
        }
    }

    private bool InPlay()
    {
        if (_s.GameplayOrNull == null || !_s.Player.IsAlive()) return false;
        var m = _s.Manager;
        return m.PlayStarted && !m.LevelCompletedFlag && !m.LevelFailedFlag && _s.TopWindow is UIGameplay && AdMediationSdk.Current.CurrentSession == null;
    }

    private void Observe()
    {
        if (_s.GameplayOrNull == null) return;
        var top = _s.TopWindow?.GetType().Name;
        _accountant?.Top(top);
        var m = _s.Manager;

        // A fail: what caused it must be real.
        bool failed = m.LevelFailedFlag;
        if (failed && !_wasFailed) Failed();
        _wasFailed = failed;

        // An attempt that runs too long: the player walks away (into the water); one that still does not end is a stall.
        if (_attemptOpen && InPlay())
        {
            float playing = Seconds(_frame - _attemptStartFrame);
            if (!_gaveUp && playing > GiveUpSeconds)
            {
                _gaveUp = true;
                _gaveUpFrame = _frame;
                _report.GaveUp++;
            }
            else if (_gaveUp && Seconds(_frame - _gaveUpFrame) > StallSeconds)
            {
                Problem(SoakReport.Stall, $"the attempt did not end {StallSeconds} s after the player walked off (top {top})");
                _restartDue = true;
                _attemptOpen = false;
            }
        }

        // Full-screen ads: the answer is chosen when one opens.
        var session = AdMediationSdk.Current.CurrentSession;
        if (session != null && !ReferenceEquals(session, _adOnScreen))
        {
            _adOnScreen = session;
            _watchAd = session.Format == AdFormat.RewardedVideo && _rng.NextDouble() < 0.5;
            _adCloseAt = -1;
            _adClosableSince = -1;
        }
        else if (session == null) _adOnScreen = null;
    }

    private void AttemptStarted()
    {
        _report.Attempts++;
        _attemptOpen = true;
        _gaveUp = false;
        _attemptStartFrame = _frame;
        _accountant?.AttemptStarted();
        _quitInPlayAt = _rng.NextDouble() < _options.QuitInPlayChance ? _frame + _rng.Next(180, 1800) : -1;
        _goForKeys = _rng.NextDouble() < 0.8;
        SetSimulation();
    }

    private void AttemptEnded()
    {
        if (!_attemptOpen) return;
        _attemptOpen = false;
        _recordCheckDue = true;
        if (_rng.NextDouble() < _options.RestartChance) _restartDue = true;
    }

    private void Won()
    {
        _report.Wins++;
        SoakReport.Count(_report.LevelsWon, LevelNumber);
        _accountant?.WinOpened(_s.Gameplay.LevelReward.Value);
        AttemptEnded();
    }

    private void Failed()
    {
        _report.Fails++;
        _gaveUpFrame = _frame;
        var player = _s.Player;
        string cause;
        if (player != null && player.IsDead)
        {
            cause = _lastDeadlyContact.Tag;
            if (_frame - _lastDeadlyContact.Frame > 2) Problem(SoakReport.UnexplainedDeath, "the player died with no deadly contact");
        }
        else
        {
            cause = "fall";
            // Checked here, independently of the game: the root below the ground's top and no ground under it.
            var root = player?.RagdollTransform.Position ?? Vector3.Zero;
            if (player == null || (GroundUnder(root) && GroundUnder(player.Transform.Position))) Problem(SoakReport.FalseFall, $"a fall with ground under the player's root at {root}");
        }
        if (Seconds(_frame - _continueFrame) <= ContinueGrace)
        {
            _report.ContinuesFailedEarly++;
            SoakReport.Count(_report.EarlyContinueEnds, _gaveUp && cause == "fall" ? "walking off (given up)" : cause == "fall" ? "a fall" : "a " + cause);
            if (cause != "fall" && _lastDeadlyContact.Who is { } who && _spawnHazards.Contains(who))
            {
                _report.ContinuesEndedAtSpawn++;
                Problem(SoakReport.SpawnDeath, $"the continue ended after {Seconds(_frame - _continueFrame):0.00} s by a {cause} that stood at the spawn point");
            }
        }
    }

    /// <summary>Ground at the point's place on the map (ground blocks reach from their top down past the water).</summary>
    public static bool GroundUnder(Vector3 at) => Physics.Raycast(new Vector3(at.X, 5f, at.Z), Vec3.Down, 8f, Layers.GetMask("Ground"));

    private void Continued()
    {
        _report.Continues++;
        _continueFrame = _frame;
        _spawnHazards.Clear();
        var m = _s.Manager;
        var spawn = _s.GameplayOrNull?.Level.Value?.PlayerSpawnPoint.Position ?? Vector3.Zero;
        for (int i = 0; i < m.TotalHumanNumber; i++)
            if (m.Humans[i] is { IsPainted: false, IsDead: false } h && h is Component c && c.IsAlive()
                && Vector3.Distance(h.Transform.Position.X0Z(), spawn.X0Z()) < SpawnHazardRadius)
                _spawnHazards.Add(h);
    }

    // ---------------- ads ----------------

    /// <summary>
    /// The game's ad requests of one kind: when each was asked for, and how many answers came. A request made
    /// while an ad of the same kind is already on screen is answered by that ad's close, together with the
    /// request that opened it: the game's one closed event then answers them all.
    /// </summary>
    private sealed class AdBook(string kind)
    {
        public readonly List<int> Asked = new();
        public int Answered;
        // Requests already reported as lost, oldest first.
        public int Lost;
        // Requests made while an ad of this kind was on screen, still waiting for its close.
        private int _joined;

        public void Clear()
        {
            Asked.Clear();
            Answered = Lost = 0;
            _joined = 0;
        }

        public void Ask(int frame, bool joined)
        {
            Asked.Add(frame);
            if (joined) _joined++;
        }

        public void Answer()
        {
            Answered += 1 + _joined;
            _joined = 0;
        }

        /// <summary>Requests still waiting for their answer.</summary>
        public int Pending => Math.Max(0, Asked.Count - Answered - Lost);

        /// <summary>Answers beyond the requests, or the oldest request waiting longer than any ad plays.</summary>
        public string? Check(int frame, bool adOnScreen, float waitFrames)
        {
            if (Answered > Asked.Count)
            {
                string what = $"{Answered} {kind} answers for {Asked.Count} requests";
                Answered = Asked.Count;
                return what;
            }
            int oldest = Answered + Lost;
            if (oldest < Asked.Count && !adOnScreen && frame - Asked[oldest] > waitFrames)
            {
                Lost++;
                return $"the {kind} request of frame {Asked[oldest]} got no answer";
            }
            return null;
        }
    }

    // The network's count of show requests when the game last asked for an ad.
    private int _showsSeen;

    /// <summary>
    /// The game asked for an ad (the game's own handler has run): a request that made no show request while an
    /// ad of its kind is on screen joins that ad and is answered by its close.
    /// </summary>
    private void Ask(AdBook book, AdFormat format)
    {
        var sdk = AdMediationSdk.Current;
        bool joined = sdk.ShowsRequested == _showsSeen && sdk.CurrentSession is { IsClosed: false } session && session.Format == format;
        _showsSeen = sdk.ShowsRequested;
        book.Ask(_frame, joined);
    }

    private void CheckAds(bool final)
    {
        if (!_attached) return;
        bool onScreen = AdMediationSdk.Current.CurrentSession != null;
        float wait = final ? 0f : AdAnswerSeconds / GameSession.FrameTime;
        foreach (var book in new[] { _rewarded, _interstitial })
            if (book.Check(_frame, onScreen && !final, wait) is { } what) Problem(SoakReport.Ads, what);
        if (final)
        {
            var sdk = AdMediationSdk.Current;
            if (sdk.ShowsAnswered + (onScreen ? 1 : 0) != sdk.ShowsRequested)
                Problem(SoakReport.Ads, $"the network answered {sdk.ShowsAnswered} of {sdk.ShowsRequested} shows");
        }
    }

    // Each attempt the network works, has nothing to show, or fails every show.
    private void SetSimulation()
    {
        double r = _rng.NextDouble();
        var mode = r < 0.6 ? AdsSimulation.Normal : r < 0.75 ? AdsSimulation.Unavailable : AdsSimulation.FailShow;
        SdkSettings.Current.Ads.Simulation = mode;
        SoakReport.Count(_report.AdAnswers, "network " + mode);
    }

    // The ad on screen: closed through its close button as soon as it can be (skipped), or once watched.
    private bool AnswerAd()
    {
        var s = _adOnScreen;
        if (s == null) return false;
        if (!s.CanClose || (_watchAd && !s.Watched)) return true;
        if (_adClosableSince < 0) _adClosableSince = _frame;
        if (_adCloseAt < 0) _adCloseAt = _frame + _rng.Next(0, 40);
        if (_frame < _adCloseAt) return true;
        var overlay = _s.Host.Scene.Roots.Concat(PersistentRoots()).Select(r => r.GetComponentInChildren<AdOverlayView>()).FirstOrDefault(v => v != null);
        var close = overlay?.CloseButton;
        if (close != null && close.SceneObject.ActiveInHierarchy && GameSession.TopMostAt(close, GameSession.ScreenCenter(close)))
        {
            SoakReport.Count(_report.AdAnswers, s.Format == AdFormat.Interstitial ? "interstitial closed" : s.Watched ? "rewarded watched" : "rewarded skipped");
            _s.Tap(GameSession.ScreenCenter(close));
            _adCloseAt = _frame + 30;
        }
        else if (Seconds(_frame - _adClosableSince) > 5f)
        {
            Problem(SoakReport.SoftLock, "an ad that may be closed shows no close button to press");
            _adClosableSince = _frame;
        }
        return true;
    }

    private IEnumerable<SceneObject> PersistentRoots() => _s.Host.Scene.Roots;

    // ---------------- the player's hands ----------------

    private void Act()
    {
        if (_backgroundUntil >= 0)
        {
            if (_frame < _backgroundUntil) return;
            _backgroundUntil = -1;
            _s.SetBackground(false);
            return;
        }
        if (AnswerAd())
        {
            _lastActionable = _frame;
            return;
        }

        if (InPlay())
        {
            _lastActionable = _frame;
            if (_quitInPlayAt >= 0 && _frame >= _quitInPlayAt && _rewarded.Pending == 0 && _interstitial.Pending == 0)
            {
                _quitInPlayAt = -1;
                _attemptOpen = false;
                Restart();
                return;
            }
            if (_gaveUp)
            {
                WalkOff();
                return;
            }
            // Now and then the finger leaves the stick for a random tap.
            if (_rng.NextDouble() < 1.0 / (60 * 20))
            {
                RandomTap();
                return;
            }
            _pilot ??= new Pilot(_s);
            if (!ReferenceEquals(_pilotPlayer, _s.Player))
            {
                _pilot = new Pilot(_s);
                _pilotPlayer = _s.Player;
            }
            // Most players walk into a key they see on their way (three open the chest room).
            _pilot.Hold = _goForKeys && _s.Gameplay.Level.Value is { } level && level.IsAlive()
                && level.GetComponentsInChildren<Lootbox>().FirstOrDefault(k => !k.IsCollected && k.Model.ActiveInHierarchy) is { } key
                    ? key.Transform.Position
                    : null;
            _pilot.Steer();
            return;
        }
        _s.ReleaseStick();

        if (_recordCheckDue && _s.TopWindow is UIMain && _s.Manager.LevelFailedFlag == false && !_s.Manager.PlayStarted)
        {
            _recordCheckDue = false;
            CheckRecordsThroughBackground();
            return;
        }

        if (_frame < _nextDecision) return;
        _nextDecision = _frame + _rng.Next(12, 75);
        var buttons = _s.PressableButtons();
        if (buttons.Count > 0) _lastActionable = _frame;
        else if (Seconds(_frame - _lastActionable) > SoftLockSeconds && !Loading())
        {
            Problem(SoakReport.SoftLock, $"nothing to press for {SoftLockSeconds} s (top {_s.TopWindow?.GetType().Name ?? "none"})");
            _restartDue = true;
            _lastActionable = _frame;
            return;
        }

        double r = _rng.NextDouble();
        if (r < 0.80 && buttons.Count > 0) Press(Pick(buttons));
        else if (r < 0.88) RandomTap();
        else if (r < 0.92) _s.Pointer.TapKey(Key.Escape);
        else if (r < 0.96) RandomDrag();
        else GoToBackground();
    }

    private Pilot? _pilot;
    private Player? _pilotPlayer;
    private bool _goForKeys;

    // The screen is still behind the fade of a load: nothing to press is expected for a moment.
    private bool Loading() => _s.GameplayOrNull == null;

    private void Press(UiButton b)
    {
        _lastPressed = b;
        _s.Tap(GameSession.ScreenCenter(b));
    }

    // Buttons that move the game on are pressed more often than the rest, so the run keeps playing levels.
    private static readonly string[] Onward = ["Play", "Next", "NoThanks", "Continue", "Close", "Back", "Gift", "Prize", "Open", "Get", "Accept", "Ok"];

    private UiButton Pick(List<UiButton> buttons)
    {
        double total = 0;
        var weights = new double[buttons.Count];
        for (int i = 0; i < buttons.Count; i++)
        {
            string name = buttons[i].SceneObject.Name;
            double w = Onward.Any(o => name.Contains(o, StringComparison.Ordinal)) ? 6 : 1;
            // The same button again and again (a shop tab, say) gets less likely.
            if (ReferenceEquals(buttons[i], _lastPressed)) w *= 0.5;
            weights[i] = w;
            total += w;
        }
        double pick = _rng.NextDouble() * total;
        for (int i = 0; i < buttons.Count; i++)
        {
            pick -= weights[i];
            if (pick <= 0) return buttons[i];
        }
        return buttons[^1];
    }

    private Vector2 RandomPoint() => new((float)(_rng.NextDouble() * Screen.Width), (float)(_rng.NextDouble() * Screen.Height));

    private void RandomTap() => _s.Tap(RandomPoint());

    private void RandomDrag()
    {
        _s.ReleaseStick();
        var from = RandomPoint();
        var to = RandomPoint();
        int frames = _rng.Next(3, 25);
        _s.Pointer.Press(from);
        for (int i = 1; i <= frames; i++)
        {
            _s.Pointer.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            StepInside();
        }
        _s.Pointer.Release();
    }

    // A frame stepped inside an action, counted like any other.
    private void StepInside()
    {
        _s.Step();
        _frame++;
        _report.Frames++;
        _deviceMs += (long)MathF.Round(GameSession.FrameTime * 1000f);
        _digest.AddFrame(_s);
    }

    private void GoToBackground()
    {
        _report.Backgrounds++;
        _s.SetBackground(true);
        _backgroundUntil = _frame + _rng.Next(20, 240);
        // The device's clock runs on while the game is away, longer than its frames show.
        _deviceMs += _rng.Next(0, 600_000);
    }

    // Straight to the side of the strip, into the water.
    private void WalkOff()
    {
        var p = _s.Player!.Transform.Position;
        _s.Stick(new Vector2(p.X >= 0f ? 1f : -1f, 0f));
    }

    // ---------------- saved records ----------------

    private static readonly string[] RecordKeys = [MSave.KeyGameData, MSave.KeySettingsData, MSave.KeyUpgradesData];

    private static Dictionary<string, string?> SavedRecords() =>
        RecordKeys.ToDictionary(k => k, k => Preferences.HasKey(k) ? Preferences.GetString(k) : null, StringComparer.Ordinal);

    private Dictionary<string, string?> MemoryRecords()
    {
        var d = _s.Data!;
        // Which guns and clothes are unlocked lives in the shop's items; the game record takes a copy of it
        // when it is saved.
        var game = RecordJson.Read<GameData>(RecordJson.Write(d.Game));
        if (Quorvel.Glimmoth.App.Common.Resolve<CShop>() is { } shop)
        {
            game.GunsData.Clear();
            foreach (var item in shop.Guns) game.GunsData.Add(new ItemData { IsUnlocked = item.IsUnlocked });
            game.ClothesData.Clear();
            foreach (var item in shop.Clothes) game.ClothesData.Add(new ItemData { IsUnlocked = item.IsUnlocked });
        }
        return new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            [MSave.KeyGameData] = RecordJson.Write(game),
            [MSave.KeySettingsData] = RecordJson.Write(d.Settings),
            [MSave.KeyUpgradesData] = RecordJson.Write(d.Upgrades),
        };
    }

    // Between levels the player switches away: what is saved then must be what the game holds.
    private void CheckRecordsThroughBackground()
    {
        _report.Backgrounds++;
        // The save comes first in the frame that sees the game go away, before anything of that frame runs
        // (timers tick on in the background): it must hold what the game held when the frame began.
        var before = _s.Data != null ? MemoryRecords() : null;
        _s.SetBackground(true);
        StepInside();
        if (_options.Fault == SoakFault.StaleSave && !_faultDone && _s.Data is { } d)
        {
            _faultDone = true;
            var stale = RecordJson.Read<GameData>(RecordJson.Write(d.Game));
            stale.Money.Value -= 1f;
            Preferences.SetString(MSave.KeyGameData, RecordJson.Write(stale));
        }
        if (before != null) CompareRecords(SavedRecords(), before, "after a level");
        _s.SetBackground(false);
    }

    private void CompareRecords(Dictionary<string, string?> saved, Dictionary<string, string?>? memory, string when)
    {
        if (_s.Data == null) return;
        _report.RecordChecks++;
        memory ??= MemoryRecords();
        foreach (var key in RecordKeys)
            if (!string.Equals(saved[key], memory[key], StringComparison.Ordinal))
                Problem(SoakReport.Records, $"{when} the saved {key} differs from memory: {FirstDifference(saved[key], memory[key])}");
    }

    private static string FirstDifference(string? a, string? b)
    {
        if (a == null || b == null) return a == null ? "nothing saved" : "nothing in memory";
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        int from = Math.Max(0, i - 40);
        return $"saved …{a[from..Math.Min(a.Length, i + 40)]}… memory …{b[from..Math.Min(b.Length, i + 40)]}…";
    }

    // ---------------- log ----------------

    private void CollectLog()
    {
        var entries = _log.Entries;
        for (; _logSeen < entries.Count; _logSeen++)
        {
            var e = entries[_logSeen];
            if (e.Type is LogType.Error or LogType.Exception) Problem(SoakReport.Error, e.Condition);
        }
    }

    // ---------------- faults put in on purpose ----------------

    private void Inject()
    {
        if (_faultDone || _options.Fault == SoakFault.None) return;
        switch (_options.Fault)
        {
            case SoakFault.UnpaidCoin when InPlay() && _s.Data is { } d:
                _faultDone = true;
                d.Game.Money.Value += 1f;
                break;
            case SoakFault.WinPaidTwice when _s.Data is { } d:
                // A coin of the win that lands twice: the first rise of the money under the level-complete window
                // is paid again.
                float money = d.Game.Money.Value;
                if (_s.TopWindow is UIWin && money > _moneySeen)
                {
                    _faultDone = true;
                    d.Game.Money.Value += money - _moneySeen;
                }
                _moneySeen = d.Game.Money.Value;
                break;
            case SoakFault.DeadWindow when _s.TopWindow is UIMain { State: VisibilityState.Opened } main && main.CanvasGroup is { } group:
                _faultDone = true;
                group.Interactable = false;
                break;
            case SoakFault.ThrowOnClick when _s.TopWindow is UIMain main && _faultSession != _report.Sessions:
                // In every start of the game, until it has been seen.
                _faultSession = _report.Sessions;
                _sessionSubs.Add(main.PlayButton.Clicked.Subscribe(_ => throw new InvalidOperationException("a click handler that throws")));
                break;
            case SoakFault.FailOnGround when InPlay() && _s.Player is { IsRagdoll: false } && Seconds(_frame - _attemptStartFrame) > 5f:
                _faultDone = true;
                _s.Gameplay.LevelFail.Execute();
                break;
            case SoakFault.UnansweredAd when _attached && _s.TopWindow is UIWin:
                // The level-complete window asks for its ad, and the network drops the request on the floor.
                _faultDone = true;
                _rewarded.Asked.Add(_frame);
                break;
        }
    }
}
