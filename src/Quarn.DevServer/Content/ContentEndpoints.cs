using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Content;

/// <summary>
/// The content server: "android/live/&lt;version&gt;/" with the header "onlineAssets.txt" and the files it lists,
/// from the content root. Public, as a content server is: the app fetches content without the key.
/// </summary>
internal static class ContentEndpoints
{
    public const string HeaderFileName = "onlineAssets.txt";

    public static IEndpointRouteBuilder MapContent(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.ContentFile, Serve);
        return endpoints;
    }

    private static IResult Serve(string version, string file, HttpContext context, ServerSettings settings, ILoggerFactory logs)
    {
        if (!FileNames.IsPlain(version) || !FileNames.IsPlain(file))
            return Answer.BadRequest("version and file must be plain file names");
        var log = logs.CreateLogger("Quarn.DevServer.Content");
        if (settings.ContentRoot == null || !Directory.Exists(settings.ContentRoot))
        {
            log.LogWarning("no content to serve: the content root {Root} does not exist; build the content or set DevServer:ContentRoot",
                settings.ContentRoot ?? "artifacts/content/server");
            return Answer.NotFound("no content root");
        }
        var path = FileNames.Inside(settings.ContentRoot, "android", "live", version, file);
        if (path == null || !File.Exists(path))
            return Answer.NotFound($"no {file} for version {version}");
        if (file == HeaderFileName)
            return Header(path, $"{ServerAddress.Of(context)}/android/live/{version}/", log);
        return TypedResults.PhysicalFile(path, "application/octet-stream");
    }

    /// <summary>
    /// The header with its folder address pointing at this server, since the content builder cannot know the
    /// address (or free port) the server will have. Sizes and everything else pass unchanged.
    /// </summary>
    private static ContentHttpResult Header(string path, string folderUrl, ILogger log)
    {
        var text = File.ReadAllText(path);
        try
        {
            if (JsonNode.Parse(text) is JsonObject header)
            {
                header["url"] = folderUrl;
                text = header.ToJsonString();
            }
        }
        catch (JsonException e)
        {
            log.LogWarning("{Path} is not a JSON header ({Reason}); serving it unchanged", path, e.Message);
        }
        return TypedResults.Text(text, "text/plain");
    }
}
