namespace QuarnFramework.Engagement;

/// <summary>The analytics SDK as the tracking and remote-configuration services use it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Whether events are collected at all; follows the player's analytics consent.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>One event with its string parameters, in the given order.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);

    void SetUserId(string userId);

    void SetUserProperty(string name, string value);
}
