using Engine;
using Quorvel.Utils;
using R3;
using Sdk.Notifications;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Schedules the local reminder each time the game starts: it registers the reminder's notification channel,
/// cancels the reminder the previous start scheduled (its id is kept in the preference store) and schedules a
/// new one <c>hours</c> hours ahead, repeating every <c>hours</c> hours when cyclic. So at most one reminder of
/// this component is pending, due <c>hours</c> hours after the latest start.
/// </summary>
public class Notifications : Component
{
    public const string ChannelName = "Glimmoth news";
    public const string ChannelDescription = "Glimmoth notifications";
    public const string LargeIcon = "large_1";
    /// <summary>The platform's value of high importance.</summary>
    public const int HighImportance = 4;

    /// <summary>The reminder repeats every <see cref="hours"/> hours.</summary>
    public bool isCyclic;
    /// <summary>Hours from start-up to the reminder, and its repeat interval.</summary>
    public int hours;
    /// <summary>Not read.</summary>
    public int minutesDev;
    /// <summary>The preference key under which the id of the scheduled reminder is kept (an integer entry).</summary>
    public string ANDROID_PREFS_KEY = "";
    public string TITLE_TEXT = "";
    public string BODY_TEXT = "";
    /// <summary>Used only in the log lines.</summary>
    public string IosIdentifier = "";
    /// <summary>The id of the notification channel.</summary>
    public string AndroidIdentifier = "";
    [NonSerialized] private readonly CompositeDisposable _lifetimeDisposables;

    public Notifications()
    {
        _lifetimeDisposables = new CompositeDisposable();
    }

    /// <summary>The clock the fire time is read from (the system's unless a test sets another before the enable).</summary>
    [field: NonSerialized] public TimeProvider LocalTime { get; set; } = TimeProvider.System;

    protected override void OnEnable()
    {
        // An error of the notification service ends this step only: the game goes on without a reminder.
        try
        {
            QuorvelLog.Log("Notification manager enabled -> " + IosIdentifier);
            LocalNotifications.RegisterChannel(new NotificationChannel
            {
                Id = AndroidIdentifier,
                Name = ChannelName,
                Description = ChannelDescription,
                Importance = HighImportance,
                CanBypassDnd = false,
                CanShowBadge = false,
                EnableLights = false,
                EnableVibration = false,
                LockScreenVisibility = LockScreenVisibility.Private,
                VibrationPattern = null,
            });
            Schedule24hNotification();
        }
        catch (Exception ex)
        {
            QuorvelLog.LogException(ex);
        }
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    public void Schedule24hNotification()
    {
        QuorvelLog.Log("ScheduleNotification -> " + IosIdentifier);
        ScheduleAndroid();
    }

    private void ScheduleAndroid()
    {
        LocalNotifications.Cancel(Preferences.GetInt(ANDROID_PREFS_KEY, 0));
        var interval = TimeSpan.FromHours(hours);
        DateTime fireTime = LocalTime.GetLocalNow().DateTime + interval;
        int id = LocalNotifications.Send(TITLE_TEXT, BODY_TEXT, LargeIcon, fireTime, isCyclic ? interval : null, AndroidIdentifier);
        Preferences.SetInt(ANDROID_PREFS_KEY, id);
        // Kept at once: a start that ends abruptly must not leave its reminder behind unknown to the next one.
        Preferences.Save();
    }
}
