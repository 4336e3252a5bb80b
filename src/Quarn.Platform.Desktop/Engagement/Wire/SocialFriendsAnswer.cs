namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A user's friends.</summary>
internal sealed class SocialFriendsAnswer
{
    public SocialProfileRecord[] friends = [];
}
