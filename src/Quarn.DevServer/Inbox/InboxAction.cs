namespace QuarnDevServer.Inbox;

/// <summary>The action codes of the inbox updates.</summary>
internal enum InboxAction
{
    Claim = 0,
    Delete = 1,
    Read = 2,
    Check = 3,
}
