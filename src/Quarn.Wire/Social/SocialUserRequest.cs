namespace QuarnWire.Social;

/// <summary>A graph query about one signed-in user.</summary>
public sealed class SocialUserRequest
{
    public string user_id = "";
}
