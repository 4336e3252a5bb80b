namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A support conversation as the desk keeps it.</summary>
internal sealed class SupportTicketRecord
{
    public int ticket_id;
    public string device_id = "";
    public string user_id = "";
    public string subject = "";
    public string message = "";
    public string metadata = "";
    /// <summary>
    /// SupportScreen continues the first listed record whose status is exactly "open".
    /// </summary>
    public string status = "";
    public string created = "";
    public SupportReplyRecord[] replies = [];
}
