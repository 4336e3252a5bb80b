/*
 * Carries the ad behaviour as JSON, both for the admin routes and for the row HouseAdSettings
 * stores, and converts to and from HouseAdOptions.
 */
namespace QuarnDevServer.HouseAds;

/// <summary>The network behaviour as "/admin/ads" reads and writes it.</summary>
internal sealed class HouseAdBehaviour
{
    /// <summary>
    /// These starting values match the defaults of HouseAdOptions; change both together.
    /// </summary>
    public double fill_rate = 1;
    public double show_failure_rate;
    public int latency_ms;
    public int rewarded_seconds = 15;
    public int interstitial_close_seconds = 3;
    public bool rewarded_video = true;

    public static HouseAdBehaviour From(HouseAdOptions o) => new()
    {
        fill_rate = o.FillRate, show_failure_rate = o.ShowFailureRate, latency_ms = o.LatencyMs,
        rewarded_seconds = o.RewardedSeconds, interstitial_close_seconds = o.InterstitialCloseSeconds, rewarded_video = o.RewardedVideo,
    };

    /// <summary>
    /// Nothing is range-checked here, so callers run Problem() on the result before using it.
    /// </summary>
    public HouseAdOptions ToOptions() => new()
    {
        FillRate = fill_rate, ShowFailureRate = show_failure_rate, LatencyMs = latency_ms,
        RewardedSeconds = rewarded_seconds, InterstitialCloseSeconds = interstitial_close_seconds, RewardedVideo = rewarded_video,
    };
}
