namespace QuarnFramework.Online;

/// <summary>One saved version of a player's cloud save with its preview.</summary>
public class CloudSaveItem
{
    public int cloudsave_id;
    public string document_id = "";
    public string version_id = "";
    public string data = "";
    public string last_update = "";
}
