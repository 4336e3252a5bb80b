/*
 * Serves the event of the current UTC day, records each device's progress in it and delivers the
 * reward as an inbox item; it also stores and returns the store configuration. Today picks the
 * event from the daily_events table for both the read and the report, so the two agree on what is
 * running. A report runs in one transaction covering progress, the rewarded flag and the inbox
 * item. The store configuration is a JSON text in the settings table, which passes
 * StoreConfiguration's check before it is saved.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Inbox;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;

namespace QuarnDevServer.LiveOps;

/// <summary>"/liveops/": the daily event with its reward, and the store configuration.</summary>
internal static class LiveOpsEndpoints
{
    /// <summary>
    /// Seconds in a day. Dividing Unix time by it gives the UTC day number, and multiplying a day
    /// number by it gives that day's first second.
    /// </summary>
    private const long Day = 86400;

    public static IEndpointRouteBuilder MapLiveOps(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.GetDailyEvent, GetDailyEvent).ForPlayer<GetDailyEventRequest>(r => new(Device: r.device_id));
        endpoints.MapService(VendrelServiceType.UpdateDailyEvent, UpdateDailyEvent).ForPlayer<UpdateDailyEventRequest>(r => new(Device: r.device_id));
        endpoints.MapService(VendrelServiceType.GetIAPConfig, GetStoreConfiguration);
        endpoints.MapBackendRoute(BackendRoutes.AdminStore, SetStoreConfiguration);
        return endpoints;
    }

    private static WireOk<GetDailyEventResponse> GetDailyEvent(WireBody<GetDailyEventRequest> body, Database database,
        ServerSettings settings)
    {
        using var db = database.Open();
        var today = Today(db, settings.Clock.UnixNow());
        // The 1 here means that no event exists; it is this answer's own code and unrelated to
        // DailyEventStatus.Rewarded.
        return Answer.Ok(today == null
            ? new GetDailyEventResponse { error = 1 }
            : new GetDailyEventResponse { data = today.Value.Item, error = 0 });
    }

    private static Results<WireOk<UpdateDailyEventResponse>, WireError> UpdateDailyEvent(WireBody<UpdateDailyEventRequest> body,
        Database database, ServerSettings settings)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        var now = settings.Clock.UnixNow();
        // Today derives its day from the same now, so the progress row and the chosen event belong
        // to the same day even when midnight passes during the request.
        var day = now / Day;
        using var db = database.Open();
        using var transaction = db.BeginTransaction();
        var today = Today(db, now, transaction);
        // Returning here disposes the transaction without a commit, so nothing is recorded. A
        // report for yesterday's event that arrives after midnight normally ends here, since the
        // turn has passed to another event.
        if (today == null || today.Value.Item.eventId != request.event_id)
            return Status(request.event_id, DailyEventStatus.NotRunning);
        // There is one row per device, event and day, holding the highest value reported. Values
        // are totals, not increments: 5 followed by 3 stays 5.
        db.Execute("INSERT INTO daily_progress (device_id, event_id, day, value) VALUES ($device, $event, $day, $value) " +
                   "ON CONFLICT (device_id, event_id, day) DO UPDATE SET value = CASE WHEN excluded.value > daily_progress.value THEN excluded.value ELSE daily_progress.value END",
            transaction, ("$device", request.device_id), ("$event", request.event_id), ("$day", day), ("$value", request.event_value));
        // Reading the row back lets the day's best value decide, not just this report's, and shows
        // whether the reward was already given. The upsert above guarantees a row for the [0].
        var (value, rewarded) = db.Query("SELECT value, rewarded FROM daily_progress WHERE device_id = $device AND event_id = $event AND day = $day",
            transaction, r => (r.Long("value"), r.Bool("rewarded")),
            ("$device", request.device_id), ("$event", request.event_id), ("$day", day))[0];
        var status = DailyEventStatus.Recorded;
        if (rewarded)
            status = DailyEventStatus.AlreadyRewarded;
        else if (value >= today.Value.Item.val)
        {
            // the flag is only taken where not yet set: of two requests that both reach the target, one rewards
            var taken = db.Execute("UPDATE daily_progress SET rewarded = 1 WHERE device_id = $device AND event_id = $event AND day = $day AND rewarded = 0",
                transaction, ("$device", request.device_id), ("$event", request.event_id), ("$day", day)) == 1;
            // Losing the race for the flag is reported like any repeat, and only the winner goes
            // on to insert the gift.
            status = taken ? DailyEventStatus.Rewarded : DailyEventStatus.AlreadyRewarded;
            if (taken)
            {
                // The reward text holds up to three used entries parted by semicolons: "25,GEM;
                // 1000,MONEY" fills reward_1 and reward_2 and leaves reward_3 empty.
                var rewards = today.Value.Reward.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                // The gift stays valid to the end of the following UTC day. For day 20000 that is
                // 20002 * 86400 = 1728172800, so a reward earned at noon can be claimed for 36
                // hours.
                InboxStore.Insert(db, new InboxItem
                {
                    device_id = request.device_id,
                    title = today.Value.Item.typedName,
                    message = "Daily event complete: here is your reward.",
                    reward_1 = rewards.ElementAtOrDefault(0) ?? "",
                    reward_2 = rewards.ElementAtOrDefault(1) ?? "",
                    reward_3 = rewards.ElementAtOrDefault(2) ?? "",
                }, now, (day + 2) * Day, transaction);
            }
        }
        // The flag and the gift become visible together. If the insert throws, the flag is rolled
        // back with it, and a later report can still earn the reward.
        transaction.Commit();
        return Status(request.event_id, status);
    }

    /// <summary>
    /// The stored JSON goes out as it is, not through Answer.Ok like the daily-event answers.
    /// </summary>
    private static ContentHttpResult GetStoreConfiguration(WireBody<GetIAPConfigRequest> body, Database database) =>
        TypedResults.Text(StoreConfigurationJson(database), "application/json");

    /// <summary>The store configuration in force, as the client gets it.</summary>
    internal static string StoreConfigurationJson(Database database)
    {
        using var db = database.Open();
        // A missing or empty setting reads as an empty JSON array, so callers get valid JSON
        // before a configuration has been saved.
        var json = db.Scalar<string>("SELECT value FROM settings WHERE key = $key", ("$key", StoreConfiguration.SettingKey));
        return string.IsNullOrEmpty(json) ? "[]" : json;
    }

    /// <summary>Checks and keeps a new store configuration; a configuration that fails the check changes nothing.</summary>
    internal static (string? Json, string? Error) SaveStoreConfiguration(Database database, string text)
    {
        // The check comes before the database is opened. Exactly one part of the returned pair is
        // set: the reason on failure, the JSON on success.
        if (!StoreConfiguration.TryRead(text, out var products, out var reason))
            return (null, reason);
        // What is kept is written anew from the parsed products, so the saved text can differ from
        // the one sent.
        var json = StoreConfiguration.ToJson(products);
        using var db = database.Open();
        db.Execute("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("$key", StoreConfiguration.SettingKey), ("$value", json));
        return (json, null);
    }

    private static async Task<Results<ContentHttpResult, WireError>> SetStoreConfiguration(HttpContext context, Database database,
        ServerSettings settings)
    {
        // The body is read up to the configured size; an error from that step is returned as the
        // answer and nothing is saved.
        var (text, error) = await RequestText.ReadAsync(context, settings.MaxRequestBytes);
        if (error != null)
            return error;
        var (json, reason) = SaveStoreConfiguration(database, text);
        // A null json means the check failed, and then reason is set. On success the caller gets
        // back the text that was stored.
        return json == null ? Answer.BadRequest(reason!) : TypedResults.Text(json, "application/json");
    }

    /// <summary>Today's event: the events take turns by UTC day, and each ends at midnight UTC.</summary>
    private static (DailyEventItem Item, string Reward)? Today(DbConnection db, long now, DbTransaction? transaction = null)
    {
        // The fixed order by event_id makes the index below mean the same event on each call
        // during a day.
        var events = db.Query(
            "SELECT event_id, world, target_id, val, banner_image, thumbnail_image, result_image, typed_name, reward " +
            "FROM daily_events ORDER BY event_id", transaction,
            r => (Item: new DailyEventItem
            {
                eventId = r.Int("event_id"),
                world = r.Int("world"),
                targetId = r.Int("target_id"),
                val = r.Double("val"),
                bannerImage = r.Text("banner_image"),
                thumbnailImage = r.Text("thumbnail_image"),
                resultImage = r.Text("result_image"),
                typedName = r.Text("typed_name"),
            }, Reward: r.Text("reward")));
        // With no events the remainder below would divide by zero. Callers turn the null into
        // their own code: 1 for the read, NotRunning for a report.
        if (events.Count == 0)
            return null;
        var day = now / Day;
        // With three events, day 20000 gives 20000 % 3 = 2, the third by id. Adding or removing a
        // row changes the count, and so can switch the running event in the middle of a day.
        var today = events[(int)(day % events.Count)];
        // The first second of the next day, when the turn passes on: for day 20000 it is 20001 *
        // 86400 = 1728086400.
        today.Item.timestamp = (day + 1) * Day;
        return today;
    }

    /// <summary>
    /// Refusals such as NotRunning travel in the error member of a normal answer; only an empty
    /// device_id is a bad request.
    /// </summary>
    private static WireOk<UpdateDailyEventResponse> Status(int eventId, int status) =>
        Answer.Ok(new UpdateDailyEventResponse { eventId = eventId, error = status });
}
