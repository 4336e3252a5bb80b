using QuarnWire.RemoteConfig;

namespace Game;

/// <summary>
/// The ad part of the game configuration; with the defaults no ad is loaded at all. Its fields are the remote
/// "adsConfig" value's, the wire record the backend serves.
/// </summary>
public class AdsConfig : AdsConfigValue
{
    public AdsConfig()
    {
        watchVideoDurationDelay = 300;
        watchVideoQuantityInOneDay = 10;
        watchVideoReward = 50;
    }

    /// <summary>The built-in configuration: every format off.</summary>
    public static AdsConfig GetDefault() => new()
    {
        footerBannerAdsEnabled = false,
        interstitialAdsEnabled = false,
        watchVideoEnabled = false,
        watchVideoDurationDelay = 300,
        watchVideoQuantityInOneDay = 10,
        watchVideoReward = 50,
    };
}
