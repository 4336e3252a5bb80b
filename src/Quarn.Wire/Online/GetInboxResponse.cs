namespace QuarnFramework.Online;

/// <summary>A device's inbox, in the server's order.</summary>
public class GetInboxResponse
{
    public string device_id = "";
    public string facebook_id = "";
    public string os = "";
    public List<InboxItem>? inbox;
}
