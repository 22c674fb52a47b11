using System.Text.Json.Nodes;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Xunit;
using static Game.Tests.Services.ServiceWorld;

namespace Game.Tests.Services;

public class FortuneWheelTimerTests
{
    private const float Hour = 3600f;

    private static void Wheel(Dictionary<string, JsonObject> json, int plays, float refreshTime)
    {
        var wheel = json["FortuneWheelConfig/FortuneWheelConfig.json"];
        wheel["playsNumber"] = plays;
        wheel["refreshTime"] = refreshTime;
    }

    /// <summary>Configuration, data, the clock and the wheel service, in scene order.</summary>
    private static MFortuneWheel StartWheel(int plays = 3, float refreshTime = 600f)
    {
        AddSpine(json => Wheel(json, plays, refreshTime));
        RegisterClock();
        return Add<MFortuneWheel>();
    }

    private static GameData Game => Records.Game;

    [Fact]
    public void After_a_return_to_the_foreground_the_time_left_is_what_the_clock_says_remains()
    {
        using var world = new ServiceWorld(clockSeconds: 50_000f);
        var wheel = StartWheel();
        Assert.True(wheel.IsInitialized);
        Assert.Equal(3, Game.FortuneWheelPlaysLeft.Value);

        // The window spends the last free play: the countdown starts from the full refresh time.
        Game.FortuneWheelPlaysLeft.Value = 0;
        Assert.Equal(600f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(50_000f, Game.LastPlayTime.Value);

        world.Play(100f);
        Assert.Equal(500f, Game.FortuneWheelRefreshTime.Value);

        // 50 s away: 150 s have passed since the countdown began, so 450 s remain.
        world.Background(50f);
        Assert.Equal(450f, Game.FortuneWheelRefreshTime.Value);
        // Coming back again at once takes nothing more off.
        world.Background(0f);
        Assert.Equal(450f, Game.FortuneWheelRefreshTime.Value);

        // The countdown goes on from there, one tick a second (and only one countdown runs).
        world.Play(10f);
        Assert.Equal(440f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(0, Game.FortuneWheelPlaysLeft.Value);
    }

    [Fact]
    public void A_restart_of_the_game_resumes_the_countdown_with_the_time_that_remains()
    {
        using var world = new ServiceWorld(clockSeconds: 50_000f);
        // Saved mid-countdown: begun 150 s ago, 480 s saved when the game was closed 120 s ago.
        Store(g =>
        {
            g.FortuneWheelPlaysLeft.Value = 0;
            g.FortuneWheelRefreshTime.Value = 480f;
            g.LastPlayTime.Value = 50_000f - 150f;
            g.DateResetTime.Value = 50_000f - 2 * Hour;
        });
        StartWheel();
        Assert.Equal(450f, Game.FortuneWheelRefreshTime.Value);
        world.Play(5f);
        Assert.Equal(445f, Game.FortuneWheelRefreshTime.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_countdown_that_ran_out_while_the_game_was_away_refills_at_once_on_a_restart_as_on_a_return(bool restart)
    {
        // The last free play was spent at second 49,300 with a refresh time of 600 s; it is now second 50,000.
        using var world = new ServiceWorld(clockSeconds: restart ? 50_000f : 49_300f);
        if (restart)
        {
            Store(g =>
            {
                g.FortuneWheelPlaysLeft.Value = 0;
                g.FortuneWheelRefreshTime.Value = 600f;
                g.LastPlayTime.Value = 50_000f - 700f;
                g.DateResetTime.Value = 50_000f - 2 * Hour;
            });
            StartWheel(plays: 3, refreshTime: 600f);
        }
        else
        {
            StartWheel(plays: 3, refreshTime: 600f);
            Game.FortuneWheelPlaysLeft.Value = 0;
            world.Background(700f);
        }

        Assert.Equal(3, Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(0f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(0f, Game.LastPlayTime.Value);
        // No countdown is left running to start again.
        world.Play(5f);
        Assert.Equal(3, Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(0f, Game.FortuneWheelRefreshTime.Value);
    }

    [Fact]
    public void The_countdown_refills_the_plays_when_it_runs_out_and_a_new_one_starts_with_the_next_last_play()
    {
        using var world = new ServiceWorld();
        StartWheel(plays: 2, refreshTime: 5f);
        Game.FortuneWheelPlaysLeft.Value = 1;
        Assert.Equal(0f, Game.FortuneWheelRefreshTime.Value); // plays left: no countdown
        Game.FortuneWheelPlaysLeft.Value = 0;

        world.Play(4.05f);
        Assert.Equal(1f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(0, Game.FortuneWheelPlaysLeft.Value);
        world.Play(1f);
        Assert.Equal(0f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(2, Game.FortuneWheelPlaysLeft.Value);
        Assert.Equal(0f, Game.LastPlayTime.Value);

        // The finished countdown stays finished, and the next run-out starts a fresh one.
        world.Play(3f);
        Assert.Equal(2, Game.FortuneWheelPlaysLeft.Value);
        Game.FortuneWheelPlaysLeft.Value = 0;
        Assert.Equal(5f, Game.FortuneWheelRefreshTime.Value);
        world.Play(5.05f);
        Assert.Equal(2, Game.FortuneWheelPlaysLeft.Value);
    }

    public static TheoryData<string, float, int, float, float, int, float, float> DailyResets => new()
    {
        // case, hours since the last daily reset (negative: the device restarted since), saved plays, refresh
        // time, last play (seconds before now) → plays, refresh time, daily reset (seconds before now)
        { "25 h with a countdown: refilled, countdown dropped", 25f, 0, 300f, 200f, 3, 0f, 0f },
        { "23 h, no plays and no countdown: refilled by the start-up", 23f, 0, 0f, 0f, 3, 0f, 23 * Hour },
        { "23 h with a countdown: it goes on", 23f, 0, 300f, 200f, 0, 300f, 23 * Hour },
        { "23 h with plays left: nothing changes", 23f, 2, 0f, 0f, 2, 0f, 23 * Hour },
        { "device restarted: the day starts again without a refill", -5f, 1, 0f, 0f, 1, 0f, 0f },
        { "never reset: the day starts now", 0f, 1, 0f, 0f, 1, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(DailyResets))]
    public void The_plays_are_refilled_once_a_day_when_the_service_starts(string @case, float hoursSinceReset, int plays, float refresh,
        float lastPlayAgo, int playsAfter, float refreshAfter, float resetAgoAfter)
    {
        const float now = 200_000f;
        using var world = new ServiceWorld(clockSeconds: now);
        Store(g =>
        {
            g.FortuneWheelPlaysLeft.Value = plays;
            g.FortuneWheelRefreshTime.Value = refresh;
            g.LastPlayTime.Value = lastPlayAgo > 0f ? now - lastPlayAgo : 0f;
            g.DateResetTime.Value = hoursSinceReset == 0f ? 0f : now - hoursSinceReset * Hour;
        });
        StartWheel(plays: 3, refreshTime: 600f);

        Assert.True(playsAfter == Game.FortuneWheelPlaysLeft.Value, @case);
        Assert.True(refreshAfter == Game.FortuneWheelRefreshTime.Value, @case);
        Assert.True(now - resetAgoAfter == Game.DateResetTime.Value, @case);
        if (playsAfter == 3) Assert.True(Game.LastPlayTime.Value == 0f, @case);
    }

    [Fact]
    public void A_device_restart_during_the_countdown_keeps_the_saved_time_left()
    {
        using var world = new ServiceWorld(clockSeconds: 120f);
        // The countdown began at second 9000 of the previous boot; the clock now reads 120.
        Store(g =>
        {
            g.FortuneWheelPlaysLeft.Value = 0;
            g.FortuneWheelRefreshTime.Value = 300f;
            g.LastPlayTime.Value = 9000f;
            g.DateResetTime.Value = 8000f;
        });
        StartWheel();
        Assert.Equal(300f, Game.FortuneWheelRefreshTime.Value);
        Assert.Equal(120f, Game.DateResetTime.Value);
        world.Play(3f);
        Assert.Equal(297f, Game.FortuneWheelRefreshTime.Value);
    }

    [Fact]
    public void The_contract_is_registered_once_the_clock_is_there_and_stays_after_disable()
    {
        using var world = new ServiceWorld();
        AddSpine();
        var wheel = Add<MFortuneWheel>();
        Assert.Null(App.Common.Resolve<CFortuneWheel>());
        Assert.False(wheel.IsInitialized);

        RegisterClock();
        Assert.NotNull(App.Common.Resolve<CFortuneWheel>());
        Assert.True(wheel.IsInitialized);

        wheel.Enabled = false;
        Assert.NotNull(App.Common.Resolve<CFortuneWheel>());
        // Disabled, it no longer watches the plays.
        Game.FortuneWheelPlaysLeft.Value = 0;
        Assert.Equal(0f, Game.FortuneWheelRefreshTime.Value);
    }
}
