/*
 * Sets up one global rate limiter that sorts each request into a counting partition. Partition
 * tests the sign-in, then the admin paths, then the claims, and the first match decides; other
 * requests are not limited. Each partition counts in fixed one-minute windows, keyed by address
 * or, for claims, by the session's device. A request over its limit is answered by the OnRejected
 * handler.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace QuarnDevServer.Limits;

/// <summary>ASP.NET Core's rate limiter on the sign-in, the admin paths and the claims: 429 with Retry-After past the limit.</summary>
internal static class DoorLimits
{
    // the service paths as routing sees them: "/inbox/?save" has become "/inbox/save"
    private static readonly string[] claimPaths = ["/inbox/save", "/inbox/multisave", "/inbox/promocode"];

    public static IServiceCollection AddDoorLimits(this IServiceCollection services, RateLimitOptions limits) =>
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => Partition(context, limits));
            options.OnRejected = (rejected, cancellation) =>
            {
                // The wait is rounded up so a client does not return too early: 12.3 seconds
                // becomes 13, and 0.2 becomes 1. Without the metadata it falls back to 60, the
                // full window.
                var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
                var response = rejected.HttpContext.Response;
                response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                response.ContentType = "text/plain; charset=utf-8";
                return new ValueTask(response.WriteAsync($"too many requests; try again in {seconds} s\n", cancellation));
            };
        });

    private static RateLimitPartition<string> Partition(HttpContext context, RateLimitOptions limits)
    {
        var request = context.Request;
        // Requests with no remote address all share the empty one, and so one count per kind of
        // path.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        // Only the POST spends a sign-in permit; loading the login page by GET goes on to the
        // tests below.
        if (HttpMethods.IsPost(request.Method) && request.Path.Equals(Dashboard.DashboardSetup.Prefix + "/login", StringComparison.OrdinalIgnoreCase))
            return PerMinute("sign-in " + address, limits.SignInPerMinute);
        if (request.Path.StartsWithSegments("/admin"))
            return PerMinute("admin " + address, limits.AdminPerMinute);
        // Counting by device keeps players behind one shared address from using up each other's
        // claims.
        if (Array.Exists(claimPaths, p => request.Path.Equals(p, StringComparison.Ordinal)))
            return PerMinute("claims " + Caller(context, address), limits.ClaimsPerMinute);
        return RateLimitPartition.GetNoLimiter("");
    }

    /// <summary>The player a request comes from when its session says so, else its address.</summary>
    private static string Caller(HttpContext context, string address) =>
        context.RequestServices.GetRequiredService<Sessions.PlayerSessions>().Of(context) is { } session ? "device " + session.DeviceId : address;

    /// <summary>
    /// The prefix in the key separates the counts, so admin requests do not use up sign-ins from
    /// the same address. The options are built only when a key has no limiter yet. With QueueLimit
    /// 0 a request over the limit is rejected at once instead of waiting: at 120 permits the 121st
    /// in a window fails. permits must be at least 1, as RateLimitOptions.Problem checks.
    /// </summary>
    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
}
