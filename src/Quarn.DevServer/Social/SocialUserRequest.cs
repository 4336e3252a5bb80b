namespace QuarnDevServer.Social;

/// <summary>A graph query about one signed-in user.</summary>
internal sealed class SocialUserRequest
{
    public string user_id = "";
}
