namespace QuarnWire.Social;

/// <summary>An invitation from a user to some of their friends.</summary>
public sealed class AppRequest
{
    public string user_id = "";
    public string message = "";
    public string[] to = [];
}
