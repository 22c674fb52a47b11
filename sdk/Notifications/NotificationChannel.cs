namespace Sdk.Notifications;

/// <summary>A notification channel: its id, the name and description the player sees, and how it alerts.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    /// <summary>0 (none) to 4 (high).</summary>
    public int Importance { get; set; } = 3;
    public bool CanBypassDnd { get; set; }
    public bool CanShowBadge { get; set; }
    public bool EnableLights { get; set; }
    public bool EnableVibration { get; set; }
    public LockScreenVisibility LockScreenVisibility { get; set; } = LockScreenVisibility.Private;
    public long[]? VibrationPattern { get; set; }
}
