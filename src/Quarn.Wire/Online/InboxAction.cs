namespace QuarnFramework.Online;

/// <summary>
/// The action codes of the inbox updates, as the backend reads them. The client keeps its own order in its saved
/// pending list (<c>PendingInboxAction</c>) and maps to these when it sends.
/// </summary>
public enum InboxAction
{
    Claim = 0,
    Delete = 1,
    Read = 2,
    Check = 3,
}
