using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>Analytics events and user properties to the backend's collector, while collection is on.</summary>
public sealed class DesktopAnalytics(EventCollector collector) : IAnalyticsSdk
{
    /// <summary>
    /// Volatile, so a switch made on one thread is seen by calls on another; calls made while it is
    /// off are dropped, not held back.
    /// </summary>
    private volatile bool collecting = true;

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (collecting)
            collector.Enqueue("analytics", name, ParamsJson.Of(parameters));
    }

    public void SetUserId(string userId)
    {
        if (collecting)
            collector.Enqueue("analytics", "set_user_id", ParamsJson.Of([], ("user_id", userId)));
    }

    public void SetUserProperty(string name, string value)
    {
        if (collecting)
            collector.Enqueue("analytics", "user_property", ParamsJson.Of([], ("name", name), ("value", value)));
    }
}
