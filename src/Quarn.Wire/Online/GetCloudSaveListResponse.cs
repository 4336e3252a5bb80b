namespace QuarnFramework.Online;

/// <summary>The preview rows of a player's cloud saves.</summary>
public class GetCloudSaveListResponse
{
    public List<CloudSaveItem>? list;
}
