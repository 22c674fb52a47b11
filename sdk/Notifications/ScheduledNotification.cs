namespace Sdk.Notifications;

/// <summary>A reminder waiting to fire: what the stand-in keeps in the data folder.</summary>
public sealed class ScheduledNotification
{
    public int Id { get; set; }
    public string Channel { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    /// <summary>Local time of the first firing, with its offset.</summary>
    public DateTimeOffset FireTime { get; set; }
    /// <summary>Seconds between firings; null when it fires once.</summary>
    public double? RepeatSeconds { get; set; }
}
