namespace QuarnPlatform.Desktop.Device;

/// <summary>One local notification waiting to fire, as kept in the data folder.</summary>
internal sealed class ScheduledNotification
{
    public int Id { get; set; }
    public int Type { get; set; }
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
    public DateTimeOffset FireAt { get; set; }
    public string ChannelId { get; set; } = "";
    public string ChannelName { get; set; } = "";
    public int Color { get; set; }
}
