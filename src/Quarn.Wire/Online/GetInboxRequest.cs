namespace QuarnFramework.Online;

/// <summary>Asks for a device's inbox.</summary>
public class GetInboxRequest
{
    public string device_id = "";
    public string facebook_id = "";
    public string os = "";
    public string language = "";
    public int limit;
}
