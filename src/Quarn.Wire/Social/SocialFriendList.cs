namespace QuarnWire.Social;

/// <summary>A user's friends, with their names and pictures.</summary>
public sealed class SocialFriendList
{
    public SocialProfile[]? friends;
}
