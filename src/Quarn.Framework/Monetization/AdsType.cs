namespace QuarnFramework.Monetization;

/// <summary>The ad formats; the offerwall is declared but has no provider.</summary>
public enum AdsType
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    Offerwall = 3,
}
