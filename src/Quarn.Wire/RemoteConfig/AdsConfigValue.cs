namespace QuarnWire.RemoteConfig;

/// <summary>The sample "adsConfig" value, in the order and names the client reads.</summary>
public class AdsConfigValue
{
    public bool footerBannerAdsEnabled;
    public bool interstitialAdsEnabled;
    public bool watchVideoEnabled;
    public int watchVideoDurationDelay;
    public int watchVideoQuantityInOneDay;
    public int watchVideoReward;
}
