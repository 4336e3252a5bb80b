using Microsoft.Extensions.Configuration;
using QuarnEngine;

namespace QuarnFramework.Config;

/// <summary>
/// The deployment's keys, ids, addresses and looks. The texts are settings (see <see cref="AppConfig.Configure"/>);
/// the ad units in use, the store links and the tablet check are worked out by <see cref="Init()"/>.
/// </summary>
public class AppConfigData
{
    /// <summary>Recipient of support mails.</summary>
    public string emailRecepient = "";

    /// <summary>Title for local notifications.</summary>
    public string notificationTitle = "";

    /// <summary>Access key id of the object store holding cloud saves.</summary>
    public string awsAccessKey = "";

    /// <summary>Secret access key of that object store.</summary>
    public string awsSecretKey = "";

    /// <summary>API key of the studio backend, sent as "x-api-key".</summary>
    public string vendrelAPIKey = "";

    /// <summary>Base address of the studio backend (scheme and host, no trailing "/"); replaced by endpoint discovery.</summary>
    public string vendrelEndpoint = "";

    /// <summary>Developer key of the attribution service.</summary>
    public string appsflyerKey = "";

    /// <summary>Page that shows the privacy policy.</summary>
    public string privacyPolicyLink = "";

    /// <summary>API key of the support desk.</summary>
    public string helpshiftApiKey = "";

    /// <summary>The studio's domain at the support desk.</summary>
    public string helpshiftDomainName = "";

    /// <summary>App id at the social network.</summary>
    public string facebookAppId = "";

    /// <summary>SDK key of the ad mediation.</summary>
    public string appLovinKey = "";

    /// <summary>The app's package identifier, also given to the attribution service.</summary>
    public string appID = "";

    /// <summary>Ad-network app id.</summary>
    public string adMobAppId = "";

    /// <summary>Banner ad unit for release builds.</summary>
    public string productionMaxBannerId = "";

    /// <summary>Interstitial ad unit for release builds.</summary>
    public string productionMaxInterstitialId = "";

    /// <summary>Rewarded-video ad unit for release builds.</summary>
    public string productionMaxRewardedId = "";

    /// <summary>Banner ad unit for test builds.</summary>
    public string developmentMaxBannerId = "";

    /// <summary>Interstitial ad unit for test builds.</summary>
    public string developmentMaxInterstitialId = "";

    /// <summary>Rewarded-video ad unit for test builds.</summary>
    public string developmentMaxRewardedId = "";

    /// <summary>Public key of the store's billing service.</summary>
    public string googleBillingKey = "";

    /// <summary>Colour of the notification icon as red, green, blue bytes (E75C46).</summary>
    public int notificationBackgroundColor = 15162438;

    /// <summary>App id at the support desk.</summary>
    public string helpshiftAppId = "";

    /// <summary>The device is a tablet.</summary>
    public bool isTablet;

    /// <summary>Banner ad unit in use.</summary>
    public string maxBannerId = "";

    /// <summary>Interstitial ad unit in use.</summary>
    public string maxInterstitialId = "";

    /// <summary>Rewarded-video ad unit in use.</summary>
    public string maxRewardedVideoId = "";

    /// <summary>The app's page in the store.</summary>
    public string storeURL = "";

    /// <summary>The page opened to rate the app.</summary>
    public string rateAppURL = "";

    /// <summary>Server whose "Date" header the game clock follows; empty: the studio backend's home page.</summary>
    public string timeSourceURL = "";

    /// <summary>Base address of the content server, ending in "/"; empty: the studio backend.</summary>
    public string contentBaseURL = "";

    /// <summary>Bucket of the cloud saves; it must keep versions.</summary>
    public string cloudSaveBucket = "quarn-cloudsave";

    /// <summary>Address of an S3-compatible object store for cloud saves; empty: the local store in the data folder.</summary>
    public string cloudSaveServiceURL = "";

    /// <summary>Longest time one cloud-save object-store call may take, in seconds; empty: 60.</summary>
    public string cloudSaveTimeout = "";

    /// <summary>Works out the ad units in use, the store links and the tablet check for this device.</summary>
    public void Init() => Init(CurrentPlatform(), Device.Model, Screen.Height, Screen.Dpi);

    internal void Init(DevicePlatform platform, string model, int screenHeight, float dpi)
    {
        maxBannerId = productionMaxBannerId;
        maxInterstitialId = productionMaxInterstitialId;
        maxRewardedVideoId = productionMaxRewardedId;
        storeURL = "market://details?id=" + appID;
        rateAppURL = "market://details?id=" + appID;
        isTablet = platform switch
        {
            DevicePlatform.IPhone => model.Contains("iPad", StringComparison.Ordinal),
            DevicePlatform.Android => screenHeight / dpi > 6.0f,
            _ => false,
        };
    }

    /// <summary>Takes every setting present in <paramref name="section"/>; absent ones keep their values.</summary>
    internal void Apply(IConfiguration section)
    {
        Read(section, nameof(emailRecepient), ref emailRecepient);
        Read(section, nameof(notificationTitle), ref notificationTitle);
        Read(section, nameof(awsAccessKey), ref awsAccessKey);
        Read(section, nameof(awsSecretKey), ref awsSecretKey);
        Read(section, nameof(vendrelAPIKey), ref vendrelAPIKey);
        Read(section, nameof(vendrelEndpoint), ref vendrelEndpoint);
        Read(section, nameof(appsflyerKey), ref appsflyerKey);
        Read(section, nameof(privacyPolicyLink), ref privacyPolicyLink);
        Read(section, nameof(helpshiftApiKey), ref helpshiftApiKey);
        Read(section, nameof(helpshiftDomainName), ref helpshiftDomainName);
        Read(section, nameof(facebookAppId), ref facebookAppId);
        Read(section, nameof(appLovinKey), ref appLovinKey);
        Read(section, nameof(appID), ref appID);
        Read(section, nameof(adMobAppId), ref adMobAppId);
        Read(section, nameof(productionMaxBannerId), ref productionMaxBannerId);
        Read(section, nameof(productionMaxInterstitialId), ref productionMaxInterstitialId);
        Read(section, nameof(productionMaxRewardedId), ref productionMaxRewardedId);
        Read(section, nameof(developmentMaxBannerId), ref developmentMaxBannerId);
        Read(section, nameof(developmentMaxInterstitialId), ref developmentMaxInterstitialId);
        Read(section, nameof(developmentMaxRewardedId), ref developmentMaxRewardedId);
        Read(section, nameof(googleBillingKey), ref googleBillingKey);
        Read(section, nameof(helpshiftAppId), ref helpshiftAppId);
        Read(section, nameof(timeSourceURL), ref timeSourceURL);
        Read(section, nameof(contentBaseURL), ref contentBaseURL);
        Read(section, nameof(cloudSaveBucket), ref cloudSaveBucket);
        Read(section, nameof(cloudSaveServiceURL), ref cloudSaveServiceURL);
        Read(section, nameof(cloudSaveTimeout), ref cloudSaveTimeout);
        vendrelEndpoint = vendrelEndpoint.TrimEnd('/');
        if (contentBaseURL.Length > 0 && !contentBaseURL.EndsWith('/'))
            contentBaseURL += "/";
    }

    private static void Read(IConfiguration section, string key, ref string field)
    {
        var value = section[key];
        if (value != null)
            field = value.Trim();
    }

    private static DevicePlatform CurrentPlatform() =>
        OperatingSystem.IsIOS() ? DevicePlatform.IPhone
        : OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : DevicePlatform.Other;
}
