using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Native;

namespace Game;

/// <summary>
/// The hub of the handlers that face the service SDKs: creates them, starts them in a fixed order, fans the frame
/// time out to them, starts gameplay once the remote configuration is in (or after a wait), and says whether any
/// of them is busy.
/// </summary>
public class GameSupport
{
    public NativeWrapper? nativeWrapper;
    public FirebaseHandler? firebaseHandler;
    public NotificationHandler? notificationHandler;
    public TrackingHandler? trackingHandler;
    public IAPHandler? iapHandler;
    public AdsHandler? adsHandler;
    public FBHandler? fbHandler;
    public ShareHandler? shareHandler;
    public OnlineHandler? onlineHandler;
    private Main? main;
    private bool doOnce;
    private float dtBuff;
    private float onlineConfigWaitTime;

    /// <summary>
    /// Where the ad and store flows send their analytics; the game tracking handler takes the calls once it offers
    /// them, until then each is a log line.
    /// </summary>
    public IMonetizationTracking MonetizationTracking { get; set; } = new LoggedMonetizationTracking();

    /// <summary>Seconds of frame time summed since <see cref="Init"/> (until gameplay starts, then since then).</summary>
    public float DtBuff => dtBuff;

    /// <summary>Creates and starts the device bridge and the handlers, then finishes the framework's start.</summary>
    public void Init(Main inMain, Action<string> inOnInternetAvailabilityChanged)
    {
        main = inMain ?? throw new ArgumentNullException(nameof(inMain));
        doOnce = false;
        dtBuff = 0;
        onlineConfigWaitTime = 3;

        var config = AppConfig.Instance;
        nativeWrapper = new NativeWrapper(main.DeviceBridge, config.GetAppsFlyerAppId(), config.GetRateAppURL());
        firebaseHandler = new FirebaseHandler();
        notificationHandler = new NotificationHandler();
        trackingHandler = new TrackingHandler();
        iapHandler = new IAPHandler();
        adsHandler = new AdsHandler();
        fbHandler = new FBHandler();
        shareHandler = new ShareHandler();
        onlineHandler = new OnlineHandler();

        Connect();

        nativeWrapper.Init(main, inOnInternetAvailabilityChanged);
        main.internetAvailable = nativeWrapper.IsInternetAvailable();

        firebaseHandler.Init(main);
        trackingHandler.Init(main);
        notificationHandler.Init(main);
        iapHandler.Init(main);
        adsHandler.Init(main);
        fbHandler.Init(main);
        shareHandler.Init(main);
        onlineHandler.Init(main);

        AppManager.Instance.FinishInitialize();
    }

    // What one handler hands another: the configuration to the store and the banner, a purchase link to the store,
    // the social profile and analytics id to the backend calls, a social login to the backend's consent record.
    private void Connect()
    {
        var firebase = firebaseHandler!;
        var iap = iapHandler!;
        var ads = adsHandler!;
        var fb = fbHandler!;
        var online = onlineHandler!;
        firebase.StoreConfigHook = iap.InitWithOnlineConfig;
        firebase.BannerVisibilityHook = ads.SetBannerVisibility;
        notificationHandler!.PurchaseLinkHook = product =>
        {
            if (ProductType(product) is { } type)
                iap.PurchaseIAP(type);
            else
                Quarn.Log(QuarnLogType.GameNotif, "Purchase link for {0}: no such product on sale", product);
        };
        online.SocialUserId = () => fb.profile.userID ?? "";
        online.SocialFullName = fb.GetUserFullName;
        online.AnalyticsUserId = firebase.GetUserID;
        online.ApplyStoreConfiguration = text =>
        {
            if (!QuarnEngine.Serialization.RecordJson.TryFromJson<IAPConfigList>("{\"array\":" + text + "}", out var list, out _) || list == null || list.array.Length == 0)
                return false;
            main!.gameConfig.iapConfigs = list.array;
            firebase.SaveCacheConfig();
            return true;
        };
        online.StartStoreWithConfiguration = () => iap.InitWithOnlineConfig(main!.gameConfig);
        // the sample game's part of a purchase (gems, the subscription), saved with the template's grant
        iap.GameGrant = (type, amount) => GameRewards.ApplyPurchase(main!.userData.progress, type, amount);
        fb.SocialConsentUpdateHook = online.ServerUpdateGDPRFacebook;
        // the store's and the ads' events go to the game's tracking, unless a caller put its own in place
        if (MonetizationTracking is LoggedMonetizationTracking)
            MonetizationTracking = new GameMonetizationTracking(trackingHandler!, iap.GetCurrencyCode);
    }

    private IAPType? ProductType(string productId)
    {
        foreach (var config in main!.gameConfig.iapConfigs)
        {
            if (config != null && (config.defaultId == productId || config.discountId == productId)
                && Enum.TryParse<IAPType>(config.iapType, out var type))
                return type;
        }
        return null;
    }

    /// <summary>One frame: gameplay starts once, then each handler gets the frame time in a fixed order.</summary>
    public void Update(float dtSec)
    {
        if (main == null)
            return;
        dtBuff += dtSec;
        if ((firebaseHandler!.IsOnlineConfigRetrieved() || dtBuff >= onlineConfigWaitTime) && !doOnce)
        {
            firebaseHandler.LoadResources();
            nativeWrapper!.SignInToPlatformService(false);
            adsHandler!.InitAds();
            doOnce = true;
            dtBuff = 0;
            main.InitGameplay();
        }
        notificationHandler!.Update(dtSec);
        trackingHandler!.Update(dtSec);
        onlineHandler!.Update(dtSec);
        adsHandler!.Update(dtSec);
        iapHandler!.Update(dtSec);
    }

    /// <summary>True while a purchase, a native alert, an ad, a social-network operation or a share is under way.</summary>
    public bool HasAnyProcess() =>
        (iapHandler?.IsProcessingIAP() ?? false)
        || (nativeWrapper?.IsShowingNativeAlert() ?? false)
        || (adsHandler?.IsShowingAds() ?? false)
        || (fbHandler?.IsProcessingFB() ?? false)
        || (shareHandler?.processingShare ?? false);
}
