namespace QuarnFramework.Engagement;

/// <summary>The crash reporter. Every member may be called from any thread.</summary>
public interface ICrashReportSdk
{
    void SetCrashlyticsCollectionEnabled(bool enabled);

    void SetUserId(string userId);

    /// <summary>A line of context that goes out with the next report.</summary>
    void Log(string message);

    /// <summary>Reports a caught exception as non-fatal.</summary>
    void LogException(Exception exception);
}
