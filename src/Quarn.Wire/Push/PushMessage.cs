namespace QuarnWire.Push;

/// <summary>One push message; the members are the data keys the client reads.</summary>
public sealed class PushMessage
{
    public string giftID = "";
    public string url = "";
    public string gift = "";
    public string title = "";
    public string body = "";
    public string subtitle = "";
    public string origin = "";
}
