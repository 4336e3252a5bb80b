namespace QuarnFramework.Online;

/// <summary>Reports a player's value for a daily event.</summary>
public class UpdateDailyEventRequest
{
    public int event_id;
    public long event_value;
    public string device_id = "";
    public string swrve_id = "";
    public string os = "";
}
