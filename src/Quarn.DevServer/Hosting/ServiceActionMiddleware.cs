namespace QuarnDevServer.Hosting;

/// <summary>
/// Service paths name their action in the query ("/inbox/?list"), which routing cannot see; this turns
/// "/inbox/?list" into "/inbox/list" before routing.
/// </summary>
internal sealed class ServiceActionMiddleware(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value;
        var query = request.QueryString.Value;
        if (path != null && path.Length > 1 && path.EndsWith('/') && query is { Length: > 1 } && IsAction(query.AsSpan(1)))
        {
            request.Path = new PathString(path + query[1..]);
            request.QueryString = QueryString.Empty;
        }
        return next(context);
    }

    private static bool IsAction(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterLower(c))
                return false;
        }
        return true;
    }
}
