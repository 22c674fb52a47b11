/*
 * Follows local notifications from Send into the JSON file in the data folder and back into a
 * second run. The first test uses two hosts on one folder, so the second must load what the first
 * stored. A channel has to be registered before Send may use it, which the last test shows from
 * the failing side.
 */
using System.Text.Json;
using Engine;
using Sdk.Notifications;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class NotificationTests
{
    private static NotificationChannel Channel => new() { Id = "glimmoth_news", Name = "Glimmoth news", Description = "Glimmoth notifications", Importance = 4 };

    [Fact]
    public void A_reminder_is_kept_as_a_scheduled_entry_in_the_data_folder_and_cancelled_by_its_id()
    {
        using var log = new LogCapture();
        using var dir = new TempDir();
        var fire = new DateTime(2031, 5, 6, 7, 8, 0, DateTimeKind.Local);
        int id;
        using (new HeadlessHost(dataDirectory: dir.Path))
        {
            LocalNotifications.RegisterChannel(Channel);
            LocalNotifications.Cancel(0); // nothing stored yet: harmless
            id = LocalNotifications.Send("Your paint gun misses you!", "New levels are waiting.", "large_1", fire, TimeSpan.FromHours(24), "glimmoth_news");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, LocalNotifications.FileName)));
        var entry = Assert.Single(doc.RootElement.GetProperty("scheduled").EnumerateArray());
        Assert.Equal(id, entry.GetProperty("id").GetInt32());
        Assert.Equal("glimmoth_news", entry.GetProperty("channel").GetString());
        Assert.Equal("Your paint gun misses you!", entry.GetProperty("title").GetString());
        Assert.Equal("New levels are waiting.", entry.GetProperty("text").GetString());
        Assert.Equal("large_1", entry.GetProperty("largeIcon").GetString());
        // A DateTime of local kind converts with the machine's own offset, so this compares the
        // same instant in any time zone.
        Assert.Equal(new DateTimeOffset(fire), entry.GetProperty("fireTime").GetDateTimeOffset());
        Assert.Equal(86400, entry.GetProperty("repeatSeconds").GetDouble());

        // The next start cancels the stored id and schedules anew, under a fresh id.
        using (new HeadlessHost(dataDirectory: dir.Path))
        {
            // Only the file links the two hosts, so this entry was read back from it.
            Assert.Single(LocalNotifications.Scheduled);
            LocalNotifications.Cancel(id);
            int next = LocalNotifications.Send("t", "b", "large_1", fire.AddHours(1), null, "glimmoth_news");
            // The list is empty after the cancel, yet numbering goes on upwards, so an old id
            // cannot hit a new entry.
            Assert.True(next > id);
            var only = Assert.Single(LocalNotifications.Scheduled);
            Assert.Equal(next, only.Id);
            // A null interval is kept as null: the reminder fires once.
            Assert.Null(only.RepeatSeconds);
        }
    }

    [Fact]
    public void Sending_on_a_channel_that_was_never_registered_is_an_error()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        // The refusal comes before anything is stored, as the empty list below confirms.
        Assert.Throws<InvalidOperationException>(() => LocalNotifications.Send("t", "b", "", DateTime.Now, null, "nope"));
        Assert.Empty(LocalNotifications.Scheduled);
    }
}
