namespace QuarnWire.Social;

/// <summary>A social-network user's profile.</summary>
public sealed class SocialProfile
{
    public string user_id = "";
    public string first_name = "";
    public string last_name = "";
    public string email = "";
    public string picture_url = "";
    // The network's signed token of a login (empty on other answers): the backend's /session/social takes it.
    public string access_token = "";
}
