namespace QuarnDevServer.Social;

/// <summary>A user's friends, with their names and pictures.</summary>
internal sealed class SocialFriendList
{
    public SocialProfile[]? friends;
}
