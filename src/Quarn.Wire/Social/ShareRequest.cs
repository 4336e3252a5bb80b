namespace QuarnWire.Social;

/// <summary>A link shared to a user's feed.</summary>
public sealed class ShareRequest
{
    public string user_id = "";
    public string link = "";
}
