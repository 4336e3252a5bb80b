namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A link shared to the feed.</summary>
internal sealed class ShareAsk
{
    public string user_id = "";
    public string link = "";
}
