using Engine;

namespace Zanthope.Common.Modules.Notifications;

/// <summary>A dormant shell of the framework's notifications module: nothing creates or calls it.</summary>
public class NotificationManager : Component
{
}
