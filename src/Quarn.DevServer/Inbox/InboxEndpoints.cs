/*
 * Handles listing a device's inbox, applying actions to its items, and adding items through an
 * admin route. Each handler checks the request before it opens the database, then leaves the item
 * rules to InboxStore. Malformed requests get a bad-request answer, while an action that fails on
 * an item is reported by an error code inside a normal answer. List may first seed a device that
 * has not been seen. Save and MultiSave run their changes in a transaction, and the batch shares a
 * single one.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;

namespace QuarnDevServer.Inbox;

/// <summary>"/inbox/": the inbox of a device and its claim, read, check and delete actions, one at a time or in a batch.</summary>
internal static class InboxEndpoints
{
    public static IEndpointRouteBuilder MapInbox(this IEndpointRouteBuilder endpoints)
    {
        // Each lambda picks the player's identity out of the body; the list request passes
        // facebook_id as well as the device.
        endpoints.MapService(VendrelServiceType.GetInbox, List).ForPlayer<GetInboxRequest>(r => new(r.device_id, r.facebook_id));
        endpoints.MapService(VendrelServiceType.UpdateInbox, Save).ForPlayer<UpdateInboxRequest>(r => new(Device: r.device_id));
        endpoints.MapService(VendrelServiceType.UpdateMultiInbox, MultiSave).ForPlayer<UpdateMultiInboxRequest>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.AdminInbox, Add);
        // The survey page the sample survey item opens; its buttons are links of the app's own scheme.
        endpoints.MapBackendRoute(BackendRoutes.Survey, () => TypedResults.Text(SurveyPage, "text/html"));
        return endpoints;
    }

    /// <summary>
    /// In a raw string the indentation of the closing quotes is cut from each line, so no line of
    /// the page may be indented less than they are.
    /// </summary>
    private const string SurveyPage = """
        <!doctype html><html><head><meta charset="utf-8"><title>Quarn survey</title>
        <style>
          body { font-family: sans-serif; margin: 0; padding: 24px; background: #fdf6ec; color: #2b2b2b; }
          h1 { font-size: 26px; } p { font-size: 18px; }
          label { display: block; margin: 10px 0; font-size: 18px; }
          a.button { display: block; margin: 18px 0; padding: 22px; border-radius: 12px; text-align: center;
                     font-size: 22px; text-decoration: none; color: white; }
          #done { background: #1f9e89; } #exit { background: #9a9a9a; }
        </style></head><body>
        <h1>How do you like Quarn?</h1>
        <p>Tell us in one tap, then send.</p>
        <label><input type="radio" name="rate" checked> Love it</label>
        <label><input type="radio" name="rate"> It is fine</label>
        <label><input type="radio" name="rate"> Not for me</label>
        <a id="done" class="button" href="quarn://done-survey">Send</a>
        <a id="exit" class="button" href="quarn://exit-survey">Not now</a>
        </body></html>
        """;

    private static async Task<Results<WireOk<GetInboxResponse>, WireError>> List(WireBody<GetInboxRequest> body, Database database,
        ServerSettings settings, InboxSeeder seeder, HttpContext context)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // Zero and negative limits are refused here, before the value reaches the store's query.
        if (request.limit < 1)
            return Answer.BadRequest($"limit must be at least 1, got {request.limit}");
        // One reading of the clock serves both seeding and listing, so new items are judged at the
        // very time they were seeded with.
        var now = settings.Clock.UnixNow();
        // Seeding is awaited before the list is read, and stops if the client disconnects.
        using var db = database.Open();
        // a device seen before costs this one read
        if (settings.SeedData && !InboxSeed.IsSeeded(db, request.device_id))
            await seeder.SeedAsync(request.device_id, request.language, ServerAddress.Of(context), now, context.RequestAborted);
        return Answer.Ok(new GetInboxResponse
        {
            device_id = request.device_id,
            facebook_id = request.facebook_id,
            os = request.os,
            inbox = InboxStore.List(db, request.device_id, request.facebook_id, request.os, request.limit, now),
        });
    }

    private static Results<WireOk<UpdateInboxResponse>, WireError> Save(WireBody<UpdateInboxRequest> body, Database database,
        ServerSettings settings)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // A cast from a number to an enum accepts any value, so 4 or -1 would otherwise reach the
        // store as an action without a name.
        if (!Enum.IsDefined((InboxAction)request.action))
            return Answer.BadRequest($"action must be 0 (claim), 1 (delete), 2 (read) or 3 (check), got {request.action}");
        using var db = database.Open();
        using var transaction = db.BeginTransaction();
        // An error here is an outcome, not an exception: the transaction is still committed and
        // the client reads the code from the answer.
        var (affected, error) = InboxStore.Apply(db, transaction, request.device_id, request.info_id, (InboxAction)request.action,
            settings.Clock.UnixNow());
        transaction.Commit();
        return Answer.Ok(new UpdateInboxResponse
        {
            device_id = request.device_id,
            info_id = request.info_id,
            action = request.action,
            affected_row = affected,
            error = error,
            message = Describe(error),
        });
    }

    private static Results<WireOk<UpdateMultiInboxResponse>, WireError> MultiSave(WireBody<UpdateMultiInboxRequest> body,
        Database database, ServerSettings settings)
    {
        var request = body.Value;
        // Missing arrays count as empty. If both are missing the request passes the checks,
        // changes nothing and answers with 0 rows and no error.
        var ids = request.info_id ?? [];
        var actions = request.action ?? [];
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // Ids and actions are paired by position, so unequal lengths would leave an entry without
        // its partner.
        if (ids.Length != actions.Length)
            return Answer.BadRequest($"info_id has {ids.Length} entries but action has {actions.Length}");
        // All codes are checked before the transaction starts, so one bad code refuses the whole
        // batch with nothing applied.
        var bad = Array.FindIndex(actions, a => !Enum.IsDefined((InboxAction)a));
        if (bad >= 0)
            return Answer.BadRequest($"action[{bad}] must be 0 (claim), 1 (delete), 2 (read) or 3 (check), got {actions[bad]}");
        // Read once, so an item cannot expire between two entries of the same batch.
        var now = settings.Clock.UnixNow();
        var affected = 0;
        var firstError = 0;
        using var db = database.Open();
        using var transaction = db.BeginTransaction();
        // Entries are applied in the order sent, and an error does not stop the loop. If three
        // entries give (1, 0), (0, e) and (1, 0), the answer has affected_row 2 and error e.
        for (var i = 0; i < ids.Length; i++)
        {
            var (changed, error) = InboxStore.Apply(db, transaction, request.device_id, ids[i], (InboxAction)actions[i], now);
            affected += changed;
            // Keeps the first nonzero code; later errors in the batch are not reported.
            if (firstError == 0)
                firstError = error;
        }
        // An exception before this point leaves the transaction uncommitted, and disposing it
        // undoes the entries already applied.
        transaction.Commit();
        return Answer.Ok(new UpdateMultiInboxResponse
        {
            device_id = request.device_id,
            facebook_id = request.facebook_id,
            info_id = ids,
            action = actions,
            affected_row = affected,
            error = firstError,
            message = Describe(firstError),
        });
    }

    /// <summary>
    /// Answers with the same object it received, after filling in the id and target device and
    /// normalizing the rewards.
    /// </summary>
    internal static Results<WireOk<InboxItem>, WireError> Add(WireBody<InboxItem> body, Database database)
    {
        var item = body.Value;
        if (item.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // Null stands for an open end. Empty text skips parsing and so leaves it null.
        long? from = null, to = null;
        if (item.valid_from.Length > 0 && !TryTime(item.valid_from, out from))
            return Answer.BadRequest($"valid_from must be \"{WireTime.Form}\", got \"{item.valid_from}\"");
        if (item.valid_to.Length > 0 && !TryTime(item.valid_to, out to))
            return Answer.BadRequest($"valid_to must be \"{WireTime.Form}\", got \"{item.valid_to}\"");
        // Equal times are refused too, as the period would be empty; with one end open there is
        // nothing to compare.
        if (GiftText.Unordered(from, to) is { } unordered)
            return Answer.BadRequest(unordered);
        var gifts = new[] { item.reward_1, item.reward_2, item.reward_3 };
        for (var i = 0; i < gifts.Length; i++)
        {
            // An empty reward normalizes to "", not null, so unused rewards pass. " 25, gem "
            // becomes "25,GEM". The number in the message starts at 1 to match the field names.
            if (GiftText.Normalize(gifts[i], out var problem) is not { } gift)
                return Answer.BadRequest($"reward_{i + 1}: {problem}");
            gifts[i] = gift;
        }
        (item.reward_1, item.reward_2, item.reward_3) = (gifts[0], gifts[1], gifts[2]);
        using var db = database.Open();
        // Runs after the rewards are normalized, so the store receives the same reward text that
        // the answer shows.
        item.info_id = InboxStore.Insert(db, item, from, to);
        item.target_device = item.device_id;
        return Answer.Ok(item);
    }

    /// <summary>
    /// Needed because an out argument must match its type exactly, and WireTime gives a long where
    /// Add holds a long?. On failure the value is 0, not null, so callers must return on false.
    /// </summary>
    private static bool TryTime(string text, out long? unixSeconds)
    {
        var ok = WireTime.TryParse(text, out var value);
        unixSeconds = value;
        return ok;
    }

    /// <summary>
    /// Any nonzero code other than UnknownItem gets the last message, so a new error code needs its
    /// own case here.
    /// </summary>
    private static string Describe(int error) => error switch
    {
        0 => "",
        InboxErrors.UnknownItem => "no such inbox item for this device",
        _ => "the item is no longer valid",
    };
}
