namespace QuarnFramework.Online;

/// <summary>Asks for the current daily event.</summary>
public class GetDailyEventRequest
{
    public string version = "";
    public string device_id = "";
    public string swrve_id = "";
    public string os = "";
    public string language = "";
}
