/*
 * Answers with status 200 and the value as JSON text from WireJson; the interface properties
 * expose both without running the result.
 */
namespace QuarnDevServer.Wire;

/// <summary>A 200 answer carrying a record in the shared JSON form.</summary>
internal sealed class WireOk<T>(T value) : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<T>
{
    public T Value { get; } = value;

    object? IValueHttpResult.Value => Value;

    int? IStatusCodeHttpResult.StatusCode => StatusCodes.Status200OK;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        // Status and content type are set before the write, since headers lock once the body
        // starts.
        httpContext.Response.StatusCode = StatusCodes.Status200OK;
        httpContext.Response.ContentType = "application/json; charset=utf-8";
        return httpContext.Response.WriteAsync(WireJson.Write(Value));
    }
}
