/*
 * Stands in for all six SDKs with one object that records calls and never reaches a network.
 * Events from analytics, attribution and social share one list and are told apart by channel,
 * while simpler calls are kept as text lines in Calls. Two flows wait for the test: CompleteFetch
 * ends the remote fetch, and Answer ends the social action in flight. Remote values become
 * readable through GetValue only once ActivateFetched has copied them.
 */
using QuarnEngine;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement.Support;

/// <summary>
/// SDKs that keep what they were told, so the services' channels, names, payloads and switches can be read back.
/// The remote fetch and the social answers are completed by the test.
/// </summary>
public sealed class RecordingSdks : IAnalyticsSdk, ICrashReportSdk, IAttributionSdk, ISupportDeskSdk, IRemoteConfigSdk, ISocialNetworkSdk
{
    /// <summary>
    /// Guards the event, crash and crash-line lists, which are read only as copies taken under the
    /// lock.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<SentEvent> events = [];
    private readonly List<string> crashLines = [];
    private readonly List<Exception> crashes = [];

    /// <summary>
    /// Each slot holds this same instance, so whatever a service uses, the calls end up in one
    /// recorder.
    /// </summary>
    public EngagementSdks Platform => new()
    {
        Analytics = this, CrashReport = this, Attribution = this, SupportDesk = this, RemoteConfig = this, Social = this,
    };

    /// <summary>
    /// Returns a copy, so a test can go through it while other threads still add events.
    /// </summary>
    public IReadOnlyList<SentEvent> Events { get { lock (gate) return events.ToList(); } }
    public IReadOnlyList<Exception> Crashes { get { lock (gate) return crashes.ToList(); } }
    public IReadOnlyList<string> CrashLines { get { lock (gate) return crashLines.ToList(); } }
    public Dictionary<string, string> UserProperties { get; } = [];
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Null means the switch was never set, which differs from being set to false. The same holds
    /// for the two below.
    /// </summary>
    public bool? AnalyticsCollection { get; private set; }
    public bool? CrashCollection { get; private set; }
    public bool? DeviceTrackingDisabled { get; private set; }
    public string AppsFlyerId { get; set; } = "";

    /// <summary>
    /// Filters a copy taken at the time of the call, so events added later need a new call. The
    /// channel has to match exactly.
    /// </summary>
    public IEnumerable<SentEvent> On(string channel) => Events.Where(e => e.Channel == channel);

    /// <summary>
    /// Forgets events only; Calls, Queries, Screens and the crash records stay.
    /// </summary>
    public void Clear()
    {
        lock (gate)
            events.Clear();
    }

    private void Add(SentEvent e)
    {
        lock (gate)
            events.Add(e);
    }

    // analytics
    public void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsCollection = enabled;
    /// <summary>
    /// Copies the parameters, so a caller that reuses its list cannot change what was recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Add(new("analytics", name, parameters.ToList()));
    /// <summary>
    /// Analytics and crash reporting both declare SetUserId, so each is implemented explicitly and
    /// its prefix shows which one was called.
    /// </summary>
    void IAnalyticsSdk.SetUserId(string userId) => Calls.Add("analytics.user " + userId);
    public void SetUserProperty(string name, string value) => UserProperties[name] = value;

    // crash
    public void SetCrashlyticsCollectionEnabled(bool enabled) => CrashCollection = enabled;
    void ICrashReportSdk.SetUserId(string userId) => Calls.Add("crash.user " + userId);
    public void Log(string message) { lock (gate) crashLines.Add(message); }
    public void LogException(Exception exception) { lock (gate) crashes.Add(exception); }

    // attribution
    public void SetDeviceTrackingDisabled(bool disabled) => DeviceTrackingDisabled = disabled;
    public void SetIsDebug(bool debug) { }
    public void SetAppId(string appId) { }
    public void InitSdk(string devKey) => Calls.Add("attribution.init");
    public void GetConversionData(string objectName) => Calls.Add("attribution.conversion " + objectName);
    public void SetCustomerUserId(string userId) => Calls.Add("attribution.user " + userId);
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) => Add(new("attribution", eventName, eventValues.ToList()));
    public string GetAppsFlyerId() => AppsFlyerId;
    public void UpdateServerUninstallToken(string token) => Calls.Add("attribution.token " + token);

    // support desk
    public List<(string Screen, IReadOnlyDictionary<string, object> Config)> Screens { get; } = [];
    public void Install(string apiKey, string domainName, string appId, IReadOnlyDictionary<string, object> config) => Calls.Add("support.install");
    public void RegisterDelegates() { }
    public void Login(string identifier, string name, string email) => Calls.Add("support.login " + identifier);
    public void RegisterPushToken(string pushToken) => Calls.Add("support.token " + pushToken);
    /// <summary>
    /// Keeps the caller's dictionary itself, so later changes to it show up in the record.
    /// </summary>
    public void UpdateMetaData(IReadOnlyDictionary<string, object> config) => Screens.Add(("metadata", config));
    public void ShowFAQs(IReadOnlyDictionary<string, object> config) => Screens.Add(("faqs", config));
    public void ShowConversation(IReadOnlyDictionary<string, object> config) => Screens.Add(("conversation", config));

    // remote configuration and messaging
    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;
    public event Action<string>? TokenReceived;
    public IReadOnlyDictionary<string, object> Defaults { get; private set; } = new Dictionary<string, object>();
    public Dictionary<string, string> Remote { get; } = [];
    /// <summary>
    /// Code awaiting the fetch is queued and does not run inside SetResult, so completion cannot
    /// continue on the test's own stack.
    /// </summary>
    public TaskCompletionSource Fetch { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public RemoteFetchStatus LastFetchStatus { get; set; } = RemoteFetchStatus.Pending;
    public TimeSpan? CacheExpirationAsked { get; private set; }
    /// <summary>
    /// Empty until the first activation, so until then GetValue answers from the defaults.
    /// </summary>
    private Dictionary<string, string> active = [];
    public void SetDeveloperMode(bool enabled) { }
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Defaults = defaults;
    /// <summary>
    /// The same task is returned on each call and stays open until CompleteFetch.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        CacheExpirationAsked = cacheExpiration;
        return Fetch.Task;
    }
    public int? ActivatedOnThread { get; private set; }
    public bool ActivateFetched()
    {
        // Lets a test check that activation took place on the game's thread although the fetch
        // completed on another.
        ActivatedOnThread = Environment.CurrentManagedThreadId;
        // A copy: changing Remote afterwards has no effect until the next activation.
        active = new Dictionary<string, string>(Remote);
        return true;
    }
    /// <summary>
    /// Looks in the activated values first, then in the defaults, and gives an empty text if
    /// neither has the key or the default is null. With only adsConfig in Remote, iapConfigs still
    /// comes from the defaults.
    /// </summary>
    public string GetValue(string key) =>
        active.TryGetValue(key, out var value) ? value : Defaults.TryGetValue(key, out var fallback) ? fallback?.ToString() ?? "" : "";
    public void RequestNotificationPermission() => Calls.Add("push.permission");
    /// <summary>
    /// Already completed when returned; any delay before the id is visible comes from the caller.
    /// </summary>
    public Task<string> GetInstanceIdAsync() => Task.FromResult("instance-1");
    public void Push(IReadOnlyDictionary<string, string> data) => MessageReceived?.Invoke(data);
    public void Token(string token) => TokenReceived?.Invoke(token);

    /// <summary>Completes the fetch as the SDK would, from a pool thread.</summary>
    public void CompleteFetch(RemoteFetchStatus status)
    {
        // Set before the task completes, because the waiting code may read the status as soon as
        // it resumes.
        LastFetchStatus = status;
        // Throws if the task is already completed, so a fetch can be completed once per recorder.
        Fetch.SetResult();
    }

    // social network
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public string AccessTokenUserId { get; set; } = "";
    /// <summary>
    /// One slot shared by login, app request and feed share; a new action replaces one not yet
    /// answered.
    /// </summary>
    public Action<SocialResult>? Pending { get; private set; }
    public List<(string Query, SocialHttpMethod Method, Action<SocialGraphResult> Callback)> Queries { get; } = [];
    public IReadOnlyList<string> LoginPermissions { get; private set; } = [];
    public Action? InitCallback { get; private set; }
    /// <summary>
    /// Only keeps the callback. The SDK counts as started once the test sets IsInitialized and
    /// invokes it.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame) => InitCallback = onInitComplete;
    public void ActivateApp() => Calls.Add("social.activate");
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        LoginPermissions = permissions;
        Pending = callback;
    }
    public void LogOut() => IsLoggedIn = false;
    public void AppRequest(string message, Action<SocialResult> callback) => Pending = callback;
    public void FeedShare(string link, Action<SocialResult> callback) => Pending = callback;
    /// <summary>
    /// Queries do not use the Pending slot, so several can be open at once; the test calls each
    /// stored callback itself.
    /// </summary>
    public void Api(string query, SocialHttpMethod method, Action<SocialGraphResult> callback) => Queries.Add((query, method, callback));
    /// <summary>
    /// Values are turned into text and null becomes an empty text, so the record has the same form
    /// as on the other channels.
    /// </summary>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        Add(new("social", eventName, parameters.Select(p => new KeyValuePair<string, string>(p.Key, p.Value?.ToString() ?? "")).ToList(), valueToSum));
    /// <summary>
    /// The currency takes the place of the event name and the price that of the value; the product
    /// is found among the parameters.
    /// </summary>
    public void LogPurchase(float price, string currency, IReadOnlyDictionary<string, object> parameters) =>
        Add(new("social.purchase", currency, parameters.Select(p => new KeyValuePair<string, string>(p.Key, p.Value?.ToString() ?? "")).ToList(), price));

    /// <summary>Answers the action in flight.</summary>
    public void Answer(SocialResult result)
    {
        // Fails loudly when nothing was started, so a test cannot pass by answering a request that
        // was never made.
        var callback = Pending ?? throw new InvalidOperationException("no social action in flight");
        // Cleared before the callback runs; otherwise an action started inside the callback would
        // be wiped out here.
        Pending = null;
        callback(result);
    }
}
