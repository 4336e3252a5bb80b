namespace QuarnFramework.Engagement;

/// <summary>
/// The remote-configuration and push-messaging SDK. The fetch and instance-id tasks may complete on any thread;
/// the message and token events are raised on the main thread.
/// </summary>
public interface IRemoteConfigSdk
{
    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    event Action<string>? TokenReceived;

    void SetDeveloperMode(bool enabled);

    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the values; answers already fetched within <paramref name="cacheExpiration"/> are reused.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> reads; false when there was nothing new.</summary>
    bool ActivateFetched();

    /// <summary>The value of <paramref name="key"/> as text: the activated one, else the default, else empty.</summary>
    string GetValue(string key);

    void RequestNotificationPermission();

    Task<string> GetInstanceIdAsync();
}
