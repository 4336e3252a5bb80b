using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnWire.Push;

namespace QuarnDevServer.Push;

/// <summary>"/push/": devices register a token and poll; "/admin/push" queues messages. Each message is delivered once.</summary>
internal static class PushEndpoints
{
    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.PushRegister, Register).ForPlayer<PushRegistration>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.PushPoll, Poll).ForPlayer<PushPollRequest>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.PushStream, Stream).ForPlayer<PushPollRequest>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.AdminPush, Send);
        return endpoints;
    }

    private static Results<WireOk<PushRegistration>, WireError> Register(WireBody<PushRegistration> body, Database database,
        ServerSettings settings)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        if (request.token.Length == 0)
            return Answer.BadRequest("token is empty");
        using var db = database.Open();
        // A device has one row, so registering again replaces its token and time instead of adding
        // a second recipient.
        db.Execute("INSERT INTO push_tokens (device_id, token, updated_at) VALUES ($device, $token, $now) " +
                   "ON CONFLICT (device_id) DO UPDATE SET token = excluded.token, updated_at = excluded.updated_at",
            ("$device", request.device_id), ("$token", request.token), ("$now", settings.Clock.UnixNow()));
        return Answer.Ok(request);
    }

    /// <summary>
    /// The device's open stream: the answer comes as soon as a message is waiting, or empty after
    /// <see cref="PushPollRequest.wait_seconds"/> (at most <see cref="MaxWaitSeconds"/>), and the device asks again.
    /// </summary>
    private static async Task<Results<WireOk<PushMessageList>, WireError>> Stream(WireBody<PushPollRequest> body, Database database,
        PushSignal signal, HttpContext context)
    {
        var device = body.Value.device_id;
        if (device.Length == 0)
            return Answer.BadRequest("device_id is empty");
        var wait = TimeSpan.FromSeconds(Math.Clamp(body.Value.wait_seconds, 0, MaxWaitSeconds));
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            var woken = signal.Arm(device);
            try
            {
                var taken = Take(database, device);
                var left = wait - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (taken.Length > 0 || left <= TimeSpan.Zero || context.RequestAborted.IsCancellationRequested)
                    return Answer.Ok(new PushMessageList { messages = taken });
                // woken by a message queued through any instance; looking on its own only where that cannot reach it
                var pause = signal.HearsOtherInstances ? left : TimeSpan.FromTicks(Math.Min(left.Ticks, PushSignal.LookEvery.Ticks));
                // the pause's end is no fault: awaited without a throw, since a looking stream reaches it every turn
                await woken.Task.WaitAsync(pause, context.RequestAborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                // a closed request takes nothing more: its messages wait for the device's next stream
                if (context.RequestAborted.IsCancellationRequested)
                    return Answer.Ok(new PushMessageList { messages = [] });
            }
            finally
            {
                signal.Disarm(device, woken);
            }
        }
    }

    private const int MaxWaitSeconds = 25;

    private static Results<WireOk<PushMessageList>, WireError> Poll(WireBody<PushPollRequest> body, Database database)
    {
        var device = body.Value.device_id;
        if (device.Length == 0)
            return Answer.BadRequest("device_id is empty");
        return Answer.Ok(new PushMessageList { messages = Take(database, device) });
    }

    private static PushMessage[] Take(Database database, string device)
    {
        // The count only spares the update when nothing is waiting. If another request takes the
        // rows between the two statements, the update matches none and the result is simply empty.
        using var db = database.Open();
        // most looks of an open stream find nothing: a read, which takes no write lock, says so
        if (db.Scalar<long>("SELECT COUNT(*) FROM push_messages WHERE device_id = $device AND delivered = 0", ("$device", device)) == 0)
            return [];
        // one statement marks and reads: of two streams of a device (on two instances) each message reaches one
        var messages = db.Query(
            "UPDATE push_messages SET delivered = 1 WHERE device_id = $device AND delivered = 0 " +
            "RETURNING message_id, gift_id, url, gift, title, body, subtitle, origin",
            r => (Id: r.Long("message_id"), Message: new PushMessage
            {
                giftID = r.Text("gift_id"), url = r.Text("url"), gift = r.Text("gift"), title = r.Text("title"),
                body = r.Text("body"), subtitle = r.Text("subtitle"), origin = r.Text("origin"),
            }),
            ("$device", device));
        // RETURNING promises no row order, so the messages are put back in the order of their ids
        // here.
        return messages.OrderBy(m => m.Id).Select(m => m.Message).ToArray();
    }

    /// <summary>The devices with a push token, and when they registered it.</summary>
    internal static Dictionary<string, long> Registered(Database database)
    {
        using var db = database.Open();
        return db.Query("SELECT device_id, updated_at FROM push_tokens", r => (r.Text("device_id"), r.Long("updated_at")))
            .ToDictionary(d => d.Item1, d => d.Item2, StringComparer.Ordinal);
    }

    internal static Results<WireOk<PushSendResult>, WireError> Send(WireBody<PushSend> body, Database database, ServerSettings settings,
        PushSignal signal)
    {
        var request = body.Value;
        var message = request.message ?? new PushMessage();
        if (message.title.Length == 0 && message.body.Length == 0 && message.giftID.Length == 0 && message.url.Length == 0)
            return Answer.BadRequest("message needs a title, a body, a giftID or a url");
        using var db = database.Open();
        using var transaction = db.BeginTransaction();
        var devices = request.device_id.Length > 0
            ? [request.device_id]
            : db.Query("SELECT device_id FROM push_tokens ORDER BY device_id", transaction, r => r.Text("device_id"));
        foreach (var device in devices)
            db.Execute("INSERT INTO push_messages (device_id, gift_id, url, gift, title, body, subtitle, origin, created_at) " +
                       "VALUES ($device, $giftId, $url, $gift, $title, $body, $subtitle, $origin, $now)", transaction,
                ("$device", device), ("$giftId", message.giftID), ("$url", message.url), ("$gift", message.gift),
                ("$title", message.title), ("$body", message.body), ("$subtitle", message.subtitle), ("$origin", message.origin),
                ("$now", settings.Clock.UnixNow()));
        // the other instances' streams hear of it when the transaction commits, and not before
        if (db is Npgsql.NpgsqlConnection)
            db.Execute($"SELECT pg_notify('{PushListener.Channel}', $payload)", transaction,
                ("$payload", request.device_id.Length > 0 ? PushListener.PayloadFor(request.device_id) : PushListener.Everyone));
        transaction.Commit();
        if (request.device_id.Length > 0)
            signal.Wake(request.device_id);
        else
            signal.WakeAll();
        return Answer.Ok(new PushSendResult { queued = devices.Count });
    }
}
