namespace QuarnWire.Support;

/// <summary>The tickets of one device, newest first.</summary>
public sealed class SupportTicketList
{
    public SupportTicket[]? tickets;
}
