/*
 * Acts as a small social network kept in the database: users, friendships, invitations and posts.
 * Login finds or creates the user of a device, marks it as granted and returns its profile with a
 * signed access token, which the session endpoints accept. Profile, Friends, Invite and Share
 * first ask SignedIn for that grant and answer 403 without it; Revoke clears it, and a new login
 * sets it again. Picture needs no grant and draws through PictureCache.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnWire.Social;

namespace QuarnDevServer.Social;

/// <summary>"/social/": login, profile, picture, friends, app requests, feed share and permission removal.</summary>
internal static class SocialEndpoints
{
    public static IEndpointRouteBuilder MapSocial(this IEndpointRouteBuilder endpoints)
    {
        // The filter requires a session for the named device, so a device session has to be
        // obtained before the social login.
        endpoints.MapBackendRoute(BackendRoutes.SocialLogin, Login).ForPlayer<SocialLoginRequest>(r => new(Device: r.device_id));
        endpoints.MapBackendRoute(BackendRoutes.SocialProfile, Profile);
        endpoints.MapBackendRoute(BackendRoutes.SocialFriends, Friends);
        endpoints.MapBackendRoute(BackendRoutes.SocialAppRequests, Invite);
        endpoints.MapBackendRoute(BackendRoutes.SocialShare, Share);
        endpoints.MapBackendRoute(BackendRoutes.SocialRevokePermissions, Revoke);
        // Pictures are public, as profile pictures are.
        endpoints.MapBackendRoute(BackendRoutes.SocialPicture, Picture);
        return endpoints;
    }

    private static Results<WireOk<SocialProfile>, WireError> Login(WireBody<SocialLoginRequest> body, Database database, HttpContext context,
        PlayerSessions sessions)
    {
        var device = body.Value.device_id;
        if (device.Length == 0)
            return Answer.BadRequest("device_id is empty");
        using var db = database.Open();
        // The new user, its friendships and its grant become visible together or not at all.
        using var transaction = db.BeginTransaction();
        var userId = db.Query("SELECT user_id FROM social_users WHERE device_id = $device", transaction, r => r.Text("user_id"),
            ("$device", device)).FirstOrDefault();
        if (userId == null)
        {
            // The id is the digit 2 and 15 random digits, 16 characters in all, and is handled as
            // text throughout.
            var candidate = "2" + string.Concat(Enumerable.Range(0, 15).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));
            var number = db.Scalar<long>("SELECT COUNT(*) FROM social_users WHERE device_id IS NOT NULL", transaction) + 1;
            // a first login of the device on another instance at the same time wins or loses here, never makes a second user
            var added = db.Execute("INSERT INTO social_users (user_id, device_id, first_name, last_name, email) VALUES ($id, $device, 'Player', $last, $email) " +
                "ON CONFLICT (device_id) DO NOTHING",
                transaction, ("$id", candidate), ("$device", device), ("$last", number.ToString(CultureInfo.InvariantCulture)),
                ("$email", $"player{number.ToString(CultureInfo.InvariantCulture)}@example.com"));
            // One row added means the candidate is the user. Zero means the device already got one
            // from a login at the same moment, and that user's id is used instead.
            userId = added == 1
                ? candidate
                : db.Scalar<string>("SELECT user_id FROM social_users WHERE device_id = $device", transaction, ("$device", device));
            // Friends are given only by the login that created the user, so later logins and the
            // loser of a simultaneous first login add none.
            foreach (var (friend, _, _, _, _) in added == 1 ? SocialSeed.Samples.Take(SocialSeed.FriendsOfNewPlayers) : [])
            {
                // A sample may be missing from the database, and a friendship with it would point
                // at no user.
                if (db.Scalar<long>("SELECT COUNT(*) FROM social_users WHERE user_id = $id", transaction, ("$id", friend)) == 0)
                    continue;
                // A friendship is stored in both directions because Friends reads only the rows
                // whose user_id is the caller. A pair that already exists is left alone.
                db.Execute("INSERT INTO social_friends (user_id, friend_id) VALUES ($a, $b), ($b, $a) ON CONFLICT DO NOTHING", transaction,
                    ("$a", userId), ("$b", friend));
            }
        }
        // Runs on every login, not just the first, which is how a player who revoked the
        // permissions gets them back.
        db.Execute("UPDATE social_users SET granted = 1 WHERE user_id = $id", transaction, ("$id", userId));
        transaction.Commit();
        // The user was found or created above, so its row exists and the result is taken as not
        // null.
        var profile = FindProfile(db, userId, ServerAddress.Of(context))!;
        // what the network signs for the game's backend, which turns it into the player's social session
        profile.access_token = sessions.IssueSocialToken(userId, device);
        return Answer.Ok(profile);
    }

    private static Results<WireOk<SocialProfile>, WireError> Profile(WireBody<SocialUserRequest> body, Database database, HttpContext context)
    {
        using var db = database.Open();
        // An unknown, empty, sample or revoked user ends in the same 403, as SignedIn is false for
        // each of them.
        var profile = SignedIn(db, body.Value.user_id) ? FindProfile(db, body.Value.user_id, ServerAddress.Of(context)) : null;
        return profile == null ? NotSignedIn(body.Value.user_id) : Answer.Ok(profile);
    }

    private static Results<WireOk<SocialFriendList>, WireError> Friends(WireBody<SocialUserRequest> body, Database database, HttpContext context)
    {
        var me = body.Value.user_id;
        using var db = database.Open();
        if (!SignedIn(db, me))
            return NotSignedIn(me);
        var self = ServerAddress.Of(context);
        // The join leaves out friend ids that have no user row. Players created by Login share one
        // first name, so user_id settles the order among them.
        var friends = db.Query(
            "SELECT u.user_id, u.first_name, u.last_name, u.email FROM social_friends f JOIN social_users u ON u.user_id = f.friend_id " +
            "WHERE f.user_id = $me ORDER BY u.first_name, u.user_id",
            r => ToProfile(r, self), ("$me", me));
        return Answer.Ok(new SocialFriendList { friends = friends.ToArray() });
    }

    private static Results<WireOk<AppRequestResult>, WireError> Invite(WireBody<AppRequest> body, Database database, ServerSettings settings)
    {
        var request = body.Value;
        // A missing list counts as empty, and blanks and repeats are dropped: "5", "", "5", "7"
        // becomes 5 and 7, so each recipient gets one request.
        var to = (request.to ?? []).Where(id => id.Length > 0).Distinct().ToArray();
        if (to.Length == 0)
            return Answer.BadRequest("to is empty");
        using var db = database.Open();
        if (!SignedIn(db, request.user_id))
            return NotSignedIn(request.user_id);
        // Every recipient is checked before anything is written, so one unknown id refuses the
        // whole invitation. Samples may be invited, since only the user_id has to exist.
        var unknown = to.FirstOrDefault(id => db.Scalar<long>("SELECT COUNT(*) FROM social_users WHERE user_id = $id", ("$id", id)) == 0);
        if (unknown != null)
            return Answer.BadRequest($"no social user {unknown}");
        // One row is written per recipient, and a failure part way leaves none of them.
        using var transaction = db.BeginTransaction();
        // Overwritten in each round, so the answer carries the id of the last row: for recipients
        // stored as 11, 12 and 13 it is 13. The list is not empty here, so the 0 is always
        // replaced.
        long requestId = 0;
        foreach (var id in to)
            requestId = db.Scalar<long>("INSERT INTO social_requests (from_id, to_id, message, created_at) VALUES ($from, $to, $message, $now) " +
                "RETURNING request_id", transaction,
                ("$from", request.user_id), ("$to", id), ("$message", request.message), ("$now", settings.Clock.UnixNow()));
        transaction.Commit();
        return Answer.Ok(new AppRequestResult { request_id = requestId.ToString(CultureInfo.InvariantCulture), to = string.Join(",", to) });
    }

    private static Results<WireOk<ShareResult>, WireError> Share(WireBody<ShareRequest> body, Database database, ServerSettings settings)
    {
        var request = body.Value;
        // Empty text and relative links fail to parse as absolute and are refused before the
        // database is opened.
        if (!Uri.TryCreate(request.link, UriKind.Absolute, out _))
            return Answer.BadRequest($"link must be an absolute URL, got \"{request.link}\"");
        using var db = database.Open();
        if (!SignedIn(db, request.user_id))
            return NotSignedIn(request.user_id);
        var postId = db.Scalar<long>("INSERT INTO social_posts (user_id, link, created_at) VALUES ($user, $link, $now) RETURNING post_id",
            ("$user", request.user_id), ("$link", request.link), ("$now", settings.Clock.UnixNow()));
        // The post id joins the user and the row number, so post 9 of user 25 is "25_9".
        return Answer.Ok(new ShareResult { post_id = $"{request.user_id}_{postId.ToString(CultureInfo.InvariantCulture)}" });
    }

    private static Results<WireOk<PermissionResult>, WireError> Revoke(WireBody<SocialUserRequest> body, Database database)
    {
        using var db = database.Open();
        // The row matches whether or not it was still granted, so revoking twice succeeds both
        // times. Samples have no device and get the 403.
        var affected = db.Execute("UPDATE social_users SET granted = 0 WHERE user_id = $id AND device_id IS NOT NULL", ("$id", body.Value.user_id));
        return affected == 0 ? NotSignedIn(body.Value.user_id) : Answer.Ok(new PermissionResult { success = true });
    }

    private static IResult Picture(string userId, int? width, int? height, Database database, PictureCache pictures)
    {
        using var db = database.Open();
        // Checked before drawing, so unknown ids neither cost a rendering nor take up room in the
        // cache.
        if (db.Scalar<long>("SELECT COUNT(*) FROM social_users WHERE user_id = $id", ("$id", userId)) == 0)
            return Answer.NotFound($"no social user {userId}");
        // An omitted size becomes 125, 4 becomes 8 and 5000 becomes 1024. Clamping before the
        // cache lookup bounds the cost of a picture and lets sizes beyond a limit share one entry.
        var w = Math.Clamp(width ?? 125, 8, 1024);
        var h = Math.Clamp(height ?? 125, 8, 1024);
        return TypedResults.Bytes(pictures.Get(userId, w, h), "image/png");
    }

    /// <summary>Players who logged in on a device and still grant the app its permissions; samples never sign in.</summary>
    private static bool SignedIn(DbConnection db, string userId) =>
        userId.Length > 0 &&
        db.Scalar<long>("SELECT COUNT(*) FROM social_users WHERE user_id = $id AND device_id IS NOT NULL AND granted = 1", ("$id", userId)) > 0;

    /// <summary>
    /// Does not look at the grant, so Profile has to ask SignedIn first; Login may call it directly
    /// because it has just set the grant.
    /// </summary>
    private static SocialProfile? FindProfile(DbConnection db, string userId, string self) =>
        db.Query("SELECT user_id, first_name, last_name, email FROM social_users WHERE user_id = $id", r => ToProfile(r, self),
            ("$id", userId)).FirstOrDefault();

    /// <summary>
    /// Every query read through this must select these four columns. The picture address is built
    /// per request from the server address passed in and is not stored.
    /// </summary>
    private static SocialProfile ToProfile(DbDataReader r, string self) => new()
    {
        user_id = r.Text("user_id"),
        first_name = r.Text("first_name"),
        last_name = r.Text("last_name"),
        email = r.Text("email"),
        picture_url = $"{self}{BackendRoutes.SocialPicture.With("userId", r.Text("user_id"))}?width=125&height=125",
    };

    /// <summary>
    /// Several causes share this answer, so the message names both a missing login and removed
    /// permissions.
    /// </summary>
    private static WireError NotSignedIn(string userId) =>
        new(StatusCodes.Status403Forbidden, $"user {userId} is not signed in on any device or has removed the app's permissions");
}
