namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A graph request about one signed-in user.</summary>
internal sealed class SocialUserAsk
{
    public string user_id = "";
}
