namespace QuarnFramework.Online;

/// <summary>One action (0 claim, 1 delete, 2 read, 3 check) on one inbox item.</summary>
public class UpdateInboxRequest
{
    public string device_id = "";
    public string facebook_id = "";
    public int info_id;
    public int action;
}
