/*
 * Serves house ads from the house_ads table, along with their pictures and the admin routes that
 * steer the simulated network. A creatives request reads the behaviour in force, waits, may answer
 * with no fill, and then turns the matching rows into creatives whose links point back to this
 * server. The picture route later gets the id from such a link. Behaviour is read through
 * HouseAdSettings on each request, so an admin change takes effect on the next one. Seed supplies
 * the starting rows and needs the table to exist.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnWire.HouseAds;

namespace QuarnDevServer.HouseAds;

/// <summary>"/ads/": the house ads the desktop ad stand-in shows in place of mediated ads.</summary>
internal static class HouseAdEndpoints
{
    public static IEndpointRouteBuilder MapHouseAds(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.AdCreatives, Creatives);
        endpoints.MapBackendRoute(BackendRoutes.AdminAdsGet, (HouseAdSettings settings) => Answer.Ok(HouseAdBehaviour.From(settings.Current)));
        endpoints.MapBackendRoute(BackendRoutes.AdminAdsSet, SetBehaviour);
        endpoints.MapBackendRoute(BackendRoutes.AdminAdsReset, (HouseAdSettings settings) =>
        {
            // Reset deletes the stored row, so the read after it returns this instance's own
            // settings.
            settings.Reset();
            return Answer.Ok(HouseAdBehaviour.From(settings.Current));
        });
        // Pictures are public, as ad pictures on a CDN are.
        endpoints.MapBackendRoute(BackendRoutes.AdImage, Image);
        return endpoints;
    }

    /// <summary>
    /// Can be run again: an id already present is left as it is, so changing a text here does not
    /// alter rows already in a database. The ids also choose the rewarded video, see VideoOf.
    /// </summary>
    public static void Seed(DbConnection db)
    {
        Add(db, 1, "banner", "Quarn: build your empire", "quarn://openStore", "#3C8DBC");
        Add(db, 2, "banner", "A bag of gems for your empire", "quarn://purchase:tolvikcon", "#F39C12");
        Add(db, 3, "interstitial", "New buildings are here", "quarn://openStore", "#00A65A");
        Add(db, 4, "interstitial", "No more banners, for good", "quarn://purchase:tolviknoncon", "#DD4B39");
        Add(db, 5, "rewarded", "Watch to double your income", "quarn://openStore", "#605CA8");
        Add(db, 6, "rewarded", "A video from the studio", "quarn://openStore", "#D81B60");
    }

    private static Results<WireOk<HouseAdBehaviour>, WireError> SetBehaviour(WireBody<HouseAdBehaviour> body, HouseAdSettings settings)
    {
        // The values are checked before they are stored, because HouseAdSettings passes over a
        // stored row with a problem and falls back to the instance's settings.
        var options = body.Value.ToOptions();
        var problem = options.Problem();
        if (problem != null)
            return Answer.BadRequest(problem);
        settings.Current = options;
        return Answer.Ok(HouseAdBehaviour.From(options));
    }

    private static async Task<Results<WireOk<CreativeList>, WireError>> Creatives(WireBody<CreativeRequest> body, Database database, HouseAdSettings settings, HttpContext context)
    {
        var format = body.Value.format;
        // The match is exact and case-sensitive, so "Banner" is refused.
        if (format is not ("banner" or "interstitial" or "rewarded"))
            return Answer.BadRequest($"format must be banner, interstitial or rewarded, got \"{format}\"");
        // Read once, as each read of Current queries the database; the whole answer then follows
        // one set of values even if an admin changes them meanwhile.
        var behaviour = settings.Current;
        // The wait comes before the fill decision, so empty answers are delayed too. It ends early
        // when the client disconnects.
        if (behaviour.LatencyMs > 0)
            await Task.Delay(behaviour.LatencyMs, context.RequestAborted);
        // no fill is an empty list, as an ad network answers when it has nothing for this request
        if (Random.Shared.NextDouble() >= behaviour.FillRate)
            return Answer.Ok(new CreativeList { creatives = [] });
        // Getting here means the draw was below FillRate. NextDouble gives 0 up to but not
        // including 1, so a rate of 1 always fills and 0 never does.
        var self = ServerAddress.Of(context);
        // Opened after the wait, so a long LatencyMs does not hold this connection.
        using var db = database.Open();
        var creatives = db.Query("SELECT creative_id, format, title, click_url FROM house_ads WHERE format = $format ORDER BY creative_id",
            r =>
            {
                var (width, height) = SizeOf(r.Text("format"));
                var id = r.Int("creative_id");
                // Timing, reward and failure are worked out per request, not stored. Each
                // non-banner creative draws its own failure, so two in one answer can differ.
                return new Creative
                {
                    creative_id = id,
                    format = r.Text("format"),
                    title = r.Text("title"),
                    image_url = $"{self}/ads/image/{id.ToString(CultureInfo.InvariantCulture)}.png",
                    click_url = r.Text("click_url"),
                    width = width,
                    height = height,
                    duration_seconds = format == "rewarded" ? behaviour.RewardedSeconds : 0,
                    close_delay_seconds = format == "interstitial" ? behaviour.InterstitialCloseSeconds : 0,
                    fail_show = format != "banner" && Random.Shared.NextDouble() < behaviour.ShowFailureRate,
                    reward_label = format == "rewarded" ? "coins" : "",
                    reward_amount = format == "rewarded" ? 1 : 0,
                    video_url = format == "rewarded" && behaviour.RewardedVideo ? VideoOf(self, id) : "",
                };
            },
            ("$format", format));
        return Answer.Ok(new CreativeList { creatives = creatives.ToArray() });
    }

    private static IResult Image(int creativeId, Database database)
    {
        using var db = database.Open();
        var found = db.Query("SELECT format, colour FROM house_ads WHERE creative_id = $id", r => (r.Text("format"), r.Text("colour")),
            ("$id", creativeId));
        if (found.Count == 0)
            return Answer.NotFound($"no creative {creativeId}");
        var (format, colour) = found[0];
        // the generator's picture of this creative when there is one (the id is a number: never a path)
        using (var art = typeof(HouseAdEndpoints).Assembly.GetManifestResourceStream($"HouseAds.{creativeId.ToString(CultureInfo.InvariantCulture)}.png"))
        {
            if (art != null)
            {
                // Copied into an array because the resource stream is disposed when this method
                // returns, before the result is written to the response.
                using var bytes = new MemoryStream();
                art.CopyTo(bytes);
                return TypedResults.Bytes(bytes.ToArray(), "image/png");
            }
        }
        // With no embedded picture, one is drawn from the row's colour: "#3C8DBC" becomes the
        // bytes 60, 141 and 188. The size comes from the same SizeOf the creatives answer uses, so
        // the two agree.
        var (width, height) = SizeOf(format);
        var rgb = Convert.FromHexString(colour.TrimStart('#'));
        return TypedResults.Bytes(Png.Frame(width, height, rgb[0], rgb[1], rgb[2]), "image/png");
    }

    // The rewarded creatives take turns with the generator's test videos; none is named when it is not beside the server.
    private static string VideoOf(string self, int creativeId)
    {
        // The remainder picks the file: id 5 gives index 1, test-b.mp4, and id 6 gives index 0,
        // test-a.mp4.
        string file = RewardedVideos[creativeId % RewardedVideos.Length];
        // The disk is checked on each call, so a video added while the server runs is offered from
        // the next request.
        return File.Exists(Path.Combine(Media.MediaEndpoints.Root, file)) ? $"{self}/media/{file}" : "";
    }

    private static readonly string[] RewardedVideos = ["test-a.mp4", "test-b.mp4"];

    /// <summary>
    /// Every format other than "banner" gets the full-screen size.
    /// </summary>
    private static (int Width, int Height) SizeOf(string format) => format == "banner" ? (320, 50) : (320, 480);

    private static void Add(DbConnection db, int id, string format, string title, string click, string colour) =>
        db.Execute("INSERT INTO house_ads (creative_id, format, title, click_url, colour) VALUES ($id, $format, $title, $click, $colour) " +
                   "ON CONFLICT (creative_id) DO NOTHING",
            ("$id", id), ("$format", format), ("$title", title), ("$click", click), ("$colour", colour));
}
