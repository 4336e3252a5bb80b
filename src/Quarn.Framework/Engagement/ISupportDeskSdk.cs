namespace QuarnFramework.Engagement;

/// <summary>The support desk: questions and answers, conversations with the studio, and the game's metadata.</summary>
public interface ISupportDeskSdk
{
    void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config);

    void RegisterDelegates();

    void Login(string identifier, string name, string email);

    void RegisterPushToken(string pushToken);

    /// <summary>Takes <paramref name="config"/>'s metadata and custom issue fields for what the player sends next.</summary>
    void UpdateMetaData(IReadOnlyDictionary<string, object> config);

    void ShowFAQs(IReadOnlyDictionary<string, object> config);

    void ShowConversation(IReadOnlyDictionary<string, object> config);
}
