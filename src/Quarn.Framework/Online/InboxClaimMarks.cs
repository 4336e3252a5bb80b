namespace QuarnFramework.Online;

/// <summary>
/// Ids of items claimed on this device whose claim a fetched list may not show yet, stored beside the pending
/// list ("ClaimedInboxKey"). A mark is kept until a list fetched after the claim was acknowledged shows the item
/// claimed or no longer holds it, so no list answer that crossed the claim offers the gift again.
/// </summary>
public class InboxClaimMarks
{
    public List<int> ids = [];
}
