/*
 * Follows three services over several calls each: a batch of events sent twice, a push stream held
 * open while a message is queued, and a support ticket answered from both sides. Each test takes a
 * new device id, so what it reads back is its own data although the server is shared. The abstract
 * class holds the tests, and its two nested classes run them on SQLite and on PostgreSQL.
 */
using System.Diagnostics;
using System.Net;
using QuarnDevServer.Collector;
using QuarnDevServer.Push;
using QuarnDevServer.Support;
using QuarnDevServer.Tests.Support;
using QuarnWire.Collector;
using QuarnWire.Push;
using QuarnWire.Support;

namespace QuarnDevServer.Tests;

/// <summary>The collector's event ids, the push stream and support conversations.</summary>
public abstract class EngagementEndpointTests(ServerFixture server)
{
    [Fact]
    public async Task ABatchSentTwice_IsKeptOnce_ByItsEventIds()
    {
        var device = Ids.New("device");
        var batch = new CollectRequest
        {
            device_id = device,
            events = [new() { source = "analytics", name = "a", id = "run-1" }, new() { source = "analytics", name = "b", id = "run-2" }],
        };

        var first = await server.Call<CollectResponse>("/collect", batch);
        var again = await server.Call<CollectResponse>("/collect", batch);
        var kept = (await server.Get<CollectedEventList>($"/admin/collect?device_id={device}")).events!;

        Assert.Equal((2, 2), (first.accepted, first.kept));
        // A repeat is accepted without error, so a client may safely resend after a lost answer,
        // but none of it is stored again: accepted stays 2 while kept falls to 0.
        Assert.Equal((2, 0), (again.accepted, again.kept));
        Assert.Equal(["a", "b"], kept.Select(e => e.name));
        Assert.Equal(["run-1", "run-2"], kept.Select(e => e.id));
    }

    [Fact]
    public async Task TheStream_AnswersAsSoonAsAMessageIsQueued_AndEmptyAfterItsWait()
    {
        var device = Ids.New("device");
        var empty = await server.Call<PushMessageList>("/push/stream", new PushPollRequest { device_id = device, wait_seconds = 1 });
        Assert.Empty(empty.messages!);

        var watch = Stopwatch.StartNew();
        // Not awaited here: the request has to stay open while the message is sent below.
        var open = server.Call<PushMessageList>("/push/stream", new PushPollRequest { device_id = device, wait_seconds = 20 });
        // Gives the request time to reach the server and start waiting. If the message were queued
        // first, a prompt answer would say nothing about waking an open stream.
        await Task.Delay(300, TestContext.Current.CancellationToken);
        await server.Call<PushSendResult>("/admin/push", new PushSend { device_id = device, message = new PushMessage { title = "Now" } });
        var answer = await open;

        Assert.Equal("Now", Assert.Single(answer.messages!).title);
        // Ten seconds lies well between an immediate answer and the full wait of 20, so a slow
        // machine passes but a stream that only answers at its end does not.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"the stream held the message for {watch.Elapsed}");
    }

    [Fact]
    public async Task AConversation_HasTheDesksAcknowledgement_ThePlayersMessages_AndSupportsReplies()
    {
        var device = Ids.New("device");
        var ticket = await server.Call<SupportTicket>("/support/tickets", new SupportTicket { device_id = device, message = "Lost my gems" });
        await server.Call<SupportReply>("/support/tickets/reply", new SupportReplyRequest { ticket_id = ticket.ticket_id, device_id = device, message = "Still gone" });
        await server.Call<SupportReply>("/admin/support/reply", new SupportReplyRequest { ticket_id = ticket.ticket_id, message = "Restored" });
        // Goes through Send because a refusal is expected and its status is checked. The ticket id
        // is real and only the device differs.
        using var stranger = await server.Send("/support/tickets/reply",
            $"{{\"ticket_id\": {ticket.ticket_id}, \"device_id\": \"someone-else\", \"message\": \"hi\"}}");

        var replies = (await server.Call<SupportTicketList>("/support/tickets/list", new SupportListRequest { device_id = device })).tickets![0].replies!;
        // The ticket's opening message is not among the replies; the first entry is the desk's
        // acknowledgement. Three entries also show that the stranger's message was not added.
        Assert.Equal(["support", "player", "support"], replies.Select(r => r.author));
        // Skips the acknowledgement, so its wording can change without breaking the test.
        Assert.Equal(["Still gone", "Restored"], replies.Skip(1).Select(r => r.message));
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
    }

    public sealed class OnSqlite(ServerFixture server) : EngagementEndpointTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : EngagementEndpointTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
