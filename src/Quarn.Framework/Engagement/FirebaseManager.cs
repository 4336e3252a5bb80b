using QuarnEngine;

namespace QuarnFramework.Engagement;

/// <summary>
/// The remote-configuration and push-messaging service: registers defaults, fetches and activates the remote
/// values, keeps the push token and instance id, and hands every push message with data to the notification
/// service. Reached as <c>Quarn.Firebase</c>. The fetch and instance-id completions may run on another thread;
/// they only store a flag or a string.
/// </summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    /// <summary>How long fetched values are reused before the service asks again.</summary>
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromSeconds(3600);

    public Action? onInAppMessageShown;
    public Action? onInAppMessageDismissed;
    public Action<string>? onInAppMessageActionPressed;
    public bool initialized;
    private bool onlineConfigRetrieved;
    // Set by the fetch's completion, on whatever thread it finishes; the main loop activates the values.
    private volatile bool fetchSucceeded;
    public string deviceToken = "";
    private volatile string instanceID = "null";
    private IRemoteConfigSdk? sdk;
    private EngagementSdks sdks = new();

    /// <summary>Registers <paramref name="defaultConfig"/> and starts the fetch and the instance-id request.</summary>
    public void Init(IReadOnlyDictionary<string, object> defaultConfig)
    {
        ArgumentNullException.ThrowIfNull(defaultConfig);
        onlineConfigRetrieved = false;
        fetchSucceeded = false;
        deviceToken = "";
        instanceID = "null";
        if (sdk != null)
        {
            sdk.MessageReceived -= OnMessageReceived;
            sdk.TokenReceived -= OnTokenReceived;
        }
        sdks = PlatformServices.Current.Engagement ?? new EngagementSdks();
        sdk = sdks.RemoteConfig;
        if (sdk == null)
        {
            Quarn.Log(QuarnLogType.MgrFirebase, "No remote-configuration SDK on this platform; the defaults stay");
            initialized = true;
            return;
        }
        sdk.MessageReceived += OnMessageReceived;
        sdk.TokenReceived += OnTokenReceived;
        sdk.SetDeveloperMode(false);
        sdk.SetDefaults(defaultConfig);
        _ = sdk.FetchAsync(CacheExpiration).ContinueWith(OnOnlineConfigFinished, TaskScheduler.Default);
        _ = sdk.GetInstanceIdAsync().ContinueWith(OnInstanceIDReceived, TaskScheduler.Default);
        initialized = true;
    }

    public string GetDeviceToken() => deviceToken;

    public string GetInstanceID() => instanceID;

    /// <summary>The device's unique id, or "null" without one.</summary>
    public string GetUserID()
    {
        string id = Device.UniqueId;
        return string.IsNullOrEmpty(id) ? "null" : id;
    }

    /// <summary>Asks for the notification permission; the answer is not awaited.</summary>
    public void RequestPushNotifPermission() => sdk?.RequestNotificationPermission();

    /// <summary>
    /// Whether the fetched values are in. The first call on the main loop after a successful fetch activates them,
    /// so the SDK's values never change under a reader on another thread.
    /// </summary>
    public bool IsOnlineConfigRetrieved()
    {
        if (!onlineConfigRetrieved && fetchSucceeded && sdk != null)
        {
            sdk.ActivateFetched();
            onlineConfigRetrieved = true;
        }
        return onlineConfigRetrieved;
    }

    /// <summary>One analytics user property per entry.</summary>
    public void UserUpdate(IReadOnlyDictionary<string, string> attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        var analytics = sdks.Analytics;
        if (analytics == null)
            return;
        foreach (var (key, value) in attributes)
            analytics.SetUserProperty(key, value);
    }

    /// <summary>The remote value of <paramref name="key"/> as text; the registered default when nothing was fetched.</summary>
    public string LoadOnlineResources(string key) => sdk?.GetValue(key) ?? "";

    /// <summary>Keeps the three in-app-message handlers; no in-app-message provider is connected.</summary>
    public void RequestIAM(string eventTrigger, IReadOnlyDictionary<string, object> payload, Action? inOnShown, Action? inOnDismissed,
        Action<string>? inOnActionPressed)
    {
        onInAppMessageShown = inOnShown;
        onInAppMessageDismissed = inOnDismissed;
        onInAppMessageActionPressed = inOnActionPressed;
    }

    /// <summary>A push message: its data map, when it has one, goes to the notification service.</summary>
    public void OnMessageReceived(IReadOnlyDictionary<string, string>? data)
    {
        if (data == null)
            return;
        NotificationManager.Instance.ProcessPushNotif(data);
    }

    public void OnTokenReceived(string token) => deviceToken = token ?? "";

    // Runs on whatever thread finished the fetch: it only sets the flag.
    private void OnOnlineConfigFinished(Task fetch)
    {
        var current = sdk;
        if (current == null || fetch.IsFaulted || fetch.IsCanceled)
            return;
        if (current.LastFetchStatus == RemoteFetchStatus.Success)
            fetchSucceeded = true;
    }

    private void OnInstanceIDReceived(Task<string> task)
    {
        if (task.IsCanceled || task.IsFaulted || !task.IsCompleted)
            return;
        // the task has completed (checked above): reading its result does not block
#pragma warning disable RS0030
        instanceID = task.GetAwaiter().GetResult() ?? "null";
#pragma warning restore RS0030
    }
}
