namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A device's support conversations, newest first.</summary>
internal sealed class SupportTicketsAnswer
{
    public SupportTicketRecord[] tickets = [];
}
