/*
 * Lists the support tickets and posts a reply to one of them as "support". A POST reads the
 * tickets after the reply is stored, so the page shows it.
 */
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.Support;
using QuarnDevServer.Wire;
using QuarnWire.Support;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>The players' support conversations, newest first, each with a reply form.</summary>
public sealed class SupportModel : DashboardPage
{
    [BindProperty] public int Ticket { get; set; }
    [BindProperty] public string Reply { get; set; } = "";

    internal SupportTicket[] Tickets { get; private set; } = [];

    public void OnGet() => Tickets = SupportEndpoints.Tickets(Database, null);

    public void OnPost()
    {
        var sent = Outcome<SupportReply>(SupportEndpoints.Reply(new SupportReplyRequest { ticket_id = Ticket, message = Reply },
            "support", Database, HttpContext.Settings()).Result);
        // On a null result the reply text stays, so a long answer need not be typed again.
        if (sent != null)
        {
            Notice = $"Reply sent to ticket {Ticket}; the player sees it when their conversation refreshes.";
            Reply = "";
        }
        Tickets = SupportEndpoints.Tickets(Database, null);
    }
}
