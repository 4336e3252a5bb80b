namespace QuarnFramework.Engagement;

/// <summary>The social-network SDK: login, invitations, feed share, graph queries and app events.</summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's id; empty when logged out.</summary>
    string AccessTokenUserId { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> follows on the main thread.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    void LogOut();

    void AppRequest(string message, Action<SocialResult> callback);

    void FeedShare(string link, Action<SocialResult> callback);

    void Api(string query, SocialHttpMethod method, Action<SocialGraphResult> callback);

    /// <summary>An app event; <paramref name="valueToSum"/> null when it carries none.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters);

    void LogPurchase(float price, string currency, IReadOnlyDictionary<string, object> parameters);
}
