namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A social-network profile.</summary>
internal sealed class SocialProfileRecord
{
    public string user_id = "";
    public string first_name = "";
    public string last_name = "";
    public string email = "";
    public string picture_url = "";
    // The network's signed token of a login, for the game's backend session; only the login answer has one.
    public string access_token = "";
}
