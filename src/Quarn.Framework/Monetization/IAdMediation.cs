namespace QuarnFramework.Monetization;

/// <summary>
/// The ad-mediation SDK as the ad service uses it. Every load ends in a loaded or a load-failed event; every show
/// ends in displayed/hidden events or a display failure. Events are raised on the main thread, never inside the
/// call that caused them. Error codes are the SDK's own integers.
/// </summary>
public interface IAdMediation
{
    /// <summary>The SDK finished its own start.</summary>
    event Action? SdkInitialized;

    event Action<string>? BannerLoaded;
    event Action<string, int>? BannerLoadFailed;
    event Action<string>? BannerClicked;
    event Action<string>? BannerExpanded;
    event Action<string>? BannerCollapsed;

    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string>? InterstitialHidden;
    event Action<string>? InterstitialClicked;

    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string, int>? RewardedDisplayFailed;
    event Action<string, AdReward>? RewardedReceivedReward;
    event Action<string>? RewardedHidden;

    /// <summary>Whether the player agreed to personalised advertising.</summary>
    void SetHasUserConsent(bool consent);

    /// <summary>The app's SDK key (a secret: never logged).</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; raises <see cref="SdkInitialized"/> when done.</summary>
    void InitializeSdk();

    /// <summary>Creates and loads a banner for the unit at <paramref name="position"/>; it stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    void ShowRewardedAd(string adUnitId);
}
