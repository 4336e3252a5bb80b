namespace QuarnFramework.Online;

/// <summary>The persisted list of unacknowledged inbox actions, oldest first.</summary>
public class PendingInboxWrapper
{
    public List<PendingInbox> items = [];

    /// <summary>Removes the oldest entry for <paramref name="inboxId"/> whose action maps to the backend code <paramref name="action"/>.</summary>
    public void Remove(int inboxId, int action)
    {
        int index = items.FindIndex(p => p.id == inboxId && InboxManager.GetActionAsInt(p.action) == action);
        if (index >= 0)
            items.RemoveAt(index);
    }
}
