namespace QuarnFramework.Online;

/// <summary>What the player did to an inbox item; these values are what the persisted pending list stores.</summary>
public enum PendingInboxAction
{
    Delete = 0,
    Claim = 1,
    Read = 2,
    Check = 3,
}
