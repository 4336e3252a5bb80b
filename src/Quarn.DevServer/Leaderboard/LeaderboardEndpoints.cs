/*
 * Keeps one row per facebook_id with that player's best score and answers ranked boards from it.
 * Save upserts a score and reads the row back, so the answer shows what is kept rather than what
 * was sent. List builds the global, region and friend boards with the same order and limit, and
 * Top gives other code the global board alone. Rows runs each select, and numbers the result by
 * position, so a select for a board must bring its own ORDER BY.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using System.Data.Common;
using QuarnFramework.Online;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Leaderboard;

/// <summary>"/leaderboard/": best scores by world, by country and among the player's social-network friends.</summary>
internal static class LeaderboardEndpoints
{
    /// <summary>
    /// Rows reads each of these columns by name, so a select passed to it must return them all.
    /// </summary>
    private const string Columns = "facebook_id, world, country, score, display_name, updated_at";

    public static IEndpointRouteBuilder MapLeaderboard(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.GetLeaderboard, List);
        endpoints.MapService(VendrelServiceType.UpdateLeaderboard, Save).ForPlayer<UpdateLeaderboardRequest>(r => new(Social: r.facebook_id));
        return endpoints;
    }

    private static Results<WireOk<GetLeaderboardResponse>, WireError> List(WireBody<GetLeaderboardRequest> body, Database database)
    {
        var request = body.Value;
        // This also keeps negative values out of the query, where SQLite would take them as no
        // limit at all.
        if (request.limit < 1)
            return Answer.BadRequest($"limit must be at least 1, got {request.limit}");
        using var db = database.Open();
        // On equal scores the player who reached the score earlier ranks higher: 500 set at time
        // 10 stands above 500 set at time 20. The id settles what is still tied, so the order
        // stays the same between requests.
        var order = " ORDER BY score DESC, updated_at ASC, facebook_id ASC LIMIT $limit";
        var global = Rows(db, $"SELECT {Columns} FROM leaderboard" + order, ("$limit", request.limit));
        // Without a country the region board is empty rather than a board of players with no
        // country. Both sides are upper-cased, so "id" finds rows stored as "ID".
        var region = request.country.Length == 0
            ? []
            : Rows(db, $"SELECT {Columns} FROM leaderboard WHERE upper(country) = upper($country)" + order,
                ("$country", request.country), ("$limit", request.limit));
        // The player's own row is matched directly, so it competes for a place on this board even
        // with no friends recorded. The limit counts the player and the friends together.
        var friends = request.facebook_id.Length == 0
            ? []
            : Rows(db, $"SELECT {Columns} FROM leaderboard WHERE facebook_id = $me OR facebook_id IN " +
                       "(SELECT friend_id FROM social_friends WHERE user_id = $me)" + order,
                ("$me", request.facebook_id), ("$limit", request.limit));
        return Answer.Ok(new GetLeaderboardResponse
        {
            facebook_id = request.facebook_id,
            country = request.country,
            limit = request.limit,
            global = global,
            region = region,
            friend = friends,
        });
    }

    private static Results<WireOk<UpdateLeaderboardResponse>, WireError> Save(WireBody<UpdateLeaderboardRequest> body,
        Database database, ServerSettings settings)
    {
        var request = body.Value;
        if (request.facebook_id.Length == 0)
            return Answer.BadRequest("facebook_id is empty");
        // A NaN has no place in the score order, and a stored positive infinity could never be
        // beaten by a later score.
        if (!double.IsFinite(request.score))
            return Answer.BadRequest($"score must be a finite number, got {request.score}");
        // Only a strictly higher score replaces score and updated_at, so sending the same score
        // again keeps the earlier time and with it the place among ties. With 900 kept, a report
        // of 700 leaves score and time alone but can still change name and country. The SET
        // expressions see the row as it was before the update, so their order does not matter.
        using var db = database.Open();
        // The board keeps each player's best score; a name or country sent empty keeps the one known.
        var affected = db.Execute(
            "INSERT INTO leaderboard (facebook_id, country, score, display_name, updated_at) VALUES ($fb, $country, $score, $name, $now) " +
            "ON CONFLICT (facebook_id) DO UPDATE SET " +
            "updated_at = CASE WHEN excluded.score > leaderboard.score THEN excluded.updated_at ELSE leaderboard.updated_at END, " +
            "score = CASE WHEN excluded.score > leaderboard.score THEN excluded.score ELSE leaderboard.score END, " +
            "display_name = CASE WHEN excluded.display_name <> '' THEN excluded.display_name ELSE leaderboard.display_name END, " +
            "country = CASE WHEN excluded.country <> '' THEN excluded.country ELSE leaderboard.country END",
            ("$fb", request.facebook_id), ("$country", request.country.ToUpperInvariant()), ("$score", request.score),
            ("$name", request.display_name), ("$now", settings.Clock.UnixNow()));
        // The upsert has just inserted or updated this id, which is why the first row is taken
        // without a check for an empty list.
        var kept = Rows(db, $"SELECT {Columns} FROM leaderboard WHERE facebook_id = $fb", ("$fb", request.facebook_id))[0];
        // An equal score counts as saved, because only a strictly better kept score changes the
        // message. affected_row counts the row touched by the upsert, so it does not tell whether
        // the score improved.
        return Answer.Ok(new UpdateLeaderboardResponse
        {
            facebook_id = kept.facebook_id,
            country = kept.country,
            score = kept.score,
            display_name = kept.display_name,
            affected_row = affected,
            message = kept.score > request.score ? "a better score is already kept" : "score saved",
        });
    }

    /// <summary>The best <paramref name="limit"/> players of everyone, as the global board ranks them.</summary>
    internal static List<LeaderboardItem> Top(Database database, int limit)
    {
        // The ordering repeats the one in List; change both together, or the two global boards
        // will rank ties differently.
        using var db = database.Open();
        return Rows(db, $"SELECT {Columns} FROM leaderboard ORDER BY score DESC, updated_at ASC, facebook_id ASC LIMIT $limit", ("$limit", limit));
    }

    private static List<LeaderboardItem> Rows(DbConnection db, string sql, params (string, object?)[] parameters)
    {
        var rows = db.Query(sql, r => new LeaderboardItem
        {
            facebook_id = r.Text("facebook_id"),
            world = r.Int("world"),
            country = r.Text("country"),
            score = r.Double("score"),
            display_name = r.Text("display_name"),
            last_update = WireTime.Format(r.Long("updated_at")),
        }, parameters);
        // The rank is the place within this result, starting at 1, so a player can be 1 on the
        // friend board and 40 on the global one. Tied scores still get different ranks.
        for (var i = 0; i < rows.Count; i++)
            rows[i].ranking = i + 1;
        return rows;
    }
}
