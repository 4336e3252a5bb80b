namespace Game;

/// <summary>The ad part of the game configuration; with the defaults no ad is loaded at all.</summary>
public class AdsConfig
{
    public bool footerBannerAdsEnabled;
    public bool interstitialAdsEnabled;
    public bool watchVideoEnabled;
    public int watchVideoDurationDelay = 300;
    public int watchVideoQuantityInOneDay = 10;
    public int watchVideoReward = 50;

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
