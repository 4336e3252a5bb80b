namespace QuarnPlatform.Desktop.Device;

/// <summary>The notification file's content.</summary>
internal sealed class NotificationFile
{
    public List<ScheduledNotification> Pending { get; set; } = [];

    /// <summary>The pending notifications as written, with null lists, entries and texts read as empty.</summary>
    public List<ScheduledNotification> Usable()
    {
        var usable = (Pending ?? []).Where(static n => n != null).ToList();
        foreach (var n in usable)
        {
            n.Title ??= "";
            n.Message ??= "";
            n.ChannelId ??= "";
            n.ChannelName ??= "";
        }
        return usable;
    }
}
