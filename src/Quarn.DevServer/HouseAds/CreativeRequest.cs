namespace QuarnDevServer.HouseAds;

/// <summary>Asks for the house-ad creatives of one format: "banner", "interstitial" or "rewarded".</summary>
internal sealed class CreativeRequest
{
    public string device_id = "";
    public string format = "";
}
