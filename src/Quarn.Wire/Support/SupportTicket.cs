namespace QuarnWire.Support;

/// <summary>A support ticket; the sender fills device_id to metadata, the server the rest.</summary>
public sealed class SupportTicket
{
    public int ticket_id;
    public string device_id = "";
    public string user_id = "";
    public string subject = "";
    public string message = "";
    // The support metadata map as the sender wrote it, usually a JSON object.
    public string metadata = "";
    public string status = "";
    public string created = "";
    // The conversation after the first message, oldest first.
    public SupportReply[] replies = [];
}
