/*
 * Checks that enabling the Notifications component schedules a single reminder, replaces it on the
 * next start and survives a refusal by the notification service. Start creates a HeadlessHost over
 * a data folder, fills in the component while its object is inactive and then switches the object
 * on. Two starts given the same folder therefore act as two launches on one device. FixedClock and
 * LocalAfter make the expected due time exact, and the results are read from LocalNotifications,
 * Preferences and the captured log.
 */
using Engine;
using Quorvel.Glimmoth.Components;
using Sdk.Notifications;
using TestSupport;
using Xunit;

namespace Game.Tests.Periphery;

public class NotificationsTests
{
    /// <summary>A clock standing at a set instant.</summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// Uses the machine's zone, as LocalAfter does, so the expected times match wherever the
        /// tests run.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
    }

    private static readonly DateTimeOffset T0 = new(2025, 3, 14, 9, 30, 0, TimeSpan.Zero);

    /// <summary>One start of the game: the component enabled in a fresh run over the data folder.</summary>
    private static (HeadlessHost Host, Notifications Component) Start(string dataDirectory, DateTimeOffset now, bool cyclic = true,
        string channel = "glimmoth_news")
    {
        var host = new HeadlessHost(dataDirectory: dataDirectory);
        var obj = new SceneObject("Notifications");
        // The object stays inactive while the fields are set, since the component does its work on
        // being enabled and would otherwise read them too early.
        obj.SetActive(false);
        var n = obj.AddComponent<Notifications>();
        n.isCyclic = cyclic;
        n.hours = 24;
        n.ANDROID_PREFS_KEY = "reminder_id";
        n.TITLE_TEXT = "Paint time!";
        n.BODY_TEXT = "The crowd is back. Come and paint them all!";
        n.IosIdentifier = "glimmoth.reminder";
        n.AndroidIdentifier = channel;
        n.LocalTime = new FixedClock(now);
        obj.SetActive(true);
        // The host is returned undisposed, so the caller has to end the run.
        return (host, n);
    }

    /// <summary>
    /// Converts to local time first and adds the hours to the wall clock: on a machine set to UTC,
    /// 09:30 plus 24 hours is 09:30 the next day. Adding before converting could differ by an hour
    /// across a daylight saving change.
    /// </summary>
    private static DateTime LocalAfter(DateTimeOffset start, double hours) => TimeZoneInfo.ConvertTime(start, TimeZoneInfo.Local).DateTime.AddHours(hours);

    [Fact]
    public void Two_starts_an_hour_apart_leave_one_reminder_due_a_day_after_the_second_repeating_daily()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // The first run ends abruptly, without its quit step: the reminder's id was kept all the same.
        using (Start(dir.Path, T0).Host) Assert.Single(LocalNotifications.Scheduled);

        // Opens the same folder as the first run, which is how the earlier reminder's id is found
        // and that reminder cancelled.
        using var second = Start(dir.Path, T0.AddHours(1)).Host;
        var reminder = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(LocalAfter(T0.AddHours(1), 24), reminder.FireTime.DateTime);
        // A cyclic reminder repeats at the interval of its hours field: 24 × 3600 = 86400 seconds.
        Assert.Equal(24 * 3600.0, reminder.RepeatSeconds);
        Assert.Equal(("Paint time!", "The crowd is back. Come and paint them all!", "large_1", "glimmoth_news"),
            (reminder.Title, reminder.Text, reminder.LargeIcon, reminder.Channel));
        Assert.Equal(2, reminder.Id); // the first start's reminder was cancelled, not kept
        Assert.Equal(reminder.Id, Preferences.GetInt("reminder_id"));
        // Ends this run before another host opens the folder; the using alone would wait until the
        // end of the test. Dispose is therefore called twice on this host, so it must accept a
        // second call.
        second.Dispose();

        // What the data folder holds is what a later start reads.
        Assert.True(File.Exists(Path.Combine(dir.Path, LocalNotifications.FileName)));
        // No Notifications component is added to this host, so the reminder and the id seen here
        // can only come from the saved data.
        using var later = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(reminder.Id, Assert.Single(LocalNotifications.Scheduled).Id);
        Assert.Equal(reminder.Id, Preferences.GetInt("reminder_id"));
        Assert.True(log.Contains("Notification manager enabled -> glimmoth.reminder"));
        Assert.True(log.Contains("ScheduleNotification -> glimmoth.reminder"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_first_start_cancels_id_0_harmlessly_registers_the_channel_and_schedules_a_single_reminder()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // With cyclic off, the reminder must fire once, so its repeat interval is expected to be
        // null and not zero.
        using var host = Start(dir.Path, T0, cyclic: false).Host;
        var reminder = Assert.Single(LocalNotifications.Scheduled);
        Assert.Null(reminder.RepeatSeconds);
        Assert.Equal(LocalAfter(T0, 24), reminder.FireTime.DateTime);

        var channel = Assert.Single(LocalNotifications.Channels);
        Assert.Equal(("glimmoth_news", "Glimmoth news", "Glimmoth notifications", 4), (channel.Id, channel.Name, channel.Description, channel.Importance));
        Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Equal(LockScreenVisibility.Private, channel.LockScreenVisibility);
        Assert.Null(channel.VibrationPattern);
        // The folder is new and holds no earlier reminder, so an empty error list shows that
        // cancelling a missing one raises no error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_error_of_the_notification_service_ends_the_step_and_the_game_goes_on_without_a_reminder()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var (host, n) = Start(dir.Path, T0, channel: ""); // a channel without an id is refused
        // The host came out of a tuple, so it is given to a using here to have it disposed at the
        // end of the test.
        using var _ = host;
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception);
        Assert.True(n.IsActiveAndEnabled);
        // Two more frames show that the component stays enabled after the logged exception and not
        // only in the frame where it happened.
        host.Step(2);
        Assert.True(n.IsActiveAndEnabled);
    }
}
