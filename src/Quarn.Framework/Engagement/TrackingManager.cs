using QuarnEngine.UI;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Config;
using QuarnFramework.Monetization;

namespace QuarnFramework.Engagement;

/// <summary>
/// The one owner of the analytics, crash-report, attribution, social-event and support-desk SDKs: starts them
/// with the player's consent, forwards events while the app's tracking switch is on, hands engine errors to the
/// crash reporter and the last exception to the support desk, and reports the install's campaign.
/// Reached as <c>Quarn.Tracking</c>; main thread except <see cref="ErrorHandler"/>.
/// </summary>
public class TrackingManager : Singleton<TrackingManager>
{
    public Action<string>? onReceivedConversionData;
    public Dictionary<string, object> helpshiftConfigMap = [];
    public Dictionary<string, string[]> helpshiftCustomIssueFields = [];
    public ISupportDeskSdk? helpshift;
    public bool initialized;

    // The log handler runs on any thread; both maps are only touched under this gate.
    private readonly Lock mapGate = new();
    private EngagementSdks sdks = new();

    // The engine log is process-wide: the one handler subscribed to it, whichever instance it belongs to.
    private static Action<LogMessage>? subscribedHandler;

    private static bool TrackingOn => AppConfig.Instance.isTrackingEnabled;

    // Each channel also follows the player's current consent: analytics and attribution the analytics consent,
    // social-network events the social-network consent, so a withdrawal holds from the next event on.
    private static bool AnalyticsAllowed => ConsentState.Data.analyticsEnabled;

    private static bool SocialAllowed => ConsentState.Data.facebookEnabled;

    /// <summary>Starts the SDKs once; <paramref name="parentTransform"/> is not used.</summary>
    public void Init(Transform? parentTransform, Action<string>? inOnReceivedConversionData)
    {
        var platform = PlatformServices.Current.Engagement;
        sdks = platform ?? new EngagementSdks();
        if (platform == null)
            Quarn.Log(QuarnLogType.MgrTracking, "No tracking SDKs on this platform; events are dropped");
        onReceivedConversionData = inOnReceivedConversionData;
        lock (mapGate)
        {
            helpshiftConfigMap = new Dictionary<string, object> { ["enableContactUs"] = "after_viewing_faqs" };
            helpshiftCustomIssueFields = [];
        }

        if (subscribedHandler != null)
            Log.MessageReceived -= subscribedHandler;
        subscribedHandler = ErrorHandler;
        Log.MessageReceived += subscribedHandler;

        AppsFlyerTrackerCallbacks.onReceiveConversionData -= OnConversionDataReceived;
        AppsFlyerTrackerCallbacks.onReceiveConversionData += OnConversionDataReceived;
        AppsFlyerTrackerCallbacks.onReceiveConversionDataWithError -= IgnoreAttributionResult;
        AppsFlyerTrackerCallbacks.onReceiveConversionDataWithError += IgnoreAttributionResult;
        AppsFlyerTrackerCallbacks.onOpenAttribution -= IgnoreAttributionResult;
        AppsFlyerTrackerCallbacks.onOpenAttribution += IgnoreAttributionResult;
        AppsFlyerTrackerCallbacks.onOpenAttributionFailure -= IgnoreAttributionResult;
        AppsFlyerTrackerCallbacks.onOpenAttributionFailure += IgnoreAttributionResult;
        if (AppsFlyerTrackerCallbacks.Instance == null)
            new SceneObject(AppsFlyerTrackerCallbacks.OBJECT_NAME).AddComponent<AppsFlyerTrackerCallbacks>();

        var config = AppConfig.Instance;
        bool analytics = ConsentState.Data.analyticsEnabled;
        var attribution = sdks.Attribution;
        attribution?.SetDeviceTrackingDisabled(!analytics);
        attribution?.SetIsDebug(config.isAppsFlyerDebug);
        attribution?.SetAppId(config.GetAppsFlyerAppId());
        attribution?.InitSdk(config.GetAppsflyerDevKey());
        attribution?.GetConversionData(AppsFlyerTrackerCallbacks.OBJECT_NAME);

        sdks.Analytics?.SetAnalyticsCollectionEnabled(analytics);
        sdks.CrashReport?.SetCrashlyticsCollectionEnabled(analytics);

        helpshift = sdks.SupportDesk;
        helpshift?.Install(config.GetHelpshiftApiKey(), config.GetHelpshiftDomainName(), config.GetHelpshiftAppId(),
            new Dictionary<string, object> { ["notificationIcon"] = "notify_icon_small", ["enableLogging"] = "yes" });
        helpshift?.RegisterDelegates();
        helpshift?.Login(Device.UniqueId, "", "");
        initialized = true;
    }

    /// <summary>Gives the measurement SDKs the player's id, while analytics consent holds.</summary>
    public void SetCustomerID(string userId)
    {
        if (!ConsentState.Data.analyticsEnabled)
            return;
        sdks.Attribution?.SetCustomerUserId(userId);
        sdks.CrashReport?.SetUserId(userId);
        sdks.Analytics?.SetUserId(userId);
    }

    /// <summary>An analytics event with one string parameter per payload entry, in the payload's order.</summary>
    public void TrackFirebaseEvent(string eventName, IReadOnlyDictionary<string, string> payload)
    {
        if (!TrackingOn || sdks.Analytics == null || !AnalyticsAllowed)
            return;
        var parameters = new List<KeyValuePair<string, string>>(payload.Count);
        foreach (var entry in payload)
            parameters.Add(entry);
        sdks.Analytics.LogEvent(eventName, parameters);
    }

    /// <summary>An attribution event with the map as it is.</summary>
    public void TrackAppsflyerRichEvent(string eventName, IReadOnlyDictionary<string, string> richEvent)
    {
        if (!TrackingOn || !AnalyticsAllowed)
            return;
        sdks.Attribution?.SendEvent(eventName, richEvent);
    }

    /// <summary>A social-network app event with nothing to sum.</summary>
    public void TrackFacebookEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        if (!TrackingOn || sdks.Social == null || !SocialAllowed)
            return;
        sdks.Social.LogAppEvent(eventName, null, ToObjects(parameters));
    }

    /// <summary>A social-network app event with <paramref name="val"/> to sum.</summary>
    public void TrackFacebookEventWithVal(string eventName, float val, IReadOnlyDictionary<string, string> parameters)
    {
        if (!TrackingOn || sdks.Social == null || !SocialAllowed)
            return;
        sdks.Social.LogAppEvent(eventName, val, ToObjects(parameters));
    }

    /// <summary>Accepted and not sent: virtual items are tracked by the game's own events.</summary>
    public void TrackFirebaseVirtualItem(string itemUID, string currency, int cost, int quantity)
    {
    }

    /// <summary>The analytics event of a store purchase.</summary>
    public const string PURCHASE_EVENT = "in_app_purchase";

    /// <summary>The attribution event of a store purchase.</summary>
    public const string ATTRIBUTION_PURCHASE_EVENT = "af_purchase";

    /// <summary>
    /// The store's record of a granted purchase, as revenue: the analytics channel gets the product, quantity, price,
    /// currency, the store and its transaction id and what the purchase gave; the attribution channel gets the
    /// revenue with the receipt, so it can check the purchase with the store. Gated like every event by the
    /// tracking switch and the analytics consent.
    /// </summary>
    public void TrackIAP(int quantity, IAPTransaction transaction, string rewardsCurrency, long rewardsCurrencyAmmount)
    {
        if (transaction == null || !TrackingOn || !AnalyticsAllowed)
            return;
        var receipt = transaction.receiptData ?? new ReceiptData();
        string price = transaction.productPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string revenue = (transaction.productPrice * Math.Max(quantity, 0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string count = quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sdks.Analytics?.LogEvent(PURCHASE_EVENT,
        [
            new("product_id", transaction.productID ?? ""), new("quantity", count), new("price", price),
            new("currency", transaction.currency ?? ""), new("store", receipt.Store), new("transaction_id", receipt.TransactionID),
            new("rewards_currency", rewardsCurrency ?? ""),
            new("rewards_amount", rewardsCurrencyAmmount.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ]);
        sdks.Attribution?.SendEvent(ATTRIBUTION_PURCHASE_EVENT, new Dictionary<string, string>
        {
            ["af_content_id"] = transaction.productID ?? "",
            ["af_quantity"] = count,
            ["af_revenue"] = revenue,
            ["af_currency"] = transaction.currency ?? "",
            ["af_receipt_id"] = receipt.TransactionID,
            ["store"] = receipt.Store,
            ["receipt"] = receipt.Payload,
        });
    }

    /// <summary>The attribution SDK's id of this device; may be empty.</summary>
    public string GetAppsflyerID() => sdks.Attribution?.GetAppsFlyerId() ?? "";

    /// <summary>The push token, for the attribution SDK's uninstall measurement.</summary>
    public void RegisterUninstall(string token) => sdks.Attribution?.UpdateServerUninstallToken(token);

    /// <summary>The push token, for the support desk's replies.</summary>
    public void RegisterHelpshiftNotification(string pushToken) => helpshift?.RegisterPushToken(pushToken);

    public void UpdateHelpshiftMetaData(IDictionary<string, object> customMap, bool paidUser)
    {
        SetConfigMap(customMap, paidUser);
        helpshift?.UpdateMetaData(SnapshotConfigMap(false));
    }

    public void ShowFAQs(IDictionary<string, object> customMap, bool paidUser)
    {
        SetConfigMap(customMap, paidUser);
        helpshift?.ShowFAQs(SnapshotConfigMap(true));
    }

    public void ShowConversations(IDictionary<string, object> customMap, bool paidUser)
    {
        SetConfigMap(customMap, paidUser);
        helpshift?.ShowConversation(SnapshotConfigMap(true));
    }

    /// <summary>Reports a caught exception to the crash reporter, to check the channel.</summary>
    public void TestException()
    {
        try
        {
            throw new InvalidOperationException("This exception should be caught");
        }
        catch (InvalidOperationException e)
        {
            sdks.CrashReport?.LogException(e);
        }
    }

    /// <summary>Throws an exception nothing catches.</summary>
    public void TestCrash() => throw new InvalidOperationException("Uncaught exception created from UI.");

    /// <summary>
    /// Every engine log line, from whatever thread logged it: an exception becomes the support desk's issue
    /// fields, an error a non-fatal crash report; other lines change nothing.
    /// </summary>
    public void ErrorHandler(LogMessage message)
    {
        if (message.Level == LogLevel.Exception)
        {
            lock (mapGate)
            {
                helpshiftCustomIssueFields["exception"] = ["sl", message.Text];
                helpshiftCustomIssueFields["stack_trace"] = ["ml", message.StackTrace];
                helpshiftConfigMap["hs-custom-issue-field"] = helpshiftCustomIssueFields;
            }
        }
        else if (message.Level == LogLevel.Error)
        {
            var crash = sdks.CrashReport;
            if (crash == null)
                return;
            try
            {
                throw new InvalidOperationException(message.Text);
            }
            catch (InvalidOperationException e)
            {
                crash.Log(message.StackTrace);
                crash.LogException(e);
            }
        }
    }

    /// <summary>The current support-desk configuration, as the last screen or update saw it.</summary>
    public IReadOnlyDictionary<string, object> CurrentConfigMap() => SnapshotConfigMap(false);

    private void SetConfigMap(IDictionary<string, object> customMap, bool paidUser)
    {
        lock (mapGate)
        {
            helpshiftCustomIssueFields["paid_user"] = ["b", paidUser ? "true" : "false"];
            helpshiftConfigMap["hs-custom-issue-field"] = helpshiftCustomIssueFields;
            helpshiftConfigMap["hs-custom-metadata"] = customMap;
        }
    }

    // The screen gets a copy taken under the gate, so a log line on another thread cannot change it mid-read;
    // opening a screen then clears the issue fields for the next one.
    private Dictionary<string, object> SnapshotConfigMap(bool clearIssueFields)
    {
        lock (mapGate)
        {
            var copy = new Dictionary<string, object>(helpshiftConfigMap);
            if (copy.TryGetValue("hs-custom-issue-field", out var fields) && fields is Dictionary<string, string[]> map)
                copy["hs-custom-issue-field"] = new Dictionary<string, string[]>(map);
            if (clearIssueFields)
                helpshiftCustomIssueFields.Clear();
            return copy;
        }
    }

    private void OnConversionDataReceived(string conversionData)
    {
        if (!RecordJson.TryFromJson<AppsFlyerConversionData>(conversionData, out var data, out string error) || data == null)
        {
            Quarn.Log(QuarnLogType.MgrTracking, "Conversion data unreadable: {0}", error);
            return;
        }
        onReceivedConversionData?.Invoke(data.campaign);
    }

    private static void IgnoreAttributionResult(string result)
    {
    }

    static TrackingManager() => ClassState.Register(typeof(TrackingManager), ResetLogHandler);

    /// <summary>Takes the log handler off the engine log, as at process start.</summary>
    internal static void ResetLogHandler()
    {
        if (subscribedHandler != null)
            Log.MessageReceived -= subscribedHandler;
        subscribedHandler = null;
    }

    private static Dictionary<string, object> ToObjects(IReadOnlyDictionary<string, string> parameters)
    {
        var map = new Dictionary<string, object>(parameters.Count);
        foreach (var (key, value) in parameters)
            map[key] = value;
        return map;
    }
}
