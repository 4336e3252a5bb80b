using QuarnFramework;
using QuarnFramework.Monetization;

namespace Game;

/// <summary>
/// The game's ad flow: picks the formats of this run from the ad configuration and the ad-removal right, reloads
/// empty slots every 30 seconds, answers whether an ad shows or is available, shows interstitials and rewarded
/// videos, and turns every ad event into a tracking call or the caller's callbacks.
/// </summary>
public class AdsHandler
{
    public DebugHandler? debugHandler;
    public GameSupport? gameSupport;
    public UserData? userData;
    public GameConfig? gameConfig;
    public IMonetizationTracking? trackingHandler;
    public bool withInterstitial;
    public bool withRewardedVideo;
    public float dtBuff;
    public float requestTimeLimit = 30;
    public string sourceCache = "";
    public Action? onSuccessCallback;
    public Action? onVideoCloseCallback;

    private AdsManager? ads;

    /// <summary>Whether an interstitial may show now: the debug menu's switch unless a test gives another.</summary>
    public Func<bool> ShouldShowInterstitial { get; set; }

    public AdsHandler() => ShouldShowInterstitial = () => debugHandler?.DEBUGShouldShowInterstitial ?? true;

    /// <summary>The ad service this flow drives: the framework's unless a test gives another.</summary>
    internal AdsManager Ads
    {
        get => ads ??= AdsManager.Instance;
        set => ads = value;
    }

    /// <summary>Takes the shared records, resets the reload counter and starts the ad service.</summary>
    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        debugHandler = inMain.debugHandler;
        gameSupport = inMain.gameSupport;
        gameConfig = inMain.gameConfig;
        userData = inMain.userData;
        trackingHandler = gameSupport?.MonetizationTracking ?? new LoggedMonetizationTracking();
        dtBuff = 0;
        requestTimeLimit = 30;
        Ads.Init(OnRewardedVideoRequested, OnRewardedVideoClicked, OnAdsComplete);
    }

    /// <summary>Called once when gameplay starts: loads the formats the configuration switches on.</summary>
    public void InitAds()
    {
        var config = gameConfig?.adsConfig ?? AdsConfig.GetDefault();
        bool withBanner = config.footerBannerAdsEnabled && !(userData?.adsRemoved ?? false);
        withInterstitial = config.interstitialAdsEnabled;
        withRewardedVideo = config.watchVideoEnabled;
        Ads.InitAds("Footer", withBanner, withInterstitial, withRewardedVideo);
    }

    /// <summary>Every frame: every 30 seconds the empty interstitial and rewarded slots are asked for again.</summary>
    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        if (dtBuff < requestTimeLimit)
            return;
        if (withInterstitial)
            Ads.LoadAds(AdsType.Interstitial);
        if (withRewardedVideo)
            Ads.LoadAds(AdsType.RewardedVideo);
        dtBuff = 0;
    }

    public bool IsShowingAds() => Ads.showingAds;

    public bool IsAdsAvailable(AdsType type) => type switch
    {
        AdsType.Banner => Ads.banner?.available ?? false,
        AdsType.Interstitial => Ads.interstitial?.available ?? false,
        AdsType.RewardedVideo => Ads.rewardedVideo?.available ?? false,
        _ => false,
    };

    public void SetBannerVisibility(bool val) => Ads.SetBannerVisibility(val);

    /// <summary>Shows a loaded interstitial, unless the debug switch is off.</summary>
    public void ShowInterstitial()
    {
        if (!IsAdsAvailable(AdsType.Interstitial) || !ShouldShowInterstitial())
            return;
        Ads.ShowInterstitialAd(OnInterstitialShown, OnInterstitialDismissed);
    }

    /// <summary>
    /// Shows a loaded rewarded video: <paramref name="onSucess"/> runs when it was watched to the end,
    /// <paramref name="onVideoClose"/> when it closes. With none loaded nothing happens (check
    /// <see cref="IsAdsAvailable"/> first to tell the player).
    /// </summary>
    public void ShowRewardedVideo(string source, Action? onSucess, Action? onVideoClose)
    {
        sourceCache = source ?? "";
        onSuccessCallback = onSucess;
        onVideoCloseCallback = onVideoClose;
        if (!IsAdsAvailable(AdsType.RewardedVideo))
            return;
        Ads.ShowRewardedVideo(OnRewardedVideoShown, OnRewardedVideoReceivedReward, OnRewardedVideoClosed, OnRewardedVideoFailedToPlay);
    }

    private void OnAdsComplete(bool loaded, AdsType adsType)
    {
        if (adsType == AdsType.RewardedVideo)
            Track(loaded ? "RewardedVideoSuccess" : "RewardedVideoFailed");
    }

    private void OnRewardedVideoRequested(string adUnitId) => Track("RewardedVideoRequest");

    private void OnRewardedVideoClicked(string adUnitId) => Track("RewardedVideoClicked");

    private void OnRewardedVideoShown(string adUnitId)
    {
        Track("RewardedVideoShown");
        trackingHandler?.TrackWatchAds("WatchVideo", 0);
    }

    private void OnRewardedVideoReceivedReward(string currencyType, float amount) => onSuccessCallback?.Invoke();

    private void OnRewardedVideoClosed(string adUnitId) => onVideoCloseCallback?.Invoke();

    private void OnRewardedVideoFailedToPlay(string errorMsg)
    {
        Quarn.Log(QuarnFramework.QuarnLogType.GameAds, "Rewarded video ({0}) failed to play: {1}", sourceCache, errorMsg);
        Ads.LoadAds(AdsType.RewardedVideo);
        Track("RewardedVideoFailedToPlay");
    }

    private void OnInterstitialShown(string adUnitId) => trackingHandler?.TrackWatchAds("WatchInterstitial", 0);

    private void OnInterstitialDismissed(string adUnitId) { }

    /// <summary>An offerwall reward: a device alert; no ad source delivers one yet.</summary>
    public void OnOfferwallReceivedReward(int val) =>
        gameSupport?.nativeWrapper?.ShowAlert("Offerwall", "Offerwall received reward " + val.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Track(string trackingType) => trackingHandler?.TrackEvent(trackingType, "");
}
