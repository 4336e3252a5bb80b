namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The logged-in social user, kept between runs.</summary>
internal sealed class SocialSession
{
    public string user_id = "";
    public string access_token = "";
}
