using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Core;
using QuarnFramework.Engagement;
using QuarnFramework.Audio;
using QuarnFramework.Online;
using QuarnFramework.Utilities;
using QuarnFramework.Video;

namespace QuarnFramework;

/// <summary>
/// Starts the framework: creates its managers, asks the studio backend which endpoint to use (three attempts at
/// most), hands over to the consent flow, boots the managers when the game asks, and forwards pause and focus to
/// the music once booted. One instance for the life of the app, kept across scene loads.
/// </summary>
public class AppManager : PersistentSingletonBehaviour<AppManager>
{
    /// <summary>The path of endpoint discovery, after the configured backend address.</summary>
    public const string GET_PROJECT_PATH = "/larabackend/api/getProject";

    /// <summary>Seconds each endpoint request may take.</summary>
    public const float GET_PROJECT_TIMEOUT = 10;

    public SaveDataManager saveManager = null!;
    public AudioManager audioManager = null!;
    public CopyManager copyManager = null!;
    public VideoManager videoManager = null!;
    public PrefabManager prefabManager = null!;
    public InputManager inputManager = null!;
    public AssetBundleManager assetBundleManager = null!;
    public InboxManager inboxManager = null!;
    public LeaderboardManager leaderboardManager = null!;
    public GDPRManager gdprManager = null!;
    private bool initialized;
    private int retryTimes;
    private int maxRetry = 3;
    private Action? onInitGame;
    private Transform? consentParent;

    /// <summary>True once <see cref="BootUp"/> has run.</summary>
    public bool IsBooted => initialized;

    /// <summary>Endpoint requests that failed so far.</summary>
    public int RetryTimes => retryTimes;

    /// <summary>
    /// Creates the managers and starts endpoint discovery; <paramref name="inOnInitGame"/> continues the boot once
    /// consent is settled, and the consent panels go under <paramref name="canvasTransform"/>.
    /// </summary>
    public void Init(Action? inOnInitGame, Transform? canvasTransform)
    {
        Quarn.timeNow = (float)(World.Current?.RealNow ?? Time.RealSinceStartup);
        Quarn.previousTimeIdentifier = "BEGINNING";
        initialized = false;
        retryTimes = 0;
        maxRetry = 3;
        onInitGame = inOnInitGame;
        consentParent = canvasTransform;
        _ = AppConfig.Instance;

        saveManager = new SaveDataManager();
        audioManager = new AudioManager(saveManager);
        assetBundleManager = new AssetBundleManager();
        copyManager = new CopyManager();
        videoManager = new VideoManager();
        prefabManager = new PrefabManager();
        inputManager = new InputManager();
        // A second bundle manager replaces the first, as the start order has it; nothing holds the first.
        assetBundleManager = new AssetBundleManager();
        inboxManager = new InboxManager();
        leaderboardManager = new LeaderboardManager();
        gdprManager = new GDPRManager();

        saveManager.Init();
        prefabManager.Init();
        assetBundleManager.Init();
        RequestEndpoint();
    }

    /// <summary>Starts audio, copy, video, input, bundles and the inbox; pause and focus reach the music from now on.</summary>
    public void BootUp()
    {
        audioManager.Init(this);
        copyManager.Init();
        videoManager.Init();
        inputManager.Init();
        assetBundleManager.Init();
        inboxManager.Init();
        initialized = true;
    }

    /// <summary>Called once the game's handlers are initialised: starts the inbox synchronisation.</summary>
    public void FinishInitialize() => inboxManager?.SyncInbox();

    protected override void Update()
    {
        inputManager?.Update();
    }

    protected override void OnPause(bool paused)
    {
        if (!initialized)
            return;
        if (paused)
            audioManager.PauseBGM();
        else
            audioManager.ResumeBGM();
    }

    protected override void OnFocus(bool focused)
    {
        if (!initialized)
            return;
        if (focused)
            audioManager.ResumeBGM();
        else
            audioManager.PauseBGM();
    }

    private void RequestEndpoint()
    {
        var config = AppConfig.Instance.Data;
        string url = config.vendrelEndpoint + GET_PROJECT_PATH;
        var headers = new[]
        {
            new KeyValuePair<string, string>("x-api-key", config.vendrelAPIKey),
            new KeyValuePair<string, string>("Content-Type", "application/json"),
        };
        string body = RecordJson.ToJson(new InitRequest());
        Quarn.Web.GetAPIContent(url, body, headers, GET_PROJECT_TIMEOUT, OnEndpointAnswered, OnEndpointFailed);
    }

    private void OnEndpointAnswered(string result)
    {
        if (!RecordJson.TryFromJson<InitResponse>(result, out var response, out string error) || response == null)
        {
            // An answer nothing can be read from says nothing about the area: treated like no answer.
            Quarn.Log(QuarnLogType.MgrOnline, "Endpoint answer unreadable: {0}", error);
            OnEndpointFailed();
            return;
        }
        if (!IsHttpAddress(response.api_url_android))
            Quarn.Log(QuarnLogType.MgrOnline, "Endpoint answer has no usable address; keeping the configured one");
        else if (DropsHttps(AppConfig.Instance.GetVendrelEndpoint(), response.api_url_android))
            // content, time and connectivity all follow this address: an answer must not take them off https
            Quarn.Log(QuarnLogType.MgrOnline, "Endpoint answer {0} is plain http where https is configured; keeping the configured one", response.api_url_android);
        else
            AppConfig.Instance.SetVendrelEndpoint(response.api_url_android.TrimEnd('/'));
        Quarn.Log(QuarnLogType.MgrOnline, "Endpoint {0}, consent area {1}", AppConfig.Instance.GetVendrelEndpoint(), response.data);
        Quarn.GDPR.Init(onInitGame, consentParent, true, response.data);
    }

    private void OnEndpointFailed()
    {
        retryTimes++;
        if (retryTimes < maxRetry)
        {
            RequestEndpoint();
            return;
        }
        Quarn.Log(QuarnLogType.MgrOnline, "Endpoint discovery failed {0} times; starting without the consent check", retryTimes);
        Quarn.GDPR.Init(onInitGame, consentParent, false, false);
    }

    internal static bool DropsHttps(string configured, string offered) =>
        configured.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        && !offered.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static bool IsHttpAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
