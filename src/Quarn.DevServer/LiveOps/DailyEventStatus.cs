namespace QuarnDevServer.LiveOps;

/// <summary>The status codes a daily-event report answers in its error member.</summary>
internal static class DailyEventStatus
{
    public const int Recorded = 0;
    public const int Rewarded = 1;
    public const int AlreadyRewarded = 2;
    public const int NotRunning = 3;
}
