namespace QuarnDevServer.Limits;

/// <summary>
/// How many requests a minute each caller gets on the paths worth guessing at: the dashboard's sign-in and the
/// admin paths (per address), and the claims of inbox gifts and promo codes (per player, else per address).
/// Settings under "DevServer:RateLimits:"; each instance counts its own.
/// </summary>
public sealed class RateLimitOptions
{
    /// <summary>Dashboard sign-ins a minute from one address.</summary>
    public int SignInPerMinute { get; set; } = 10;

    /// <summary>Requests to "/admin/*" a minute from one address.</summary>
    public int AdminPerMinute { get; set; } = 600;

    /// <summary>Inbox actions and promo-code claims a minute from one player.</summary>
    public int ClaimsPerMinute { get; set; } = 120;

    /// <summary>The first problem with these values, or null when they are usable.</summary>
    public string? Problem() =>
        SignInPerMinute < 1 ? $"SignInPerMinute must be at least 1, got {SignInPerMinute}"
        : AdminPerMinute < 1 ? $"AdminPerMinute must be at least 1, got {AdminPerMinute}"
        : ClaimsPerMinute < 1 ? $"ClaimsPerMinute must be at least 1, got {ClaimsPerMinute}"
        : null;

    public RateLimitOptions Copy() => (RateLimitOptions)MemberwiseClone();
}
