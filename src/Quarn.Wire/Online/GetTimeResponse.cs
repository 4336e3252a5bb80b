namespace QuarnFramework.Online;

/// <summary>Server time, as text and as a number.</summary>
public class GetTimeResponse
{
    public string time = "";
    public long timestamp;
}
