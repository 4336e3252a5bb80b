/*
 * Keeps the latest answer to two separate consent questions, each in its own table with one row
 * per id. The two game services take a decoded body, refuse an empty id and then insert or
 * overwrite that id's row, so earlier answers are not kept. The admin view looks one id up in both
 * tables and merges what it finds into a single record. Handlers share no state but the database,
 * which each opens for itself and disposes on return.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;
using QuarnFramework.Online;
using QuarnWire.Consent;

namespace QuarnDevServer.Consent;

/// <summary>"/gdpr/": the two consent records, kept per analytics user id and per social-network user id.</summary>
internal static class ConsentEndpoints
{
    public static IEndpointRouteBuilder MapConsent(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.UpdateGDPRAnalytics, Analytics);
        endpoints.MapService(VendrelServiceType.UpdateGDPRFacebook, Facebook);
        endpoints.MapBackendRoute(BackendRoutes.AdminConsent, View);
        return endpoints;
    }

    private static Results<WireOk<UpdateGDPRAnalyticsResponse>, WireError> Analytics(WireBody<UpdateGDPRAnalyticsRequest> body,
        Database database, ServerSettings settings)
    {
        var request = body.Value;
        // Checked before the database is opened: an empty id would work as a key like any other,
        // and devices sending none would overwrite one another's answer in a single row.
        if (request.swrve_id.Length == 0)
            return Answer.BadRequest("swrve_id is empty");
        using var db = database.Open();
        // The conflict clause needs a unique swrve_id. A repeat call replaces all the other
        // columns: enabled with helpshift_id "h1", then disabled with "h2", leaves one row holding
        // disabled, "h2" and the later time.
        db.Execute("INSERT INTO consent_analytics (swrve_id, analytics_enabled, helpshift_id, updated_at) VALUES ($id, $on, $hs, $now) " +
                   "ON CONFLICT (swrve_id) DO UPDATE SET analytics_enabled = excluded.analytics_enabled, " +
                   "helpshift_id = excluded.helpshift_id, updated_at = excluded.updated_at",
            ("$id", request.swrve_id), ("$on", request.analytics_enabled), ("$hs", request.helpshift_id), ("$now", settings.Clock.UnixNow()));
        return Answer.Ok(new UpdateGDPRAnalyticsResponse());
    }

    private static Results<WireOk<UpdateGDPRFacebookResponse>, WireError> Facebook(WireBody<UpdateGDPRFacebookRequest> body,
        Database database, ServerSettings settings)
    {
        var request = body.Value;
        if (request.fb_id.Length == 0)
            return Answer.BadRequest("fb_id is empty");
        using var db = database.Open();
        // Same upsert as for analytics, keyed by fb_id, so a repeated request changes only the
        // flag and the time.
        db.Execute("INSERT INTO consent_facebook (fb_id, facebook_enabled, updated_at) VALUES ($id, $on, $now) " +
                   "ON CONFLICT (fb_id) DO UPDATE SET facebook_enabled = excluded.facebook_enabled, updated_at = excluded.updated_at",
            ("$id", request.fb_id), ("$on", request.facebook_enabled), ("$now", settings.Clock.UnixNow()));
        return Answer.Ok(new UpdateGDPRFacebookResponse());
    }

    /// <summary>
    /// The same id is tried as a swrve_id and as an fb_id, so a match in one table fills only that
    /// half. An id found in neither still gets an OK answer, not an error.
    /// </summary>
    private static WireOk<ConsentView> View(string id, Database database)
    {
        using var db = database.Open();
        var view = new ConsentView { id = id };
        // Runs at most once, since swrve_id is unique. The known flag tells a stored refusal
        // (known true, enabled false) from an id that never answered.
        foreach (var (enabled, helpshift, updated) in db.Query(
                     "SELECT analytics_enabled, helpshift_id, updated_at FROM consent_analytics WHERE swrve_id = $id",
                     r => (r.Bool("analytics_enabled"), r.Text("helpshift_id"), r.Long("updated_at")), ("$id", id)))
        {
            view.analytics_known = true;
            view.analytics_enabled = enabled;
            view.helpshift_id = helpshift;
            view.analytics_updated = WireTime.Format(updated);
        }
        foreach (var (enabled, updated) in db.Query("SELECT facebook_enabled, updated_at FROM consent_facebook WHERE fb_id = $id",
                     r => (r.Bool("facebook_enabled"), r.Long("updated_at")), ("$id", id)))
        {
            view.facebook_known = true;
            view.facebook_enabled = enabled;
            view.facebook_updated = WireTime.Format(updated);
        }
        return Answer.Ok(view);
    }
}
