namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A player's message added to a conversation.</summary>
internal sealed class SupportReplyAsk
{
    public int ticket_id;
    public string device_id = "";
    public string message = "";
}
