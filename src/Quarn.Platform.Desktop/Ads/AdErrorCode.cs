namespace QuarnPlatform.Desktop.Ads;

/// <summary>The desktop ad network's error codes, as the mediation reports them.</summary>
public static class AdErrorCode
{
    /// <summary>The backend had no ad for the request.</summary>
    public const int NoFill = 204;

    /// <summary>The backend could not be reached or did not answer in time.</summary>
    public const int NetworkError = -1009;

    /// <summary>The backend's answer or the creative's picture could not be read.</summary>
    public const int BadAnswer = -1001;

    /// <summary>Show was asked with no ad loaded.</summary>
    public const int NoAdLoaded = -24;

    /// <summary>Another full-screen ad is showing.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>The creative broke while it was showing.</summary>
    public const int PlaybackFailed = -5001;
}
