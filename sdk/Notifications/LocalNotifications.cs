/*
 * Keeps channels and reminders in one Store, loaded on first use and cached until the engine run
 * ends. Registering, cancelling and sending change that cached Store and then rewrite the whole
 * file, so the file follows memory. A channel must be registered before Send names it. A reminder
 * stays listed until Cancel removes it, even after its fire time.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Sdk.Settings;

namespace Sdk.Notifications;

/// <summary>
/// Local notifications. A desktop game cannot wake itself up, so the stand-in records the channels and the
/// scheduled reminders in "notifications.json" in the data folder (in memory without one), where a test or
/// a curious player can read them.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    private static Store? s_store;

    static LocalNotifications()
    {
        // Dropping the cache makes the next access load again, from the data folder of whichever
        // run is then current.
        Runtime.Ended += static () => s_store = null;
    }

    /// <summary>
    /// Null when no engine runs or it has no data folder; Load then starts empty and Save does
    /// nothing.
    /// </summary>
    private static string? FilePath => Runtime.CurrentOrNull?.Options.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// This is the live list, not a copy: registering a channel while a caller enumerates it breaks
    /// the enumeration.
    /// </summary>
    public static IReadOnlyList<NotificationChannel> Channels => Current.Channels;
    public static IReadOnlyList<ScheduledNotification> Scheduled => Current.Scheduled;

    /// <summary>Registers (or replaces) a channel.</summary>
    public static void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A notification channel needs an id.", nameof(channel));
        var store = Current;
        // Removing first keeps one channel per id; a replaced channel moves to the end.
        store.Channels.RemoveAll(c => c.Id == channel.Id);
        store.Channels.Add(channel);
        Save(store);
    }

    /// <summary>Cancels a scheduled notification; an unknown id (0 included) changes nothing.</summary>
    public static void Cancel(int id)
    {
        var store = Current;
        if (store.Scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            Log.Info($"[Notifications] Cancelled #{id}");
            Save(store);
        }
    }

    /// <summary>Schedules a notification on a registered channel and returns its id.</summary>
    public static int Send(string title, string text, string largeIcon, DateTime fireTime, TimeSpan? repeatInterval, string channel)
    {
        var store = Current;
        // Checked before an id is taken, so a refused call changes nothing.
        if (!store.Channels.Any(c => c.Id == channel))
            throw new InvalidOperationException($"No notification channel '{channel}' is registered.");
        // Incremented before use, so ids start at 1. LastId is saved with the lists, so cancelled
        // ids are not reused: after sending 1 and 2 and cancelling 2, the next is 3.
        int id = ++store.LastId;
        // A UTC fire time is converted to local and an unspecified one is taken as local. A zero
        // or negative repeat is stored as null, and one day as 86400.
        store.Scheduled.Add(new ScheduledNotification
        {
            Id = id,
            Channel = channel,
            Title = title ?? "",
            Text = text ?? "",
            LargeIcon = largeIcon ?? "",
            FireTime = new DateTimeOffset(fireTime.Kind == DateTimeKind.Utc ? fireTime.ToLocalTime() : fireTime),
            RepeatSeconds = repeatInterval is { } r && r > TimeSpan.Zero ? r.TotalSeconds : null,
        });
        Save(store);
        Log.Info($"[Notifications] Scheduled #{id} on '{channel}' for {fireTime:yyyy-MM-dd HH:mm}{(repeatInterval is { } ri && ri > TimeSpan.Zero ? $", repeating every {ri.TotalHours:0.##} h" : "")}");
        return id;
    }

    private static Store Current => s_store ??= Load();

    private static Store Load()
    {
        string? path = FilePath;
        if (path == null || !File.Exists(path)) return new Store();
        try
        {
            // A file holding only the JSON literal null deserializes to null, hence the fallback.
            return JsonSerializer.Deserialize<Store>(File.ReadAllText(path, Encoding.UTF8), SdkSettings.JsonOptions) ?? new Store();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Notifications] '{path}' could not be read ({ex.GetType().Name}); starting with no scheduled reminders.");
            return new Store();
        }
    }

    private static void Save(Store store)
    {
        string? path = FilePath;
        if (path == null) return;
        try
        {
            PreferenceStore.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(store, SdkSettings.JsonOptions));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write leaves the change in memory, and the next successful Save writes it
            // along with the rest.
            Log.Warning($"[Notifications] '{path}' could not be written: {ex.Message}");
        }
    }

    private sealed class Store
    {
        /// <summary>
        /// Highest id handed out; it cannot be worked out from Scheduled, which loses cancelled
        /// entries.
        /// </summary>
        public int LastId { get; set; }
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
    }
}
