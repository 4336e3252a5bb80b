namespace QuarnFramework.Online;

/// <summary>Asks for the preview rows of a player's cloud saves.</summary>
public class GetCloudSaveListRequest
{
    public string document_id = "";
}
