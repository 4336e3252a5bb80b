/*
 * Stores batches of client events and decides which referral click, if any, an install came from.
 * Collect checks a whole batch, then writes it in chunks, each with its HealthRollup update in one
 * transaction under the database's write queue. List, After and LastId read the stored events by
 * device or by event id. Conversion writes at most one attribution row per device and answers
 * later asks from that row.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Health;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Engagement;
using QuarnWire.Collector;

namespace QuarnDevServer.Collector;

/// <summary>"/collect" keeps the events of the analytics stand-ins; "/attribution/conversion" attributes installs.</summary>
internal static class CollectorEndpoints
{
    /// <summary>
    /// In seconds, 24 * 60 * 60. With now at 1000000, clicks from 913600 on still count.
    /// </summary>
    private const long ClickWindow = 86400;

    /// <summary>Events one request may carry; a client with more sends them in several requests.</summary>
    public const int MaxEventsPerRequest = 1000;

    // Events written per transaction: a large batch never holds the database's write lock for long.
    private const int EventsPerTransaction = 100;
    /// <summary>
    /// Compared exactly, case included; the same list is printed in the error for a bad event.
    /// </summary>
    private static readonly string[] Sources = ["analytics", "attribution", "crash", "social", "support"];

    public static IEndpointRouteBuilder MapCollector(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.Collect, Collect);
        endpoints.MapBackendRoute(BackendRoutes.AttributionConversion, Conversion);
        endpoints.MapBackendRoute(BackendRoutes.AdminCollected, List);
        return endpoints;
    }

    /// <summary>
    /// A refused batch writes nothing, since every check comes before the first insert. Chunks
    /// commit separately, so an abort between two of them keeps the earlier ones; on a resend, ON
    /// CONFLICT DO NOTHING passes over events that clash with stored rows.
    /// </summary>
    private static async Task<Results<WireOk<CollectResponse>, WireError>> Collect(WireBody<CollectRequest> body, Database database,
        ServerSettings settings, CancellationToken aborted)
    {
        var request = body.Value;
        var events = request.events ?? [];
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        if (events.Length > MaxEventsPerRequest)
            return new WireError(StatusCodes.Status413PayloadTooLarge, $"{events.Length} events; at most {MaxEventsPerRequest} a request, send the rest in another");
        // FindIndex gives -1 when every event passes, otherwise the position of the first bad one,
        // which the error names.
        var bad = Array.FindIndex(events, e => !Sources.Contains(e.source) || e.name.Length == 0);
        if (bad >= 0)
            return Answer.BadRequest($"events[{bad}] needs a name and a source of {string.Join(", ", Sources)}");
        // One reading serves the whole batch, so its events share the same received_at.
        var now = settings.Clock.UnixNow();
        var platform = HealthRollup.Platform(request.platform);
        using var db = database.Open();
        var kept = 0;
        // 250 events make chunks of 100, 100 and 50. The queue is released after each, which lets
        // other writers in between.
        foreach (var chunk in events.Chunk(EventsPerTransaction))
        {
            // Stands outside the try on purpose: if the wait is cancelled the queue was never
            // entered, and the finally must not release it.
            await database.WriteQueue.WaitAsync(aborted);
            try
            {
                using var transaction = db.BeginTransaction();
                // Holds only events whose insert added a row, so the rollup does not count a
                // repeated event again.
                var keptHere = new List<HealthRollup.Kept>(chunk.Length);
                foreach (var e in chunk)
                {
                    var at = HealthRollup.OccurredAt(e.at, now);
                    var values = HealthRollup.ParamsOf(e.@params);
                    // Execute returns 1 for a new row and 0 for a conflict. An empty client id is
                    // stored as NULL, which List and After turn back into an empty string.
                    if (db.Execute("INSERT INTO collected_events (device_id, source, name, params, received_at, client_id, occurred_at, platform, params_object) " +
                                   "VALUES ($device, $source, $name, $params, $now, $client, $at, $platform, $object) ON CONFLICT DO NOTHING",
                            transaction, ("$device", request.device_id), ("$source", e.source), ("$name", e.name), ("$params", e.@params), ("$now", now),
                            ("$client", e.id.Length > 0 ? e.id : null), ("$at", at), ("$platform", platform), ("$object", values != null)) == 1)
                        keptHere.Add(new HealthRollup.Kept(e, at, values));
                }
                // Shares the transaction with the inserts, so events and rollup are stored
                // together or not at all. Committed is told only after the commit has succeeded,
                // and the kept count grows only then.
                var written = HealthRollup.Record(database, db, transaction, request.device_id, platform, keptHere);
                transaction.Commit();
                HealthRollup.Committed(database, written);
                kept += keptHere.Count;
            }
            finally
            {
                database.WriteQueue.Release();
            }
        }
        // If 210 of 250 events were already stored, accepted is 250 and kept is 40.
        return Answer.Ok(new CollectResponse { accepted = events.Length, kept = kept });
    }

    private static WireOk<CollectedEventList> List(string? device_id, Database database)
    {
        using var db = database.Open();
        // The limit keeps the oldest 20000 events and drops newer ones. IsDBNull(4) reads
        // client_id by position, so the column order must not change without it.
        var events = db.Query(
            "SELECT source, name, params, received_at, client_id FROM collected_events WHERE device_id = $device ORDER BY event_id LIMIT 20000",
            r => new CollectedEvent
            {
                source = r.Text("source"), name = r.Text("name"), @params = r.Text("params"),
                received = WireTime.Format(r.Long("received_at")), id = r.IsDBNull(4) ? "" : r.GetString(4),
            },
            ("$device", device_id ?? ""));
        return Answer.Ok(new CollectedEventList { events = events.ToArray() });
    }

    /// <summary>The events of every device kept after event <paramref name="afterId"/>, oldest first, at most <paramref name="limit"/>.</summary>
    internal static List<(long Id, string DeviceId, CollectedEvent Event)> After(Database database, long afterId, int limit)
    {
        using var db = database.Open();
        // The comparison is strict, so a caller continues by passing the last Id it received.
        // client_id is read by position here too, as column 6.
        return db.Query(
            "SELECT event_id, device_id, source, name, params, received_at, client_id FROM collected_events WHERE event_id > $after " +
            "ORDER BY event_id LIMIT $limit",
            r => (r.Long("event_id"), r.Text("device_id"), new CollectedEvent
            {
                source = r.Text("source"), name = r.Text("name"), @params = r.Text("params"),
                received = WireTime.Format(r.Long("received_at")), id = r.IsDBNull(6) ? "" : r.GetString(6),
            }),
            ("$after", afterId), ("$limit", limit));
    }

    /// <summary>The latest event id, where a watcher that wants only what comes next starts.</summary>
    internal static long LastId(Database database)
    {
        using var db = database.Open();
        // MAX over an empty table is NULL; COALESCE turns that into 0, which After takes as a
        // start.
        return db.Scalar<long>("SELECT COALESCE(MAX(event_id), 0) FROM collected_events");
    }

    /// <summary>
    /// The first ask of a device decides its attribution for good: the latest referral click of the last day
    /// that no other install took makes it a referral install whose campaign is "shorten_id,url_type".
    /// </summary>
    private static Results<WireOk<AppsFlyerConversionData>, WireError> Conversion(WireBody<AttributionRequest> body, Database database,
        ServerSettings settings)
    {
        var device = body.Value.device_id;
        if (device.Length == 0)
            return Answer.BadRequest("device_id is empty");
        var now = settings.Clock.UnixNow();
        using var db = database.Open();
        using var transaction = db.BeginTransaction();
        // A device that already has a row skips the whole decision and gets its stored answer
        // again.
        var known = db.Scalar<long>("SELECT COUNT(*) FROM attributions WHERE device_id = $device", transaction, ("$device", device)) > 0;
        if (!known)
        {
            // Returns one click or none. Of two clicks in the same second, the one with the higher
            // click_id wins.
            var click = db.Query(
                "SELECT click_id, shorten_id, url_type, clicked_at FROM referral_clicks WHERE claimed_by IS NULL AND clicked_at >= $since " +
                "ORDER BY clicked_at DESC, click_id DESC LIMIT 1", transaction,
                r => (Id: r.Long("click_id"), Shorten: r.Long("shorten_id"), Type: r.Text("url_type"), At: r.Long("clicked_at")),
                ("$since", now - ClickWindow));
            // a click goes to one install, and a device is attributed once, even when instances answer at the same time
            var claimed = click.Count == 1 && db.Execute("UPDATE referral_clicks SET claimed_by = $device WHERE click_id = $id AND claimed_by IS NULL",
                transaction, ("$device", device), ("$id", click[0].Id)) == 1;
            // claimed is false both when no click was found and when another request took it after
            // the query; either way the install becomes organic, and no older click is tried. A
            // click with shorten_id 42 and url_type "x" gives the campaign "42,x".
            var added = claimed
                ? db.Execute("INSERT INTO attributions (device_id, media_source, campaign, af_status, click_time, install_time) " +
                             "VALUES ($device, 'referral', $campaign, 'Non-organic', $click, $now) ON CONFLICT (device_id) DO NOTHING", transaction,
                    ("$device", device), ("$campaign", $"{click[0].Shorten.ToString(CultureInfo.InvariantCulture)},{click[0].Type}"),
                    ("$click", click[0].At), ("$now", now))
                : db.Execute("INSERT INTO attributions (device_id, media_source, campaign, af_status, click_time, install_time) " +
                             "VALUES ($device, 'organic', '', 'Organic', NULL, $now) ON CONFLICT (device_id) DO NOTHING", transaction,
                    ("$device", device), ("$now", now));
            if (added == 0)
            {
                // another request of this device decided first: its answer stands, and the click stays free
                transaction.Rollback();
                // The transaction has ended with the rollback, so the read runs without one.
                return Answer.Ok(ReadAttribution(db, null, device));
            }
        }
        // Read before the commit but inside the same transaction, so it sees the row just
        // inserted.
        var data = ReadAttribution(db, transaction, device);
        transaction.Commit();
        return Answer.Ok(data);
    }

    /// <summary>
    /// The [0] needs an existing row, so call this only once the device is known to have one. An
    /// organic install has a NULL click_time, which becomes an empty string; ts is install_time as
    /// plain digits.
    /// </summary>
    private static AppsFlyerConversionData ReadAttribution(DbConnection db, DbTransaction? transaction, string device) =>
        db.Query("SELECT media_source, campaign, af_status, click_time, install_time FROM attributions WHERE device_id = $device",
            transaction,
            r => new AppsFlyerConversionData
            {
                media_source = r.Text("media_source"),
                campaign = r.Text("campaign"),
                af_status = r.Text("af_status"),
                click_time = r.IsDBNull(3) ? "" : WireTime.Format(r.GetInt64(3)),
                install_time = WireTime.Format(r.Long("install_time")),
                ts = r.Long("install_time").ToString(CultureInfo.InvariantCulture),
            },
            ("$device", device))[0];
}
