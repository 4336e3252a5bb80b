/*
 * Gives each pair of device and world a row in referral_users, builds its links from that row's
 * shorten_id, and records who referred whom, with a count on the referrer's row. The services
 * mapped with ForPlayer have the ids in their body checked against the caller's session before the
 * handler runs, while Click needs no session. Shorten has to come first for a player, because it
 * creates the user_id that Save, Count and Reset look up and the shorten_id that Save and Click
 * accept. The handlers share no state in memory; what they pass on to each other is in the
 * database.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;

namespace QuarnDevServer.Referral;

/// <summary>"/referral/": a referral user id and four links per device and world, referrals and their count.</summary>
internal static class ReferralEndpoints
{
    /// <summary>
    /// GetReferralLinkResponse has one field per link, and Shorten fills them from indexes 0 to 3,
    /// so a smaller count would throw there and a larger one would build links that are not
    /// returned.
    /// </summary>
    public const int LinkCount = 4;

    public static IEndpointRouteBuilder MapReferral(this IEndpointRouteBuilder endpoints)
    {
        // The filter lets an empty id through, as it names nobody, so each handler still has to
        // refuse an empty one itself.
        endpoints.MapService(VendrelServiceType.GetReferralLink, Shorten).ForPlayer<GetReferralLinkRequest>(r => new(Device: r.device_id));
        // A referral user id is not part of the session: the filter looks up the device that owns
        // the row and compares that with the session's device.
        endpoints.MapService(VendrelServiceType.UpdateReferral, Save).ForPlayer<UpdateReferralRequest>(r => new(ReferralUser: r.user_id));
        endpoints.MapService(VendrelServiceType.GetReferralCount, Count).ForPlayer<GetReferralCountRequest>(r => new(ReferralUser: r.user_id));
        endpoints.MapService(VendrelServiceType.ResetReferralCount, Reset).ForPlayer<ResetReferralCountRequest>(r => new(ReferralUser: r.user_id));
        // The short link itself: public, as a link a friend opens is.
        endpoints.MapBackendRoute(BackendRoutes.ReferralClick, Click);
        return endpoints;
    }

    /// <summary>The newest <paramref name="limit"/> players: a user id per device and world, with who referred them.</summary>
    internal static List<(string UserId, string DeviceId, string World, int Installs, string Referrer)> Players(Database database, int limit)
    {
        // Newest is judged by shorten_id alone, highest first; no time is read.
        using var db = database.Open();
        return db.Query("SELECT user_id, device_id, world, count_install, referrer FROM referral_users ORDER BY shorten_id DESC LIMIT $limit",
            r => (r.Text("user_id"), r.Text("device_id"), r.Text("world"), r.Int("count_install"), r.Text("referrer")), ("$limit", limit));
    }

    /// <summary>
    /// Asking again for the same device and world gives the same ids and links, since the insert
    /// leaves an existing row alone and the answer is built from what is stored.
    /// </summary>
    private static Results<WireOk<GetReferralLinkResponse>, WireError> Shorten(
        WireBody<GetReferralLinkRequest> body, Database database, HttpContext context)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        using var db = database.Open();
        // The new GUID is kept only when the row is new. On a second call the conflict on device
        // and world discards it, so it must not be used for the answer.
        db.Execute("INSERT INTO referral_users (user_id, device_id, world) VALUES ($user, $device, $world) " +
                   "ON CONFLICT (device_id, world) DO NOTHING",
            ("$user", Guid.NewGuid().ToString("N")), ("$device", request.device_id), ("$world", request.world));
        // Reads back the stored user_id and the shorten_id, which the insert does not supply.
        // Index 0 relies on the insert above having either made the row or found it there.
        var (shortenId, userId) = db.Query("SELECT shorten_id, user_id FROM referral_users WHERE device_id = $device AND world = $world",
            r => (r.Int("shorten_id"), r.Text("user_id")), ("$device", request.device_id), ("$world", request.world))[0];
        // A shorten_id of 7 gives paths /r/7/1 to /r/7/4, all leading to the same referrer and
        // differing only in the link type that Click stores.
        var links = Enumerable.Range(1, LinkCount).Select(type => $"{ServerAddress.Of(context)}/r/{shortenId}/{type}").ToArray();
        return Answer.Ok(new GetReferralLinkResponse
        {
            shorten_id = shortenId,
            user_id = userId,
            world = request.world,
            device_id = request.device_id,
            shorten_url_1 = links[0],
            shorten_url_2 = links[1],
            shorten_url_3 = links[2],
            shorten_url_4 = links[3],
        });
    }

    /// <summary>
    /// Apart from an empty user_id, refusals are sent as a normal answer with an error code, so a
    /// caller has to look at error and not only at the HTTP status.
    /// </summary>
    private static Results<WireOk<UpdateReferralResponse>, WireError> Save(WireBody<UpdateReferralRequest> body, Database database)
    {
        var request = body.Value;
        if (request.user_id.Length == 0)
            return Answer.BadRequest("user_id is empty");
        var answer = new UpdateReferralResponse { user_id = request.user_id, url_type = request.url_type };
        using var db = database.Open();
        // Keeps the player's referrer and the referrer's count in step. Each return before Commit
        // disposes the transaction uncommitted, which rolls it back.
        using var transaction = db.BeginTransaction();
        var user = db.Query("SELECT device_id, referrer FROM referral_users WHERE user_id = $user", transaction,
            r => (Device: r.Text("device_id"), Referrer: r.Text("referrer")), ("$user", request.user_id));
        if (user.Count == 0)
            return Answer.Ok(Fail(answer, ReferralErrors.UnknownUser, $"unknown user_id {request.user_id}"));
        answer.device_id = user[0].Device;
        // Empty text in referrer means not yet referred. The answer names the referrer already
        // stored, not the one asked for.
        if (user[0].Referrer.Length > 0)
        {
            answer.referrer = user[0].Referrer;
            return Answer.Ok(Fail(answer, ReferralErrors.AlreadyReferred, "this player was already referred"));
        }
        // NumberStyles.None takes digits only, so "12" is looked up, while "+12", " 12", "-1",
        // empty text or a number too large for an int gives an empty list and ends as UnknownLink.
        var referrer = int.TryParse(request.shorten_id, NumberStyles.None, CultureInfo.InvariantCulture, out var shortenId)
            ? db.Query("SELECT user_id FROM referral_users WHERE shorten_id = $id", transaction, r => r.Text("user_id"), ("$id", shortenId))
            : [];
        if (referrer.Count == 0)
            return Answer.Ok(Fail(answer, ReferralErrors.UnknownLink, $"no referral link {request.shorten_id}"));
        if (referrer[0] == request.user_id)
            return Answer.Ok(Fail(answer, ReferralErrors.SelfReferral, "a player cannot refer themself"));
        // only a player not yet referred takes it: the same referral sent twice at once is saved and counted once
        answer.affected_row = db.Execute("UPDATE referral_users SET referrer = $referrer, url_type = $type WHERE user_id = $user AND referrer = ''",
            transaction, ("$referrer", referrer[0]), ("$type", request.url_type), ("$user", request.user_id));
        // Zero rows here means the referrer was filled in after the read above, so it is read
        // again to report the one that won.
        if (answer.affected_row == 0)
        {
            answer.referrer = db.Scalar<string>("SELECT referrer FROM referral_users WHERE user_id = $user", transaction, ("$user", request.user_id));
            return Answer.Ok(Fail(answer, ReferralErrors.AlreadyReferred, "this player was already referred"));
        }
        // Reached only when the update above changed the player's row, so a repeated request adds
        // nothing. The addition is done in SQL, so two players referred at the same time by one
        // referrer are both counted.
        db.Execute("UPDATE referral_users SET count_install = count_install + 1 WHERE user_id = $referrer", transaction,
            ("$referrer", referrer[0]));
        transaction.Commit();
        answer.referrer = referrer[0];
        answer.message = "referral saved";
        return Answer.Ok(answer);
    }

    private static Results<WireOk<GetReferralCountResponse>, WireError> Count(WireBody<GetReferralCountRequest> body, Database database)
    {
        var request = body.Value;
        if (request.user_id.Length == 0)
            return Answer.BadRequest("user_id is empty");
        using var db = database.Open();
        // A positive count replaces the server's, as a debug tool or a migration would set it.
        if (request.count_install > 0)
            db.Execute("UPDATE referral_users SET count_install = $count WHERE user_id = $user",
                ("$count", request.count_install), ("$user", request.user_id));
        // Read after the optional update, so the answer shows the value now in force: with 3
        // stored, a request carrying 5 answers 5, and one carrying 0 answers 3.
        var count = db.Query("SELECT count_install FROM referral_users WHERE user_id = $user", r => r.Int("count_install"),
            ("$user", request.user_id));
        // An update for an unknown user_id changes nothing and raises no error, so the empty
        // result of the read is what reveals it.
        return Answer.Ok(count.Count == 0
            ? new GetReferralCountResponse { user_id = request.user_id, error = ReferralErrors.UnknownUser, message = $"unknown user_id {request.user_id}" }
            : new GetReferralCountResponse { user_id = request.user_id, count_install = count[0] });
    }

    private static Results<WireOk<ResetReferralCountResponse>, WireError> Reset(WireBody<ResetReferralCountRequest> body, Database database)
    {
        var request = body.Value;
        if (request.user_id.Length == 0)
            return Answer.BadRequest("user_id is empty");
        using var db = database.Open();
        // The number of affected rows counts matches, not changes: a count that is already 0 still
        // gives 1 and is answered as a success.
        var affected = db.Execute("UPDATE referral_users SET count_install = 0 WHERE user_id = $user", ("$user", request.user_id));
        return Answer.Ok(affected == 0
            ? new ResetReferralCountResponse { error = ReferralErrors.UnknownUser, message = $"unknown user_id {request.user_id}" }
            : new ResetReferralCountResponse { affected_row = affected, message = "count reset" });
    }

    private static IResult Click(int shortenId, int urlType, Database database, ServerSettings settings)
    {
        using var db = database.Open();
        // Checked before the insert, so a link number that belongs to no player gets a 404 and
        // leaves no click behind.
        var known = db.Scalar<long>("SELECT COUNT(*) FROM referral_users WHERE shorten_id = $id", ("$id", shortenId)) > 0;
        if (!known)
            return Answer.NotFound($"no referral link {shortenId}");
        // The next install that asks for its attribution takes this click (see the collector).
        db.Execute("INSERT INTO referral_clicks (shorten_id, url_type, clicked_at) VALUES ($id, $type, $now)",
            ("$id", shortenId), ("$type", urlType.ToString(CultureInfo.InvariantCulture)), ("$now", settings.Clock.UnixNow()));
        return TypedResults.Text("<!doctype html><title>Quarn</title><p>A friend invited you to play Quarn.</p>\n", "text/html");
    }

    /// <summary>
    /// Fills in and returns the same object, so what Save has set by then, such as device_id and
    /// referrer, goes out with the error.
    /// </summary>
    private static UpdateReferralResponse Fail(UpdateReferralResponse answer, int error, string message)
    {
        answer.error = error;
        answer.message = message;
        return answer;
    }
}
