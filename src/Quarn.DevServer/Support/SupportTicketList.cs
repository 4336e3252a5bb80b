namespace QuarnDevServer.Support;

/// <summary>The tickets of one device, newest first.</summary>
internal sealed class SupportTicketList
{
    public SupportTicket[]? tickets;
}
