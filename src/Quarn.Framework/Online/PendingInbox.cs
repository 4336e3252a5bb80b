namespace QuarnFramework.Online;

/// <summary>One inbox action the backend has not acknowledged yet.</summary>
public class PendingInbox
{
    public int id;
    public PendingInboxAction action;

    public PendingInbox() { }

    public PendingInbox(int inId, PendingInboxAction inAction)
    {
        id = inId;
        action = inAction;
    }
}
