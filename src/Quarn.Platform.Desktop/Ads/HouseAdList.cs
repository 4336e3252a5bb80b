namespace QuarnPlatform.Desktop.Ads;

/// <summary>The backend's answer to a creatives request; empty when it has no ad to fill it.</summary>
public sealed class HouseAdList
{
    public HouseAdCreative[] creatives = [];
}
