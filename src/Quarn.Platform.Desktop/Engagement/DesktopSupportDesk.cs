using QuarnEngine;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>The support desk: its screens in the window, and the game's metadata with each conversation.</summary>
public sealed class DesktopSupportDesk(SupportScreen screen, EventCollector collector) : ISupportDeskSdk
{
    private IReadOnlyDictionary<string, object> metadata = new Dictionary<string, object>();

    /// <summary>The screen the desk opens.</summary>
    public SupportScreen Screen => screen;

    /// <summary>The configuration of the last metadata update.</summary>
    public IReadOnlyDictionary<string, object> LastMetadata => metadata;

    // The key, domain and app id identify the studio to the real desk; the stand-in talks to the backend instead.
    public void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config)
    {
    }

    public void RegisterDelegates()
    {
    }

    public void Login(string identifier, string name, string email) =>
        collector.Enqueue("support", "login", ParamsJson.Of([], ("identifier", identifier)));

    public void RegisterPushToken(string pushToken) =>
        collector.Enqueue("support", "push_token", ParamsJson.Of([], ("token_set", pushToken.Length > 0 ? "yes" : "no")));

    public void UpdateMetaData(IReadOnlyDictionary<string, object> config)
    {
        metadata = config ?? new Dictionary<string, object>();
        Log.Info("Support metadata updated");
    }

    public void ShowFAQs(IReadOnlyDictionary<string, object> config) => screen.ShowFaqs(config ?? metadata);

    public void ShowConversation(IReadOnlyDictionary<string, object> config) => screen.ShowConversation(config ?? metadata);
}
