namespace QuarnPlatform.Desktop.Ads;

/// <summary>Asks the backend for the creatives of one format: "banner", "interstitial" or "rewarded".</summary>
public sealed class HouseAdRequest
{
    public string device_id = "";
    public string format = "";
}
