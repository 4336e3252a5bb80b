namespace QuarnFramework.Engagement;

/// <summary>A push message's rich-media texts; the service leaves them empty.</summary>
public class PushMediaData
{
    public string title = "";
    public string body = "";
    public string subtitle = "";
}
