/*
 * Carries a refusal as a value that handlers and filters return, or middleware executes, and
 * writes it as plain text under its status code.
 */
namespace QuarnDevServer.Wire;

/// <summary>A 4xx answer with a one-line plain-text reason.</summary>
internal sealed class WireError(int statusCode, string reason) : IResult, IStatusCodeHttpResult
{
    public int StatusCode { get; } = statusCode;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    public string Reason { get; } = OneLine(reason);

    public static WireError BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);

    public static WireError NotFound(string reason) => new(StatusCodes.Status404NotFound, reason);

    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.StatusCode = StatusCode;
        httpContext.Response.ContentType = "text/plain; charset=utf-8";
        return httpContext.Response.WriteAsync(Reason + "\n");
    }

    /// <summary>
    /// Reasons can quote exception messages, so each line break becomes a space: "a\r\nb" turns
    /// into "a b".
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
