namespace QuarnFramework.Online;

/// <summary>The current daily event; a non-zero error means there is none.</summary>
public class GetDailyEventResponse
{
    public DailyEventItem? data;
    public int error;
}
