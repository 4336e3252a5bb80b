/*
 * Runs banner, interstitial and rewarded ads over one replaceable mediation SDK. Init must come
 * first: it makes the slots, attaches the event handlers and starts the SDK; InitAds or LoadAds
 * then send the requests. Results come back as mediation events, whose handlers update the slot's
 * availability and the shared showingAds flag and call the game's callbacks. The show methods
 * store the callbacks for that one showing, raise showingAds and hand over to the SDK. Handlers
 * find their slot by ad format, not by the ad unit id in the event.
 */
using System.Globalization;
using QuarnFramework.Config;

namespace QuarnFramework.Monetization;

/// <summary>
/// The framework's owner of advertising: starts the mediation with the player's consent and the SDK key, keeps one
/// slot per format, requests and shows ads, and turns each mediation event into slot state and the game's
/// callbacks. No game rule lives here; the game's ad flow is its only caller. Main thread only.
/// </summary>
public partial class AdsManager : Singleton<AdsManager>
{
    /// <summary>
    /// Raised by both show methods and lowered by the handlers that see an ad fail, pay its reward
    /// or close. While it is true, RequestRewardedVideo sends nothing.
    /// </summary>
    public bool showingAds;
    /// <summary>
    /// The banner, interstitial and rewarded slots are null until Init, so LoadAds and
    /// SetBannerVisibility do nothing before it.
    /// </summary>
    public AdsObject? banner;
    public AdsObject? interstitial;
    public AdsObject? rewardedVideo;
    public AdsObject? offerwall;
    public OnAdsComplete? onAdsComplete;
    /// <summary>
    /// Replaced at every ShowInterstitialAd call, so a null argument there drops the callback of
    /// the showing before.
    /// </summary>
    public OnInterstitialShown? onInterstitialShown;
    public OnInterstitialDismissed? onInterstitialDismissed;
    public OnRewardedVideoRequested? onRewardedVideoRequested;
    public OnRewardedVideoClicked? onRewardedVideoClicked;
    public OnRewardedVideoShown? onRewardedVideoShown;
    public OnRewardedVideoReceivedReward? onRewardedVideoReceivedReward;
    public OnRewardedVideoClosed? onRewardedVideoClosed;
    public OnRewardedVideoFailedToPlay? onRewardedVideoFailedToPlay;
    public OnOfferwallReceivedReward? onOfferwallReceivedReward;
    /// <summary>
    /// True once Init has made its calls; it does not wait for the SDK's own initialized event.
    /// </summary>
    public bool initialized;
    public string targetBannerPosition = "";

    /// <summary>
    /// Kept as one instance so that repeated reads of Mediation give the same object, which
    /// Subscribe compares with the one it already listens to.
    /// </summary>
    private readonly IAdMediation none = new NoAdMediation();
    private IAdMediation? mediation;
    /// <summary>
    /// The mediation that holds this manager's handlers now, or null before the first Init; needed
    /// to detach them when Init finds another one.
    /// </summary>
    private IAdMediation? subscribed;

    /// <summary>
    /// The ad-mediation SDK: the ad network of the world's platform services unless one is given. Without one
    /// every load fails (<see cref="NoAdMediation"/>).
    /// </summary>
    public IAdMediation Mediation
    {
        // Looked up again at each use: an assigned mediation wins, then the platform's network,
        // then the fallback. Handlers are attached only in Init, so a mediation assigned later
        // reports nothing here until Init runs again.
        get => mediation ?? PlatformServices.Current.AdNetwork ?? none;
        set => mediation = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Stores the callbacks, creates the slots, subscribes to the mediation, passes consent and key, starts it.</summary>
    public void Init(OnRewardedVideoRequested? inOnRewardedVideoRequested, OnRewardedVideoClicked? inOnRewardedVideoClicked, OnAdsComplete? inOnAdsComplete)
    {
        onRewardedVideoRequested = inOnRewardedVideoRequested;
        onRewardedVideoClicked = inOnRewardedVideoClicked;
        onAdsComplete = inOnAdsComplete;

        // The slots are made before Subscribe, so an event raised during start-up already has a
        // slot to update.
        var config = AppConfig.Instance;
        banner = new AdsObject(config.GetMaxBannerID());
        interstitial = new AdsObject(config.GetMaxInterstitialID());
        rewardedVideo = new AdsObject(config.GetMaxRewardedVideoID());

        // Handlers go on first so that events raised while the SDK starts are not missed; consent
        // and key are passed before InitializeSdk so that it starts with both.
        Subscribe(Mediation);
        Mediation.SetHasUserConsent(Consent());
        Mediation.SetSdkKey(config.GetAppLovinKey());
        Mediation.InitializeSdk();
        initialized = true;
    }

    /// <summary>Keeps the banner position, then loads the wanted formats: banner, interstitial, rewarded video.</summary>
    public void InitAds(string bannerPosition, bool withBanner, bool withInterstitial, bool withRewardedVideo)
    {
        // Stored before the loads because RequestBanner reads it when it creates the banner.
        targetBannerPosition = bannerPosition ?? "";
        if (withBanner)
            LoadAds(AdsType.Banner);
        if (withInterstitial)
            LoadAds(AdsType.Interstitial);
        if (withRewardedVideo)
            LoadAds(AdsType.RewardedVideo);
    }

    /// <summary>Requests an ad for the slot of <paramref name="type"/> unless one is loaded; the offerwall does nothing.</summary>
    public void LoadAds(AdsType type)
    {
        switch (type)
        {
            // The pattern also fails for a null slot, so a load asked for before Init falls
            // through without an error.
            case AdsType.Banner when banner is { available: false }:
                RequestBanner(banner.id);
                break;
            case AdsType.Interstitial when interstitial is { available: false }:
                RequestInterstitial(interstitial.id);
                break;
            case AdsType.RewardedVideo when rewardedVideo is { available: false }:
                RequestRewardedVideo(rewardedVideo.id);
                break;
        }
    }

    /// <summary>Asks for a rewarded ad, unless an ad is showing; tells the game the request went out.</summary>
    public void RequestRewardedVideo(string adUnitId)
    {
        // A request made during a showing is dropped, not queued, and onRewardedVideoRequested is
        // not called for it.
        if (showingAds)
            return;
        if (rewardedVideo != null)
            rewardedVideo.requesting = true;
        Mediation.LoadRewardedAd(adUnitId);
        // Means only that a request was sent, including the repeat after a failed load; the result
        // comes later through onAdsComplete.
        onRewardedVideoRequested?.Invoke(adUnitId);
    }

    /// <summary>Shows or hides the loaded banner; before it has loaded nothing happens, now or later.</summary>
    public void SetBannerVisibility(bool val)
    {
        if (banner is not { available: true })
            return;
        if (val)
            Mediation.ShowBanner(banner.id);
        else
            Mediation.HideBanner(banner.id);
    }

    /// <summary>Shows the interstitial; availability is the caller's check.</summary>
    public void ShowInterstitialAd(OnInterstitialShown? inOnInterstitialShown, OnInterstitialDismissed? inOnInterstitialDismissed)
    {
        // Callbacks and flag are set before the SDK call, because it may raise its events before
        // returning. Were showingAds set afterwards, a failure reported inside the call would
        // clear it first and leave it stuck at true.
        onInterstitialShown = inOnInterstitialShown;
        onInterstitialDismissed = inOnInterstitialDismissed;
        showingAds = true;
        Mediation.ShowInterstitial(interstitial?.id ?? "");
    }

    /// <summary>Shows the rewarded video; availability is the caller's check.</summary>
    public void ShowRewardedVideo(OnRewardedVideoShown? inOnRewardedVideoShown, OnRewardedVideoReceivedReward? inOnRewardedVideoReceivedReward,
        OnRewardedVideoClosed? inOnRewardedVideoClosed, OnRewardedVideoFailedToPlay? inOnRewardedVideoFailedToPlay)
    {
        onRewardedVideoShown = inOnRewardedVideoShown;
        onRewardedVideoReceivedReward = inOnRewardedVideoReceivedReward;
        onRewardedVideoClosed = inOnRewardedVideoClosed;
        onRewardedVideoFailedToPlay = inOnRewardedVideoFailedToPlay;
        // Raised before the SDK call for the same reason as in ShowInterstitialAd: a handler
        // running inside the call must be able to lower it last.
        showingAds = true;
        Mediation.ShowRewardedAd(rewardedVideo?.id ?? "");
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: "Footer" gives the bottom, while "footer",
    /// "Header" or the empty default give the top.
    /// </summary>
    private void RequestBanner(string adUnitId) =>
        Mediation.CreateBanner(adUnitId, targetBannerPosition == "Footer" ? BannerPosition.BottomCenter : BannerPosition.TopCenter);

    /// <summary>
    /// Does not look at showingAds, unlike RequestRewardedVideo, so an interstitial can be
    /// requested while an ad is on screen.
    /// </summary>
    private void RequestInterstitial(string adUnitId) => Mediation.LoadInterstitial(adUnitId);

    // Consent before the consent manager exists (no boot) is the first-start record's: given.
    private static bool Consent() => AppManager.Instance.gdprManager?.data.advertisingEnabled ?? true;

    /// <summary>
    /// Keeps the handlers on one mediation at a time. A repeated Init with the same one returns at
    /// once; attaching again would run each handler twice per event, doubling the game's callbacks.
    /// </summary>
    private void Subscribe(IAdMediation sdk)
    {
        if (subscribed == sdk)
            return;
        if (subscribed != null)
            Unsubscribe(subscribed);
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.BannerLoaded += OnBannerLoaded;
        sdk.BannerLoadFailed += OnBannerLoadFailed;
        sdk.BannerClicked += OnBannerEvent;
        sdk.BannerExpanded += OnBannerEvent;
        sdk.BannerCollapsed += OnBannerEvent;
        sdk.InterstitialLoaded += OnInterstitialLoaded;
        // Load and display failures share one handler, so both end in the same slot reset and new
        // request.
        sdk.InterstitialLoadFailed += OnInterstitialFailed;
        sdk.InterstitialDisplayFailed += OnInterstitialFailed;
        sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        sdk.InterstitialHidden += OnInterstitialHidden;
        sdk.InterstitialClicked += OnInterstitialClicked;
        sdk.RewardedLoaded += OnRewardedLoaded;
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdk.RewardedDisplayed += OnRewardedDisplayed;
        sdk.RewardedClicked += OnRewardedClicked;
        sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        sdk.RewardedReceivedReward += OnRewardedReceivedReward;
        sdk.RewardedHidden += OnRewardedHidden;
        subscribed = sdk;
    }

    /// <summary>
    /// Must mirror Subscribe line by line: a handler added there but not removed here would let the
    /// old mediation go on changing the slots.
    /// </summary>
    private void Unsubscribe(IAdMediation sdk)
    {
        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.BannerLoaded -= OnBannerLoaded;
        sdk.BannerLoadFailed -= OnBannerLoadFailed;
        sdk.BannerClicked -= OnBannerEvent;
        sdk.BannerExpanded -= OnBannerEvent;
        sdk.BannerCollapsed -= OnBannerEvent;
        sdk.InterstitialLoaded -= OnInterstitialLoaded;
        sdk.InterstitialLoadFailed -= OnInterstitialFailed;
        sdk.InterstitialDisplayFailed -= OnInterstitialFailed;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        sdk.InterstitialHidden -= OnInterstitialHidden;
        sdk.InterstitialClicked -= OnInterstitialClicked;
        sdk.RewardedLoaded -= OnRewardedLoaded;
        sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        sdk.RewardedDisplayed -= OnRewardedDisplayed;
        sdk.RewardedClicked -= OnRewardedClicked;
        sdk.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        sdk.RewardedReceivedReward -= OnRewardedReceivedReward;
        sdk.RewardedHidden -= OnRewardedHidden;
    }

    private void OnSdkInitialized() { }

    private void OnBannerLoaded(string adUnitId)
    {
        // Availability is set before the callback, so the game can call SetBannerVisibility from
        // inside it and have it take effect.
        SetAvailable(banner, true);
        onAdsComplete?.Invoke(true, AdsType.Banner);
    }

    private void OnBannerLoadFailed(string adUnitId, int errorCode) => OnBannerLoadFailed(adUnitId, Code(errorCode));

    private void OnBannerLoadFailed(string adUnitId, string errorCode)
    {
        // A failed banner is only reported; unlike the other two formats it is not requested again
        // here.
        SetAvailable(banner, false);
        onAdsComplete?.Invoke(false, AdsType.Banner);
    }

    private void OnBannerEvent(string adUnitId) { }

    private void OnInterstitialLoaded(string adUnitId)
    {
        SetAvailable(interstitial, true);
        onAdsComplete?.Invoke(true, AdsType.Interstitial);
    }

    private void OnInterstitialFailed(string adUnitId, int errorCode) => OnInterstitialFailed(adUnitId, Code(errorCode));

    /// <summary>
    /// Serves failures to load and to display. The game hears of both through onAdsComplete with
    /// false; the dismissed callback is not called for an interstitial that failed to show.
    /// </summary>
    private void OnInterstitialFailed(string adUnitId, string errorCode)
    {
        SetAvailable(interstitial, false);
        showingAds = false;
        RequestInterstitial(interstitial?.id ?? "");
        onAdsComplete?.Invoke(false, AdsType.Interstitial);
    }

    private void OnInterstitialDisplayed(string adUnitId) => onInterstitialShown?.Invoke(adUnitId);

    private void OnInterstitialHidden(string adUnitId)
    {
        RequestInterstitial(interstitial?.id ?? "");
        onInterstitialDismissed?.Invoke(adUnitId);
        SetAvailable(interstitial, false);
        showingAds = false;
    }

    private void OnInterstitialClicked(string adUnitId) { }

    private void OnRewardedLoaded(string adUnitId)
    {
        // Set before the callback, so a game that checks the slot inside onAdsComplete already
        // finds it available.
        SetAvailable(rewardedVideo, true);
        onAdsComplete?.Invoke(true, AdsType.RewardedVideo);
    }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode) => OnRewardedLoadFailed(adUnitId, Code(errorCode));

    private void OnRewardedLoadFailed(string adUnitId, string errorCode)
    {
        SetAvailable(rewardedVideo, false);
        RequestRewardedVideo(rewardedVideo?.id ?? "");
        showingAds = false;
        onAdsComplete?.Invoke(false, AdsType.RewardedVideo);
    }

    private void OnRewardedDisplayed(string adUnitId) => onRewardedVideoShown?.Invoke(adUnitId);

    private void OnRewardedClicked(string adUnitId) => onRewardedVideoClicked?.Invoke(adUnitId);

    private void OnRewardedDisplayFailed(string adUnitId, int errorCode) => OnRewardedDisplayFailed(adUnitId, Code(errorCode));

    /// <summary>
    /// Reported through the callback given to ShowRewardedVideo, not through onAdsComplete, which
    /// for rewarded ads carries load results only.
    /// </summary>
    private void OnRewardedDisplayFailed(string adUnitId, string errorCode)
    {
        onRewardedVideoFailedToPlay?.Invoke(errorCode);
        showingAds = false;
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward)
    {
        // A default AdReward has a null label, which reaches the game as an empty string. The
        // whole amount widens to float, so 5 arrives as 5.0; whole numbers stay exact up to
        // 16,777,216.
        onRewardedVideoReceivedReward?.Invoke(reward.Label ?? "", reward.Amount);
        // From here on the flag no longer holds back RequestRewardedVideo, so the request made
        // when the ad closes can go out.
        showingAds = false;
    }

    private void OnRewardedHidden(string adUnitId)
    {
        RequestRewardedVideo(rewardedVideo?.id ?? "");
        onRewardedVideoClosed?.Invoke(adUnitId);
        SetAvailable(rewardedVideo, false);
        showingAds = false;
    }

    private static void SetAvailable(AdsObject? slot, bool available)
    {
        // The slots are public and nullable, so an event for an empty slot changes nothing, though
        // its handler still calls the game.
        if (slot != null)
            slot.available = available;
    }

    /// <summary>
    /// The invariant culture keeps the text the same on every device, minus sign included: -5
    /// becomes "-5", so the game can compare codes as strings.
    /// </summary>
    private static string Code(int errorCode) => errorCode.ToString(CultureInfo.InvariantCulture);
}
