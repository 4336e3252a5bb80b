namespace Quarn.Platform.Desktop.Device;

/// <summary>The notification file's content.</summary>
internal sealed class NotificationFile
{
    public List<ScheduledNotification> Pending { get; set; } = [];
}
