namespace QuarnFramework.Monetization;

/// <summary>Where the mediation places a banner.</summary>
public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
