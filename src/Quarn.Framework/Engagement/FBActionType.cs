namespace QuarnFramework.Engagement;

/// <summary>The social-network action in flight.</summary>
public enum FBActionType
{
    Idle = 0,
    Login = 1,
    Share = 2,
    InviteAppRequest = 3,
}
