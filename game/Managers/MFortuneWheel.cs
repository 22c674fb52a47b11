using Engine;
using Quorvel.Glimmoth.Data;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.OfflineBonus;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The fortune wheel's free plays: refilled once a day, and, once they run out, by a countdown measured on
/// the device clock (seconds since boot). Works on the saved game record's wheel fields; registers the empty
/// <see cref="CFortuneWheel"/> once that state is up to date.
/// </summary>
public class MFortuneWheel : Component
{
    /// <summary>Seconds of one day on the device clock.</summary>
    public const float SecondsInDay = 86400f;

    private readonly CompositeDisposable lifetimeDisposables = new();
    // Not in the lifetime group: the countdown goes on after the service is disabled, which happens only at shutdown.
    [NonSerialized] private IDisposable? refreshTimer;
    private CFortuneWheel contract = null!;
    private CData dataManager = null!;
    private CConfig configManager = null!;
    private COfflineBonusX offlineBonus = null!;
    private bool isInitialized;

    // Ends a start-up still waiting for its contracts when the service is disabled.
    [NonSerialized] private CancellationTokenSource? _startup;

    /// <summary>True once the timer state is up to date and the contract is registered.</summary>
    public bool IsInitialized => isInitialized;

    private GameData Game => dataManager.Game;

    private float Now => offlineBonus.GetCurrentTime();

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        contract = this.Get<CFortuneWheel>();
        configManager = await App.Common.WhenRegistered<CConfig>(cancellation);
        dataManager = await App.Common.WhenRegistered<CData>(cancellation);
        offlineBonus = await Modules.All.WhenRegistered<COfflineBonusX>(cancellation);

        CheckDayTimeReset();
        if (Game.FortuneWheelRefreshTime.Value > 0f)
        {
            CatchUp();
        }
        else if (Game.FortuneWheelPlaysLeft.Value <= 0)
        {
            Game.FortuneWheelPlaysLeft.Value = configManager.FortuneWheel.PlaysNumber;
            Game.LastPlayTime.Value = 0f;
        }

        lifetimeDisposables.Add(Game.FortuneWheelPlaysLeft.Subscribe(CheckPlaysOut));

        // The handle is not kept: the contract stays registered for the rest of the run.
        App.Common.Register(contract);
        isInitialized = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isInitialized) return;
        CatchUp();
    }

    /// <summary>
    /// Brings a running countdown up to date with the clock and goes on with it; a countdown that ran out
    /// meanwhile (the game in the background, or closed) ends at once with its refill, whether or not a
    /// timer of this run was still ticking.
    /// </summary>
    private void CatchUp()
    {
        CalculateRefreshTime();
        if (Game.FortuneWheelRefreshTime.Value > 0f) LaunchRefreshTimer();
        else EndCountdown();
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        lifetimeDisposables.Clear();
    }

    /// <summary>Refills the plays when a day has passed since the last daily reset; runs only at start-up.</summary>
    private void CheckDayTimeReset()
    {
        float now = Now;
        var game = Game;
        if (game.DateResetTime.Value <= 0f)
        {
            game.DateResetTime.Value = now;
            return;
        }
        // A clock that went backwards means the device restarted: the day count starts again, without a refill.
        if (now - game.DateResetTime.Value <= 0f)
        {
            game.DateResetTime.Value = now;
            return;
        }
        if (now - game.DateResetTime.Value < SecondsInDay) return;

        game.DateResetTime.Value = now;
        game.FortuneWheelRefreshTime.Value = 0f;
        game.FortuneWheelPlaysLeft.Value = configManager.FortuneWheel.PlaysNumber;
        game.LastPlayTime.Value = 0f;
    }

    /// <summary>The last play has been spent: start the countdown to the refill.</summary>
    private void CheckPlaysOut(int playsLeft)
    {
        if (playsLeft != 0 || Game.FortuneWheelRefreshTime.Value > 0f) return;
        Game.FortuneWheelRefreshTime.Value = configManager.FortuneWheel.RefreshTime;
        Game.LastPlayTime.Value = Now;
        CalculateRefreshTime();
        LaunchRefreshTimer();
    }

    /// <summary>
    /// Brings the remaining time up to date with the device clock. The countdown started at the last play
    /// time with the full refresh time, so the time left is what the clock says remains of it; the seconds
    /// the countdown has already ticked off are in the saved remainder, which is why the smaller of the two
    /// holds. A clock behind the start time (the device restarted) cannot say how long has passed, and the
    /// saved remainder stands.
    /// </summary>
    private void CalculateRefreshTime()
    {
        var game = Game;
        float lastPlay = game.LastPlayTime.Value;
        float now = Now;
        if (!(lastPlay > 0f) || now < lastPlay) return;
        float byClock = MathF.Max(configManager.FortuneWheel.RefreshTime - (now - lastPlay), 0f);
        game.FortuneWheelRefreshTime.Value = MathF.Min(game.FortuneWheelRefreshTime.Value, byClock);
    }

    /// <summary>Counts the remaining time down by one each second of game time and refills the plays at 0.</summary>
    private void LaunchRefreshTimer()
    {
        if (Game.FortuneWheelRefreshTime.Value <= 0f) return;
        refreshTimer?.Dispose();
        refreshTimer = Observable.Interval(TimeSpan.FromSeconds(1), LifetimeExtensions.GameTime).Subscribe(_ => Tick());
    }

    private void Tick()
    {
        Game.FortuneWheelRefreshTime.Value -= 1f;
        if (Game.FortuneWheelRefreshTime.Value > 0f) return;
        EndCountdown();
    }

    /// <summary>The countdown is over: the timer stops, and the plays refill when they are spent.</summary>
    private void EndCountdown()
    {
        var game = Game;
        refreshTimer?.Dispose();
        refreshTimer = null;
        game.FortuneWheelRefreshTime.Value = 0f;
        if (game.FortuneWheelPlaysLeft.Value <= 0)
        {
            game.FortuneWheelPlaysLeft.Value = configManager.FortuneWheel.PlaysNumber;
            game.LastPlayTime.Value = 0f;
        }
    }
}
