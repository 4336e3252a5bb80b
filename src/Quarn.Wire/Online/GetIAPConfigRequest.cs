namespace QuarnFramework.Online;

/// <summary>Asks for the store configuration.</summary>
public class GetIAPConfigRequest
{
    public string version = "";
    public string device_id = "";
    public string swrve_id = "";
    public string os = "";
}
