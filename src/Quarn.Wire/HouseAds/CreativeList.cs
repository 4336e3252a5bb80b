namespace QuarnWire.HouseAds;

/// <summary>The creatives of one format.</summary>
public sealed class CreativeList
{
    public Creative[]? creatives;
}
