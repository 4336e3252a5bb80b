namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>An invitation to friends.</summary>
internal sealed class AppRequestAsk
{
    public string user_id = "";
    public string message = "";
    public string[] to = [];
}
