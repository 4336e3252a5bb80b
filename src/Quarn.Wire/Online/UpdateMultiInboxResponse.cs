namespace QuarnFramework.Online;

/// <summary>Answer to a batch of inbox actions, paired as in the request.</summary>
public class UpdateMultiInboxResponse
{
    public string device_id = "";
    public string facebook_id = "";
    public int[]? info_id;
    public int[]? action;
    public int affected_row;
    public int error;
    public string message = "";
}
