namespace QuarnDevServer.Push;

/// <summary>One push message; the members are the data keys the client reads.</summary>
internal sealed class PushMessage
{
    public string giftID = "";
    public string url = "";
    public string gift = "";
    public string title = "";
    public string body = "";
    public string subtitle = "";
    public string origin = "";
}
