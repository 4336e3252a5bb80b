/*
 * Answers the server's time and keeps one preview row for each pair of document_id and version_id.
 * Save inserts or replaces a row and List reads a document's rows back, newest first. Times come
 * from the settings' clock, are stored as Unix numbers and become text through WireTime only in
 * the answers. Each database handler opens its own connection and disposes it on return.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnFramework.Online;
using QuarnDevServer.Hosting;
using QuarnDevServer.Sessions;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.CloudSave;

/// <summary>"/cloudsave/": server time and the preview rows of cloud-save versions.</summary>
internal static class CloudSaveEndpoints
{
    /// <summary>
    /// The two preview services pass the request's document_id on as the player's Social value;
    /// GetTime names no player.
    /// </summary>
    public static IEndpointRouteBuilder MapCloudSave(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapService(VendrelServiceType.GetTime, GetTime);
        endpoints.MapService(VendrelServiceType.GetCloudSaveList, List).ForPlayer<GetCloudSaveListRequest>(r => new(Social: r.document_id));
        endpoints.MapService(VendrelServiceType.UpdateCloudSavePreview, Save).ForPlayer<UpdateCloudSavePreviewRequest>(r => new(Social: r.document_id));
        return endpoints;
    }

    private static WireOk<GetTimeResponse> GetTime(WireBody<NoFields> body, ServerSettings settings)
    {
        // Read once, so the text and the number in the answer describe the same moment.
        var now = settings.Clock.UnixNow();
        return Answer.Ok(new GetTimeResponse { time = WireTime.Format(now), timestamp = now });
    }

    private static WireOk<GetCloudSaveListResponse> List(WireBody<GetCloudSaveListRequest> body, Database database)
    {
        using var db = database.Open();
        // Rows with equal updated_at are ordered by the higher cloudsave_id, which keeps the list
        // stable. A document without rows gives an empty list, not an error.
        var rows = db.Query(
            "SELECT cloudsave_id, document_id, version_id, data, updated_at FROM cloudsave_previews " +
            "WHERE document_id = $document ORDER BY updated_at DESC, cloudsave_id DESC",
            r => new CloudSaveItem
            {
                cloudsave_id = r.Int("cloudsave_id"),
                document_id = r.Text("document_id"),
                version_id = r.Text("version_id"),
                data = r.Text("data"),
                last_update = WireTime.Format(r.Long("updated_at")),
            },
            ("$document", body.Value.document_id));
        return Answer.Ok(new GetCloudSaveListResponse { list = rows });
    }

    /// <summary>
    /// Both ids are required because together they are the key of the row. The data is not checked
    /// and may be empty.
    /// </summary>
    private static Results<WireOk<UpdateCloudSavePreviewResponse>, WireError> Save(
        WireBody<UpdateCloudSavePreviewRequest> body, Database database, ServerSettings settings)
    {
        var request = body.Value;
        if (request.document_id.Length == 0)
            return Answer.BadRequest("document_id is empty");
        if (request.version_id.Length == 0)
            return Answer.BadRequest("version_id is empty");
        using var db = database.Open();
        // A version is registered once; registering it again replaces its preview.
        var affected = db.Execute(
            "INSERT INTO cloudsave_previews (document_id, version_id, data, updated_at) VALUES ($document, $version, $data, $now) " +
            "ON CONFLICT (document_id, version_id) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at",
            ("$document", request.document_id), ("$version", request.version_id), ("$data", request.data),
            ("$now", settings.Clock.UnixNow()));
        // A replaced preview keeps its cloudsave_id but gets a new updated_at, which moves it up
        // in List. One row is affected in either case, so affected_row does not tell a new version
        // from a replaced one.
        return Answer.Ok(new UpdateCloudSavePreviewResponse { affected_row = affected, error = 0, message = "preview saved" });
    }
}
