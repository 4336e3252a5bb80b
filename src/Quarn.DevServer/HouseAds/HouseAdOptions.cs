namespace QuarnDevServer.HouseAds;

/// <summary>
/// How the house-ad network behaves, so every path of the desktop ad stand-in can be reached: the share of
/// requests that get an ad, the share of served ads that fail while showing, an extra wait before each answer,
/// the length of a rewarded ad, the delay before an interstitial can be closed, and whether rewarded ads carry a
/// video. Settings under "DevServer:Ads:" (FillRate, ShowFailureRate, LatencyMs, RewardedSeconds,
/// InterstitialCloseSeconds, RewardedVideo); changed while running through "/admin/ads".
/// </summary>
public sealed class HouseAdOptions
{
    /// <summary>0 to 1: the chance a creatives request is filled.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>0 to 1: the chance a served creative fails half-way through its showing.</summary>
    public double ShowFailureRate { get; set; }

    /// <summary>Milliseconds every creatives answer is held back.</summary>
    public int LatencyMs { get; set; }

    /// <summary>Seconds a rewarded ad must be watched for its reward.</summary>
    public int RewardedSeconds { get; set; } = 15;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public int InterstitialCloseSeconds { get; set; } = 3;

    /// <summary>
    /// Rewarded ads name one of the test videos (when it is beside the server) and last as long as it plays;
    /// off, they are the animated picture of <see cref="RewardedSeconds"/>.
    /// </summary>
    public bool RewardedVideo { get; set; } = true;

    /// <summary>The first problem with these values, or null when they are usable.</summary>
    public string? Problem() =>
        FillRate is < 0 or > 1 || double.IsNaN(FillRate) ? $"FillRate must be 0 to 1, got {FillRate}"
        : ShowFailureRate is < 0 or > 1 || double.IsNaN(ShowFailureRate) ? $"ShowFailureRate must be 0 to 1, got {ShowFailureRate}"
        : LatencyMs is < 0 or > 600_000 ? $"LatencyMs must be 0 to 600000, got {LatencyMs}"
        : RewardedSeconds is < 1 or > 600 ? $"RewardedSeconds must be 1 to 600, got {RewardedSeconds}"
        : InterstitialCloseSeconds is < 0 or > 600 ? $"InterstitialCloseSeconds must be 0 to 600, got {InterstitialCloseSeconds}"
        : null;

    internal HouseAdOptions Copy() => new()
    {
        FillRate = FillRate, ShowFailureRate = ShowFailureRate, LatencyMs = LatencyMs,
        RewardedSeconds = RewardedSeconds, InterstitialCloseSeconds = InterstitialCloseSeconds, RewardedVideo = RewardedVideo,
    };
}
