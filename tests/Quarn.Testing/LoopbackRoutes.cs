/*
 * Answers a request with the first added route whose method and path segments both fit, or with
 * Fallback when none does. Add splits a pattern into segments once; Answer splits the request path
 * the same way, and Match compares the two and collects the captured values. The lock guards only
 * the list, so routes can be added while requests are running.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace QuarnTesting;

/// <summary>The route table of a <see cref="LoopbackServer"/>: patterns of literal and "{name}" or "{name:int}" segments.</summary>
internal sealed class LoopbackRoutes
{
    private readonly Lock gate = new();
    private readonly List<Route> routes = [];

    public Func<HttpContext, Task> Fallback { get; set; } = context =>
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    };

    public void Add(string pattern, string? method, Func<HttpContext, RouteArgs, Task> answer)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        ArgumentNullException.ThrowIfNull(answer);
        if (!pattern.StartsWith('/'))
            throw new ArgumentException($"a route starts with '/', got '{pattern}'", nameof(pattern));
        // Empty pieces are dropped, so "/a//b/" equals "/a/b", and "/" has no segments and fits
        // only the root.
        var route = new Route(pattern, pattern.Split('/', StringSplitOptions.RemoveEmptyEntries), method, answer);
        lock (gate)
        {
            // Adding the same pattern and method again replaces the route and moves it last,
            // behind any that overlap it.
            routes.RemoveAll(r => r.Pattern == pattern && string.Equals(r.Method, method, StringComparison.OrdinalIgnoreCase));
            routes.Add(route);
        }
    }

    public Task Answer(HttpContext context)
    {
        var path = (context.Request.Path.Value ?? "/").Split('/', StringSplitOptions.RemoveEmptyEntries);
        Route[] all;
        // The copy lets the answer run outside the lock; a route added meanwhile counts from the
        // next request.
        lock (gate)
            all = [.. routes];
        foreach (var route in all)
        {
            if (route.Method != null && !string.Equals(route.Method, context.Request.Method, StringComparison.OrdinalIgnoreCase))
                continue;
            var args = Match(route.Segments, path);
            if (args != null)
                return route.Answer(context, args);
        }
        return Fallback(context);
    }

    private static RouteArgs? Match(string[] pattern, string[] path)
    {
        if (pattern.Length != path.Length)
            return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pattern.Length; i++)
        {
            var part = pattern[i];
            if (part.StartsWith('{') && part.EndsWith('}'))
            {
                var name = part[1..^1];
                // Unescaping follows the split, so an escaped slash stays inside its segment.
                var segment = Uri.UnescapeDataString(path[i]);
                if (name.EndsWith(":int", StringComparison.Ordinal))
                {
                    // Cuts the four characters of ":int": "id:int" becomes "id". The value stays
                    // text, and one that overflows int does not match.
                    name = name[..^4];
                    if (!int.TryParse(segment, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        return null;
                }
                values[name] = segment;
            }
            else if (!string.Equals(part, path[i], StringComparison.Ordinal))
            {
                return null;
            }
        }
        return new RouteArgs(values);
    }

    private sealed record Route(string Pattern, string[] Segments, string? Method, Func<HttpContext, RouteArgs, Task> Answer);
}
