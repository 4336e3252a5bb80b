using Microsoft.AspNetCore.Http.HttpResults;
using Quarn.DevServer.Hosting;
using Quarn.DevServer.Storage;
using Quarn.DevServer.Wire;

namespace Quarn.DevServer.Support;

/// <summary>"/support/": the FAQ, and tickets a device opens and reads back.</summary>
internal static class SupportEndpoints
{
    private static readonly Faq[] Faqs =
    [
        new() { question = "I bought gems but did not get them.", answer = "Purchases are granted once the game is online and ready; restart the game while online." },
        new() { question = "How do I move my game to a new phone?", answer = "Log in with the social network on both phones; the cloud save follows your account." },
        new() { question = "Where is my inbox gift?", answer = "Open the inbox and press Claim; gifts have an end date shown on them." },
    ];

    public static IEndpointRouteBuilder MapSupport(this IEndpointRouteBuilder endpoints)
    {
        var group = endpoints.MapServiceGroup("/support");
        group.MapGet("/faqs", () => Answer.Ok(new FaqList { faqs = Faqs }));
        group.MapPost("/tickets", Open);
        group.MapPost("/tickets/list", List);
        return endpoints;
    }

    private static Results<WireOk<SupportTicket>, WireError> Open(WireBody<SupportTicket> body, Database database, ServerSettings settings)
    {
        var ticket = body.Value;
        if (ticket.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        if (ticket.message.Trim().Length == 0)
            return Answer.BadRequest("message is empty");
        var now = settings.Clock.UnixNow();
        using var db = database.Open();
        db.Execute("INSERT INTO support_tickets (device_id, user_id, subject, message, metadata, status, created_at) " +
                   "VALUES ($device, $user, $subject, $message, $metadata, 'open', $now)",
            ("$device", ticket.device_id), ("$user", ticket.user_id), ("$subject", ticket.subject), ("$message", ticket.message),
            ("$metadata", ticket.metadata), ("$now", now));
        ticket.ticket_id = (int)db.Scalar<long>("SELECT last_insert_rowid()");
        ticket.status = "open";
        ticket.created = WireTime.Format(now);
        return Answer.Ok(ticket);
    }

    private static Results<WireOk<SupportTicketList>, WireError> List(WireBody<SupportListRequest> body, Database database)
    {
        if (body.Value.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        using var db = database.Open();
        var tickets = db.Query(
            "SELECT ticket_id, device_id, user_id, subject, message, metadata, status, created_at FROM support_tickets " +
            "WHERE device_id = $device ORDER BY ticket_id DESC LIMIT 100",
            r => new SupportTicket
            {
                ticket_id = r.Int("ticket_id"), device_id = r.Text("device_id"), user_id = r.Text("user_id"),
                subject = r.Text("subject"), message = r.Text("message"), metadata = r.Text("metadata"),
                status = r.Text("status"), created = WireTime.Format(r.Long("created_at")),
            },
            ("$device", body.Value.device_id));
        return Answer.Ok(new SupportTicketList { tickets = tickets.ToArray() });
    }
}
