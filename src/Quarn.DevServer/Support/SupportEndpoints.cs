/*
 * Maps the support desk's HTTP routes and keeps its conversations in two tables: support_tickets
 * holds the opening message, support_replies what follows it. Each ticket handler checks the
 * fields it needs, opens its own database connection for the call, and answers with a wire record
 * or a WireError. Player and desk replies run through one method and differ in the author string
 * their route passes. Replies hang on a ticket's id, so the ticket row has to be written first.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnWire.Support;

namespace QuarnDevServer.Support;

/// <summary>"/support/": the FAQ, and tickets a device opens and reads back.</summary>
internal static class SupportEndpoints
{
    /// <summary>
    /// One array serves all requests, so treat its entries as read-only: a change made while
    /// answering would show in later answers.
    /// </summary>
    private static readonly Faq[] Faqs =
    [
        new() { question = "I bought gems but did not get them.", answer = "Purchases are granted once the game is online and ready; restart the game while online." },
        new() { question = "How do I move my game to a new phone?", answer = "Log in with the social network on both phones; the cloud save follows your account." },
        new() { question = "Where is my inbox gift?", answer = "Open the inbox and press Claim; gifts have an end date shown on them." },
    ];

    public static IEndpointRouteBuilder MapSupport(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.SupportFaqs, () => Answer.Ok(new FaqList { faqs = Faqs }));
        endpoints.MapBackendRoute(BackendRoutes.SupportOpenTicket, Open).ForPlayer<SupportTicket>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.SupportListTickets, List).ForPlayer<SupportListRequest>(r => new(Device: r.device_id));
        // The route fixes the author and the body has no say in it, so a player's call cannot sign
        // its reply as "support".
        endpoints.MapBackendRoute(BackendRoutes.SupportReply, (WireBody<SupportReplyRequest> body, Database database, ServerSettings settings) =>
            Reply(body.Value, "player", database, settings)).ForPlayer<SupportReplyRequest>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.AdminSupportReply, (WireBody<SupportReplyRequest> body, Database database, ServerSettings settings) =>
            Reply(body.Value, "support", database, settings));
        return endpoints;
    }

    private static Results<WireOk<SupportTicket>, WireError> Open(WireBody<SupportTicket> body, Database database, ServerSettings settings)
    {
        var ticket = body.Value;
        if (ticket.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // Trim serves the test alone: a message of only spaces is refused, while "  hi " is stored
        // with its spaces.
        if (ticket.message.Trim().Length == 0)
            return Answer.BadRequest("message is empty");
        // One clock reading serves the ticket and its acknowledgement, so both carry the same
        // time.
        var now = settings.Clock.UnixNow();
        using var db = database.Open();
        // RETURNING hands back the id the database gave the row, in the same statement. Status is
        // the literal 'open' and the time is the server's, whatever the body held.
        ticket.ticket_id = (int)db.Scalar<long>("INSERT INTO support_tickets (device_id, user_id, subject, message, metadata, status, created_at) " +
                   "VALUES ($device, $user, $subject, $message, $metadata, 'open', $now) RETURNING ticket_id",
            ("$device", ticket.device_id), ("$user", ticket.user_id), ("$subject", ticket.subject), ("$message", ticket.message),
            ("$metadata", ticket.metadata), ("$now", now));
        // The request record doubles as the answer, so the client's own ticket_id, status, created
        // and replies are overwritten with the server's values.
        ticket.status = "open";
        ticket.created = WireTime.Format(now);
        // The desk acknowledges every new conversation at once, as a staffed desk's auto-reply does.
        var ack = $"Thanks for writing! Your ticket number is {ticket.ticket_id}; we answer within a day.";
        AddReply(db, ticket.ticket_id, "support", ack, now);
        ticket.replies = [new SupportReply { author = "support", message = ack, created = ticket.created }];
        return Answer.Ok(ticket);
    }

    private static Results<WireOk<SupportTicketList>, WireError> List(WireBody<SupportListRequest> body, Database database)
    {
        // Only null lifts the device filter in Tickets; an empty id is refused here just as Open
        // refuses it.
        if (body.Value.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        return Answer.Ok(new SupportTicketList { tickets = Tickets(database, body.Value.device_id) });
    }

    /// <summary>The newest 100 tickets of a device, or of every device when <paramref name="deviceId"/> is null, with their replies.</summary>
    internal static SupportTicket[] Tickets(Database database, string? deviceId)
    {
        using var db = database.Open();
        // A null $device makes the first condition true for every row. Newest is judged by
        // ticket_id, not by created_at: of tickets 1 to 130, the rows 130 down to 31 come back.
        var tickets = db.Query(
            "SELECT ticket_id, device_id, user_id, subject, message, metadata, status, created_at FROM support_tickets " +
            "WHERE $device IS NULL OR device_id = $device ORDER BY ticket_id DESC LIMIT 100",
            r => new SupportTicket
            {
                ticket_id = r.Int("ticket_id"), device_id = r.Text("device_id"), user_id = r.Text("user_id"),
                subject = r.Text("subject"), message = r.Text("message"), metadata = r.Text("metadata"),
                status = r.Text("status"), created = WireTime.Format(r.Long("created_at")),
            },
            ("$device", deviceId));
        // Runs one more query per ticket, at most 100, on the same connection. Ascending reply_id
        // puts the acknowledgement from Open first; a ticket without replies gets an empty array,
        // not null.
        foreach (var ticket in tickets)
            ticket.replies = db.Query("SELECT author, message, created_at FROM support_replies WHERE ticket_id = $id ORDER BY reply_id",
                r => new SupportReply { author = r.Text("author"), message = r.Text("message"), created = WireTime.Format(r.Long("created_at")) },
                ("$id", ticket.ticket_id)).ToArray();
        return tickets.ToArray();
    }

    // The player may only write into a ticket of their own device; support into any.
    internal static Results<WireOk<SupportReply>, WireError> Reply(SupportReplyRequest request, string author, Database database,
        ServerSettings settings)
    {
        if (request.message.Trim().Length == 0)
            return Answer.BadRequest("message is empty");
        using var db = database.Open();
        var owner = db.Query("SELECT device_id FROM support_tickets WHERE ticket_id = $id", r => r.Text("device_id"),
            ("$id", request.ticket_id)).FirstOrDefault();
        // A missing ticket and another device's ticket give a player the same 404, so the answer
        // does not tell whether that number exists. For "support" the device comparison is
        // skipped.
        if (owner == null || (author == "player" && owner != request.device_id))
            return Answer.NotFound($"no ticket {request.ticket_id} for this device");
        var now = settings.Clock.UnixNow();
        AddReply(db, request.ticket_id, author, request.message, now);
        return Answer.Ok(new SupportReply { author = author, message = request.message, created = WireTime.Format(now) });
    }

    /// <summary>
    /// The caller passes the time, so the stored value and the one in its answer agree.
    /// </summary>
    private static void AddReply(DbConnection db, int ticketId, string author, string message, long now) =>
        db.Execute("INSERT INTO support_replies (ticket_id, author, message, created_at) VALUES ($id, $author, $message, $now)",
            ("$id", ticketId), ("$author", author), ("$message", message), ("$now", now));
}
