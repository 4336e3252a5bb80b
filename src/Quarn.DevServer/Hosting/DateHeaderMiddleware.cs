using System.Globalization;

namespace QuarnDevServer.Hosting;

/// <summary>Stamps every answer's "Date" header from the server's clock; the game clock synchronises on it.</summary>
internal sealed class DateHeaderMiddleware(RequestDelegate next, ServerSettings settings)
{
    public Task InvokeAsync(HttpContext context)
    {
        context.Response.OnStarting(static state =>
        {
            var (response, clock) = ((HttpResponse, TimeProvider))state;
            // "R" is exactly "ddd, dd MMM yyyy HH:mm:ss 'GMT'" in the invariant culture.
            response.Headers.Date = clock.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
            return Task.CompletedTask;
        }, (context.Response, settings.Clock));
        return next(context);
    }
}
