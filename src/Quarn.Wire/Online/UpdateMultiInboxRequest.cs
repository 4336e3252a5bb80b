namespace QuarnFramework.Online;

/// <summary>A batch of inbox actions; position i of action belongs to position i of info_id.</summary>
public class UpdateMultiInboxRequest
{
    public string device_id = "";
    public string facebook_id = "";
    public int[]? info_id;
    public int[]? action;
}
