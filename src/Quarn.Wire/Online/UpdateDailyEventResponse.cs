namespace QuarnFramework.Online;

/// <summary>Answer to a daily-event report; error is handed on as a status code.</summary>
public class UpdateDailyEventResponse
{
    public int eventId;
    public int error;
}
