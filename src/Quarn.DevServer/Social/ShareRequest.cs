namespace QuarnDevServer.Social;

/// <summary>A link shared to a user's feed.</summary>
internal sealed class ShareRequest
{
    public string user_id = "";
    public string link = "";
}
