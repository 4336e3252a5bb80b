namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One push message's data.</summary>
internal sealed class PushMessageRecord
{
    public string giftID = "";
    public string url = "";
    public string gift = "";
    public string title = "";
    public string body = "";
    public string subtitle = "";
    public string origin = "";
}
