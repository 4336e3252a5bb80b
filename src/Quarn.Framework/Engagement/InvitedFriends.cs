namespace QuarnFramework.Engagement;

/// <summary>The social-network ids of every friend ever invited, each once; saved under "invitedFriends".</summary>
public class InvitedFriends
{
    public List<string> to = [];
}
