/*
 * Declares the callback shapes through which the ads manager reports load results, displays,
 * clicks, rewards and closings to the game; they carry only plain values, so a receiver needs no
 * mediation type.
 */
namespace QuarnFramework.Monetization;

public partial class AdsManager
{
    public delegate void OnAdsComplete(bool loaded, AdsType adsType);

    public delegate void OnInterstitialShown(string adUnitId);

    public delegate void OnInterstitialDismissed(string adUnitId);

    public delegate void OnRewardedVideoRequested(string adUnitId);

    public delegate void OnRewardedVideoClicked(string adUnitId);

    public delegate void OnRewardedVideoShown(string adUnitId);

    public delegate void OnRewardedVideoReceivedReward(string currencyType, float amount);

    public delegate void OnRewardedVideoClosed(string adUnitId);

    /// <summary>
    /// errorMsg is the mediation's error number written as text, such as "-1".
    /// </summary>
    public delegate void OnRewardedVideoFailedToPlay(string errorMsg);

    public delegate void OnOfferwallReceivedReward(int val);
}
