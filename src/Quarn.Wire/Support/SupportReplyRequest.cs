namespace QuarnWire.Support;

/// <summary>A message added to a ticket: by its device, or by support through the admin path.</summary>
public sealed class SupportReplyRequest
{
    public int ticket_id;
    public string device_id = "";
    public string message = "";
}
