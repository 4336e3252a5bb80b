namespace QuarnDevServer.Inbox;

/// <summary>The error codes of the inbox update answers; 0 is success.</summary>
internal static class InboxErrors
{
    public const int UnknownItem = 1;
    public const int Expired = 2;
}
