using QuarnEngine;

namespace QuarnFramework.Monetization;

/// <summary>
/// The mediation of a build with no ad network: the SDK starts, every load fails and every show fails to
/// display, each on the next frame, so the game's flows end as they would with no fill.
/// </summary>
public sealed class NoAdMediation : IAdMediation
{
    /// <summary>The error code of every failure: no network is present.</summary>
    public const int NoNetworkError = -1;

    public event Action? SdkInitialized;
    public event Action<string>? BannerLoaded { add { } remove { } }
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked { add { } remove { } }
    public event Action<string>? BannerExpanded { add { } remove { } }
    public event Action<string>? BannerCollapsed { add { } remove { } }
    public event Action<string>? InterstitialLoaded { add { } remove { } }
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialDisplayed { add { } remove { } }
    public event Action<string>? InterstitialHidden { add { } remove { } }
    public event Action<string>? InterstitialClicked { add { } remove { } }
    public event Action<string>? RewardedLoaded { add { } remove { } }
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed { add { } remove { } }
    public event Action<string>? RewardedClicked { add { } remove { } }
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string, AdReward>? RewardedReceivedReward { add { } remove { } }
    public event Action<string>? RewardedHidden { add { } remove { } }

    public void SetHasUserConsent(bool consent) { }

    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk() => Later(() => SdkInitialized?.Invoke());

    public void CreateBanner(string adUnitId, BannerPosition position) => Later(() => BannerLoadFailed?.Invoke(adUnitId, NoNetworkError));

    public void ShowBanner(string adUnitId) { }

    public void HideBanner(string adUnitId) { }

    public void LoadInterstitial(string adUnitId) => Later(() => InterstitialLoadFailed?.Invoke(adUnitId, NoNetworkError));

    public void ShowInterstitial(string adUnitId) => Later(() => InterstitialDisplayFailed?.Invoke(adUnitId, NoNetworkError));

    public void LoadRewardedAd(string adUnitId) => Later(() => RewardedLoadFailed?.Invoke(adUnitId, NoNetworkError));

    public void ShowRewardedAd(string adUnitId) => Later(() => RewardedDisplayFailed?.Invoke(adUnitId, NoNetworkError));

    // An answer inside the call would run the ad service's handlers in the middle of its own request.
    private static void Later(Action action)
    {
        var world = World.Current;
        if (world != null)
            world.Dispatcher.Post(action);
    }
}
