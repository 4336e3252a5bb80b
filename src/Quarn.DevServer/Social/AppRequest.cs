namespace QuarnDevServer.Social;

/// <summary>An invitation from a user to some of their friends.</summary>
internal sealed class AppRequest
{
    public string user_id = "";
    public string message = "";
    public string[]? to;
}
