using QuarnDevServer.Content;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Media;

/// <summary>
/// "/media/{file}": the short test videos that the content generator makes (content/media), copied beside the
/// server. Public, as sample media on a web server is; ranges are served so a player can seek.
/// </summary>
internal static class MediaEndpoints
{
    /// <summary>The folder beside the server that holds the media.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "media");

    public static IEndpointRouteBuilder MapMedia(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.Media, Serve);
        return endpoints;
    }

    private static IResult Serve(string file)
    {
        if (!FileNames.IsPlain(file))
            return Answer.BadRequest("file must be a plain file name");
        var path = FileNames.Inside(Root, file);
        if (path == null || !File.Exists(path))
            return Answer.NotFound($"no media {file}");
        string type = Path.GetExtension(file).Equals(".mp4", StringComparison.OrdinalIgnoreCase) ? "video/mp4" : "application/octet-stream";
        return TypedResults.PhysicalFile(path, type, enableRangeProcessing: true);
    }
}
