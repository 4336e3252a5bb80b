namespace QuarnDevServer.HouseAds;

/// <summary>The creatives of one format.</summary>
internal sealed class CreativeList
{
    public Creative[]? creatives;
}
