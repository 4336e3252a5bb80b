using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework.Config;
namespace QuarnFramework.Online;

/// <summary>
/// The studio backend's client: one operation per service, each posting its request record as JSON to the backend
/// address plus the service's path through the request queue and reporting through its own stored callback with a
/// success flag. It also owns the cloud save on the object store and the in-app web view. Reached as
/// <see cref="Quarn.Online"/>; main thread only.
/// </summary>
public partial class OnlineManager : Singleton<OnlineManager>
{
    /// <summary>The object store's region.</summary>
    public const string S3_REGION = "us-east-1";

    private ICloudObjectStore s3Client = new UnavailableObjectStore("the object store is not set up");
    private string s3AccessKey = "";
    private string s3SecretKey = "";
    private string s3BucketName = "";
    private string s3Endpoint = "";
    private string vendrelEndpoint = "";
    private string vendrelAPIKey = "";
    private float requestTimeout;
    private Dictionary<string, string> serverRequestHeader = [];
    private OnServerGetTimeFinished? onServerGetTimeFinished;
    private OnServerGetCloudListFinished? onServerGetCloudListFinished;
    private OnServerGetReferralLinkFinished? onServerGetReferralLinkFinished;
    private OnServerUpdateReferralFinished? onServerUpdateReferralFinished;
    private OnServerGetReferralCountFinished? onServerGetReferralCountFinished;
    private OnServerResetReferralCountFinished? onServerResetReferralCountFinished;
    private OnServerGetInboxFinished? onServerGetInboxFinished;
    private OnServerUpdateInboxFinished? onServerUpdateInboxFinished;
    private OnServerUpdateMultiInboxFinished? onServerUpdateMultiInboxFinished;
    private OnServerClaimPromoCodeFinished? onServerClaimPromoCodeFinished;
    private OnServerGetLeaderboardFinished? onServerGetLeaderboardFinished;
    private OnServerUpdateLeaderboardFinished? onServerUpdateLeaderboardFinished;
    private OnServerGetDailyEventFinished? onServerGetDailyEventFinished;
    private OnServerUpdateGDPRAnalyticsFinished? onServerUpdateGDPRAnalyticsFinished;
    private OnServerUpdateGDPRFacebookFinished? onServerUpdateGDPRFacebookFinished;
    private OnServerUpdateDailyEventFinished? onServerUpdateDailyEventFinished;
    private OnServerGetIAPConfigFinished? onServerGetIAPConfigFinished;
    private OnServerLogErrorFinished? onServerLogErrorFinished;
    private VendrelServiceItem[] vendrelServiceItems = [];
    private bool initialized;

    /// <summary>The player's session, sent beside every backend request.</summary>
    public PlayerSession Session { get; } = new();

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsInitialized => initialized;

    /// <summary>The backend's base address in use.</summary>
    public string VendrelEndpoint => vendrelEndpoint;

    /// <summary>Seconds every backend call may take.</summary>
    public float RequestTimeout => requestTimeout;

    /// <summary>The service table, in the order of <see cref="VendrelServiceType"/>.</summary>
    public IReadOnlyList<VendrelServiceItem> ServiceItems => vendrelServiceItems;

    /// <summary>
    /// Sets the client up: credentials from the app configuration, the object store on <paramref name="parent"/>,
    /// the headers, the service table and whether the web view may show (OS version above 20).
    /// </summary>
    public void Init(SceneObject parent, string inS3BucketName, string inS3Endpoint, string inVendrelEndpoint,
        float inRequestTimeOut, int osVersion)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var config = AppConfig.Instance;
        s3AccessKey = config.GetAWSAccessKey();
        s3SecretKey = config.GetAWSSecretKey();
        vendrelAPIKey = config.GetVendrelAPIKey();
        s3BucketName = inS3BucketName ?? "";
        s3Endpoint = inS3Endpoint ?? "";
        vendrelEndpoint = inVendrelEndpoint ?? "";

        awsOnlineRequests = [];
        cleanUpRequests = [];
        updateCloudSavePreviewRequests = [];

        s3Client = CreateObjectStore(parent);
        requestTimeout = inRequestTimeOut;

        serverRequestHeader = new Dictionary<string, string>
        {
            ["x-api-key"] = vendrelAPIKey,
            ["Content-Type"] = "application/json",
        };

        vendrelServiceItems = new VendrelServiceItem[(int)VendrelServiceType.VendrelServiceTypeCount];
        foreach (var (service, path) in VendrelServicePaths.All)
            InitVendrelServiceItem(service, path);

        webView = null;
        onWebViewShouldClose = null;
        webViewAllowed = true;
        if (osVersion <= 20)
            webViewAllowed = false;
        else
            webViewParent = parent.GetOrAddComponent<Transform>();
        initialized = true;
    }

    /// <summary>The platform every request record names.</summary>
    public string GetPlatform() => "Android";

    private ICloudObjectStore CreateObjectStore(SceneObject parent)
    {
        // the platform's object store; without one every cloud-save request fails with a clear reason
        var factory = PlatformServices.Current.ObjectStores;
        if (factory == null)
            return new UnavailableObjectStore("no object store is configured for cloud saves");
        try
        {
            return factory(new ObjectStoreOptions { AccessKey = s3AccessKey, SecretKey = s3SecretKey, Region = S3_REGION, Parent = parent });
        }
        catch (Exception e)
        {
            // A store that cannot be built fails its requests; it must not stop the game's start.
            Quarn.Log(QuarnLogType.MgrOnline, "Object store unavailable: {0}", e.Message);
            return new UnavailableObjectStore("the object store could not be created: " + e.Message);
        }
    }

    private void InitVendrelServiceItem(VendrelServiceType serviceType, string serviceName) =>
        vendrelServiceItems[(int)serviceType] = new VendrelServiceItem { name = serviceName };

    private VendrelServiceItem GetVendrelServiceItem(VendrelServiceType serviceType) => vendrelServiceItems[(int)serviceType];

    private void CallAPIWithType<TResponse>(VendrelServiceType type, string requestString, Action<TResponse> onSuccess, Action onFail) =>
        CallAPI(vendrelEndpoint + GetVendrelServiceItem(type).name, requestString, onSuccess, onFail);

    private void CallAPI<TResponse>(string service, string requestString, Action<TResponse> onSuccess, Action onFail) =>
        Session.Send(vendrelEndpoint, serverRequestHeader, requestTimeout, headers => Quarn.Web.GetAPIContent(service, requestString, headers, requestTimeout,
            text =>
            {
                if (typeof(TResponse) == typeof(string))
                {
                    onSuccess((TResponse)(object)text);
                    return;
                }
                // An answer that is not the record's JSON is a failure for the caller, never an exception in the queue.
                if (RecordJson.TryFromJson<TResponse>(text, out var response, out string error) && response != null)
                    onSuccess(response);
                else
                {
                    Quarn.Log(QuarnLogType.MgrOnline, "Unreadable answer from {0}: {1}", service, error);
                    onFail();
                }
            },
            onFail));

    private static string DeviceId => QuarnEngine.Device.UniqueId;

    private static string Json<T>(T record) => RecordJson.ToJson(record);
}
