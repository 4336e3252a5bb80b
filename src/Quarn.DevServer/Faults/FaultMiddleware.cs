using System.Text;

namespace QuarnDevServer.Faults;

/// <summary>Applies the fault set for a request's path before anything else answers it; admin paths are exempt.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultRegistry registry, ILogger<FaultMiddleware> log)
{
    // Bytes that no JSON reader accepts, so a client sees a body that parses as nothing.
    private static readonly byte[] Garbage = Encoding.UTF8.GetBytes("\u0001<garbage>{\"unterminated\": [1, 2,");

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        // the studio's own tools stay usable while the game's paths are made to fail
        if (request.Path.StartsWithSegments("/admin") || request.Path.StartsWithSegments("/dashboard"))
        {
            await next(context);
            return;
        }
        var fault = registry.Take(request.Path.Value + request.QueryString.Value);
        if (fault == null)
        {
            await next(context);
            return;
        }
        log.LogInformation("injecting fault on {Path}", request.Path.Value + request.QueryString.Value);
        if (fault.delay_ms > 0)
            await Task.Delay(fault.delay_ms, context.RequestAborted);
        if (fault.drop)
        {
            context.Abort();
            return;
        }
        if (fault.garbage)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            await context.Response.Body.WriteAsync(Garbage, context.RequestAborted);
            return;
        }
        if (fault.status > 0)
        {
            context.Response.StatusCode = fault.status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"injected fault: status {fault.status}\n", context.RequestAborted);
            return;
        }
        await next(context);
    }
}
