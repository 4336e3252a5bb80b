using QuarnFramework.Monetization;

namespace QuarnTests.Monetization;

/// <summary>A mediation SDK the test plays: it records every call and raises the events the test asks for.</summary>
public sealed class ScriptedMediation : IAdMediation
{
    /// <summary>
    /// Each line is the command followed by its arguments, such as "load rewarded unit1", so an
    /// assertion has to match the ad unit id as well as the command.
    /// </summary>
    public List<string> Calls { get; } = [];

    public event Action? SdkInitialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? BannerExpanded;
    public event Action<string>? BannerCollapsed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string, AdReward>? RewardedReceivedReward;
    public event Action<string>? RewardedHidden;

    public void SetHasUserConsent(bool consent) => Calls.Add($"consent {consent}");
    public void SetSdkKey(string sdkKey) => Calls.Add($"key {sdkKey}");
    /// <summary>
    /// Records the request only. SdkInitialized stays silent until RaiseSdkInitialized is called,
    /// which lets a test look at the state in between.
    /// </summary>
    public void InitializeSdk() => Calls.Add("init");
    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"banner {adUnitId} {position}");
    public void ShowBanner(string adUnitId) => Calls.Add($"show banner {adUnitId}");
    public void HideBanner(string adUnitId) => Calls.Add($"hide banner {adUnitId}");
    public void LoadInterstitial(string adUnitId) => Calls.Add($"load interstitial {adUnitId}");
    /// <summary>
    /// Showing does not lead to a displayed or hidden event by itself; a test that needs the full
    /// cycle raises those afterwards.
    /// </summary>
    public void ShowInterstitial(string adUnitId) => Calls.Add($"show interstitial {adUnitId}");
    public void LoadRewardedAd(string adUnitId) => Calls.Add($"load rewarded {adUnitId}");
    public void ShowRewardedAd(string adUnitId) => Calls.Add($"show rewarded {adUnitId}");

    /// <summary>
    /// The null-conditional call makes raising an event without subscribers a no-op. With
    /// subscribers, handlers run synchronously, so their effects are visible as soon as the Raise
    /// method returns.
    /// </summary>
    public void RaiseSdkInitialized() => SdkInitialized?.Invoke();
    public void RaiseBannerLoaded(string id) => BannerLoaded?.Invoke(id);
    public void RaiseBannerLoadFailed(string id, int code) => BannerLoadFailed?.Invoke(id, code);
    /// <summary>
    /// One call plays a whole banner tap: clicked, expanded, then collapsed, in that order. The
    /// last two have no Raise method of their own, so this is the only way to fire them.
    /// </summary>
    public void RaiseBannerClicked(string id) { BannerClicked?.Invoke(id); BannerExpanded?.Invoke(id); BannerCollapsed?.Invoke(id); }
    public void RaiseInterstitialLoaded(string id) => InterstitialLoaded?.Invoke(id);
    public void RaiseInterstitialLoadFailed(string id, int code) => InterstitialLoadFailed?.Invoke(id, code);
    public void RaiseInterstitialDisplayFailed(string id, int code) => InterstitialDisplayFailed?.Invoke(id, code);
    public void RaiseInterstitialDisplayed(string id) => InterstitialDisplayed?.Invoke(id);
    public void RaiseInterstitialHidden(string id) => InterstitialHidden?.Invoke(id);
    public void RaiseInterstitialClicked(string id) => InterstitialClicked?.Invoke(id);
    public void RaiseRewardedLoaded(string id) => RewardedLoaded?.Invoke(id);
    public void RaiseRewardedLoadFailed(string id, int code) => RewardedLoadFailed?.Invoke(id, code);
    public void RaiseRewardedDisplayed(string id) => RewardedDisplayed?.Invoke(id);
    public void RaiseRewardedClicked(string id) => RewardedClicked?.Invoke(id);
    public void RaiseRewardedDisplayFailed(string id, int code) => RewardedDisplayFailed?.Invoke(id, code);
    /// <summary>
    /// Builds the AdReward here, so tests pass a plain label and amount. It does not raise the
    /// hidden event, so the order of reward and closing is up to the test.
    /// </summary>
    public void RaiseRewardedReward(string id, string label, int amount) => RewardedReceivedReward?.Invoke(id, new AdReward(label, amount));
    public void RaiseRewardedHidden(string id) => RewardedHidden?.Invoke(id);
}
