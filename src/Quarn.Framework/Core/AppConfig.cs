using Microsoft.Extensions.Configuration;
using QuarnEngine;

namespace QuarnFramework.Config;

/// <summary>
/// The build's identities, keys, addresses and switches, created on first use of <see cref="Instance"/>.
/// The keys, ids and addresses come from settings: the section "AppConfig" of the configuration handed to
/// <see cref="Configure"/>, or, when nothing was handed over, of the settings file beside the app overridden by
/// environment variables (QUARN_AppConfig__name). No value is ever written to the log.
/// </summary>
public class AppConfig
{
    /// <summary>Seconds to wait for the remote-configuration resources.</summary>
    public const int firebase_resource_timeout = 5;

    /// <summary>The configuration section that holds the settings.</summary>
    public const string SettingsSection = "AppConfig";

    /// <summary>The settings file beside the app.</summary>
    public const string SettingsFileName = "quarn.settings.json";

    /// <summary>Defaults shared with the development backend (its API key), read before the settings file.</summary>
    public const string SharedDefaultsFileName = "quarn.defaults.json";

    /// <summary>Prefix of the environment variables that override the settings file.</summary>
    public const string EnvironmentPrefix = "QUARN_";

    private static readonly Lock gate = new();
    private static AppConfig? instance;
    private static IConfiguration? settings;

    static AppConfig() => ClassState.Register(typeof(AppConfig), Reset);

    /// <summary>Analytics, attribution and support tracking may run.</summary>
    public bool isTrackingEnabled = true;

    /// <summary>The attribution SDK runs in debug mode.</summary>
    public bool isAppsFlyerDebug;

    /// <summary>This is a test device; only reported as a user property.</summary>
    public bool isQADevice;

    /// <summary>The store's test mode; nothing reads it.</summary>
    public bool isIAPSandbox;

    private AppConfigData appConfigData = new();

    /// <summary>The one configuration, created with <see cref="Init"/> run on first access.</summary>
    public static AppConfig Instance
    {
        get
        {
            lock (gate)
            {
                if (instance == null)
                {
                    var created = new AppConfig();
                    created.Init();
                    instance = created;
                }
                return instance;
            }
        }
    }

    /// <summary>
    /// Hands over the configuration to read the settings from (the app passes its settings file, environment and
    /// command line). Call it before first use; a configuration already created is dropped so the next
    /// <see cref="Instance"/> reads the new settings.
    /// </summary>
    public static void Configure(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (gate)
        {
            settings = configuration;
            instance = null;
        }
    }

    /// <summary>Forgets the configuration and the settings handed over: the next use reads the settings file again.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            settings = null;
            instance = null;
        }
    }

    /// <summary>
    /// The standard settings sources, later ones winning: the shared defaults and the settings file in
    /// <paramref name="directory"/> (beside the app when null), then the environment variables starting with
    /// <see cref="EnvironmentPrefix"/>. The app adds its command line on top.
    /// </summary>
    public static IConfigurationBuilder CreateSettingsBuilder(string? directory = null)
    {
        var folder = directory ?? AppContext.BaseDirectory;
        return new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(folder, SharedDefaultsFileName), optional: true, reloadOnChange: false)
            .AddJsonFile(Path.Combine(folder, SettingsFileName), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
    }

    /// <summary>The values of the configuration; the same as the getters give.</summary>
    public AppConfigData Data => appConfigData;

    /// <summary>Sets the switches and reads the values from the settings.</summary>
    public void Init()
    {
        isTrackingEnabled = true;
        isAppsFlyerDebug = false;
        isQADevice = false;
        isIAPSandbox = false;
        IConfiguration source;
        lock (gate)
            source = settings ??= CreateSettingsBuilder().Build();
        var data = new AppConfigData();
        data.Apply(source.GetSection(SettingsSection));
        data.Init();
        appConfigData = data;
    }

    /// <summary>The configuration section of the developer menu's settings.</summary>
    public const string DebugSection = "Debug";

    /// <summary>
    /// Whether the developer menu exists at all: the setting "Debug:Menu", on unless it says otherwise (the app's
    /// --release sets it off).
    /// </summary>
    public bool IsDebugMenuEnabled()
    {
        string? value = DebugSetting("Menu");
        return value == null || !bool.TryParse(value, out bool on) || on;
    }

    /// <summary>The developer menu's setting "Debug:<paramref name="name"/>", or <paramref name="fallback"/> when it is not set.</summary>
    public string GetDebugSetting(string name, string fallback)
    {
        string? value = DebugSetting(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }

    private static string? DebugSetting(string name)
    {
        IConfiguration source;
        lock (gate)
            source = settings ??= CreateSettingsBuilder().Build();
        return source[DebugSection + ":" + name];
    }

    /// <summary>The device is a tablet.</summary>
    public bool IsTablet() => appConfigData.isTablet;

    /// <summary>Ad-network app id.</summary>
    public string GetAdMobAppId() => appConfigData.adMobAppId;

    /// <summary>Banner ad unit in use.</summary>
    public string GetMaxBannerID() => appConfigData.maxBannerId;

    /// <summary>Interstitial ad unit in use.</summary>
    public string GetMaxInterstitialID() => appConfigData.maxInterstitialId;

    /// <summary>Rewarded-video ad unit in use.</summary>
    public string GetMaxRewardedVideoID() => appConfigData.maxRewardedVideoId;

    /// <summary>App id at the social network.</summary>
    public string GetFacebookAppId() => appConfigData.facebookAppId;

    /// <summary>SDK key of the ad mediation.</summary>
    public string GetAppLovinKey() => appConfigData.appLovinKey;

    /// <summary>Developer key of the attribution service.</summary>
    public string GetAppsflyerDevKey() => appConfigData.appsflyerKey;

    /// <summary>App id given to the attribution service.</summary>
    public string GetAppsFlyerAppId() => appConfigData.appID;

    /// <summary>Public key of the store's billing service.</summary>
    public string GetGoogleBillingKey() => appConfigData.googleBillingKey;

    /// <summary>The app's page in the store.</summary>
    public string GetStoreURL() => appConfigData.storeURL;

    /// <summary>The page opened to rate the app.</summary>
    public string GetRateAppURL() => appConfigData.rateAppURL;

    /// <summary>Recipient of support mails.</summary>
    public string GetEmailRecipient() => appConfigData.emailRecepient;

    /// <summary>Page that shows the privacy policy.</summary>
    public string GetPrivacyPolicyLink() => appConfigData.privacyPolicyLink;

    /// <summary>Title for local notifications.</summary>
    public string GetNotificationTitle() => appConfigData.notificationTitle;

    /// <summary>Colour of the notification icon.</summary>
    public int GetNotificationBackgroundColor() => appConfigData.notificationBackgroundColor;

    /// <summary>Access key id of the object store.</summary>
    public string GetAWSAccessKey() => appConfigData.awsAccessKey;

    /// <summary>Secret access key of the object store.</summary>
    public string GetAWSSecretKey() => appConfigData.awsSecretKey;

    /// <summary>API key of the support desk.</summary>
    public string GetHelpshiftApiKey() => appConfigData.helpshiftApiKey;

    /// <summary>The studio's domain at the support desk.</summary>
    public string GetHelpshiftDomainName() => appConfigData.helpshiftDomainName;

    /// <summary>App id at the support desk.</summary>
    public string GetHelpshiftAppId() => appConfigData.helpshiftAppId;

    /// <summary>API key of the studio backend.</summary>
    public string GetVendrelAPIKey() => appConfigData.vendrelAPIKey;

    /// <summary>Base address of the studio backend in use.</summary>
    public string GetVendrelEndpoint() => appConfigData.vendrelEndpoint;

    /// <summary>Address whose "Date" header the game clock follows: the setting, else the backend's home page.</summary>
    public string GetTimeSourceURL() =>
        appConfigData.timeSourceURL.Length > 0 ? appConfigData.timeSourceURL : appConfigData.vendrelEndpoint + "/";

    /// <summary>Base address of the content server, ending in "/": the setting, else the backend.</summary>
    public string GetContentBaseURL() =>
        appConfigData.contentBaseURL.Length > 0 ? appConfigData.contentBaseURL : appConfigData.vendrelEndpoint + "/";

    /// <summary>Bucket of the cloud saves.</summary>
    public string GetCloudSaveBucket() => appConfigData.cloudSaveBucket;

    /// <summary>Address of the S3-compatible object store of the cloud saves; empty for the local store.</summary>
    public string GetCloudSaveServiceURL() => appConfigData.cloudSaveServiceURL;

    /// <summary>Longest time one cloud-save object-store call may take, as the setting's text (seconds); empty for the default.</summary>
    public string GetCloudSaveTimeout() => appConfigData.cloudSaveTimeout;

    /// <summary>Replaces the backend address; endpoint discovery does this at start-up.</summary>
    public void SetVendrelEndpoint(string endpoint) => appConfigData.vendrelEndpoint = endpoint;
}
