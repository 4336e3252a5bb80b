namespace QuarnWire.HouseAds;

/// <summary>Asks for the house-ad creatives of one format: "banner", "interstitial" or "rewarded".</summary>
public sealed class CreativeRequest
{
    public string device_id = "";
    public string format = "";
}
