using QuarnEngine.Serialization;
using QuarnFramework.Core;

namespace QuarnFramework.Online;

/// <summary>
/// The device's inbox: fetches the list, turns reward texts into gifts, and applies the player's claims, reads,
/// checks and deletions at once. Every action is kept in a persisted pending list until the backend acknowledges
/// it, and every synchronisation sends the whole pending list again, so nothing is lost offline, on a failed call
/// or when the process dies. Reached as <see cref="Quarn.Inbox"/>; main thread only.
/// </summary>
public class InboxManager
{
    private bool initialized;
    private bool processing;
    private int limit;
    private List<InboxItem>? inboxItems;
    private PendingInboxWrapper pendingInbox = new();
    private List<int> actionIds = [];
    private List<int> actions = [];
    private string pendingInboxKey = "PendingInboxKey";
    private readonly Func<SaveDataManager> save;
    private readonly Func<string> language;
    // The backend client keeps one callback per service, so a sync's batch and a ClaimAll/DeleteAll/ReadAll batch
    // in flight together would send both answers to whichever was asked last, and a sync whose answer went to the
    // other handler stayed "processing" for good. Every batch answer comes to one handler, which takes the kinds in
    // the order they were sent (either kind handles an answer soundly).
    private readonly Queue<bool> batchIsSync = new();

    /// <summary>An inbox over the framework's save manager.</summary>
    public InboxManager() : this(() => Quarn.Save) { }

    /// <summary>An inbox whose pending list lives in <paramref name="save"/>'s store.</summary>
    /// <remarks><paramref name="language"/> answers the copy language code sent with each fetch; by default the copy manager's.</remarks>
    public InboxManager(Func<SaveDataManager> save, Func<string>? language = null)
    {
        this.save = save ?? throw new ArgumentNullException(nameof(save));
        this.language = language ?? (() => Quarn.Copy.GetCurrentLanguageString());
    }

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsInitialized => initialized;

    /// <summary>True from the start of a synchronisation until its fetch has answered (or its first step failed).</summary>
    public bool IsProcessing => processing;

    /// <summary>The most items fetched.</summary>
    public int Limit => limit;

    /// <summary>The items, in the backend's order; none until the first successful fetch.</summary>
    public IReadOnlyList<InboxItem>? Items => inboxItems;

    /// <summary>The actions the backend has not acknowledged yet, oldest first.</summary>
    public IReadOnlyList<PendingInbox> Pending => pendingInbox.items;

    /// <summary>Loads the pending list (an unreadable one is logged and started empty).</summary>
    public void Init()
    {
        processing = false;
        limit = 100;
        pendingInboxKey = "PendingInboxKey";
        pendingInbox = LoadPending();
        actionIds = [];
        actions = [];
        batchIsSync.Clear();
        initialized = true;
    }

    /// <summary>Sends every pending action in one batch, then fetches the list; does nothing while one is under way.</summary>
    public void SyncInbox()
    {
        if (processing)
            return;
        processing = true;
        if (pendingInbox.items.Count > 0)
        {
            actionIds.Clear();
            actions.Clear();
            foreach (var pending in pendingInbox.items)
            {
                actionIds.Add(pending.id);
                actions.Add(GetActionAsInt(pending.action));
            }
            batchIsSync.Enqueue(true);
            Quarn.Online.ServerUpdateMultiInbox([.. actionIds], [.. actions], OnBatchAnswered);
        }
        else
            OnSyncFinished(true, null, null);
    }

    /// <summary>Marks the item claimed and answers its gift for the game to grant; an unknown id answers an empty gift.</summary>
    public InboxGift Claim(int inboxId)
    {
        var result = new InboxGift();
        var item = GetInboxItem(inboxId);
        if (item == null)
            return result;
        item.is_claimed = true;
        if (item.gift != null)
            result.AddGiftFrom(item.gift);
        AddPendingAction(inboxId, PendingInboxAction.Claim);
        Quarn.Online.ServerUpdateInbox(inboxId, 0, OnUpdateInboxFinished);
        return result;
    }

    /// <summary>Claims every item with a gift in one batch and answers the sum of their gifts.</summary>
    public InboxGift ClaimAll()
    {
        var result = new InboxGift();
        actionIds.Clear();
        actions.Clear();
        foreach (var item in inboxItems ?? [])
        {
            if (item.gift is not { hasGift: true })
                continue;
            item.is_claimed = true;
            result.AddGiftFrom(item.gift);
            AddPendingAction(item.info_id, PendingInboxAction.Claim);
        }
        SendBatch();
        return result;
    }

    /// <summary>Removes the item and records the deletion (also for an id not in the list).</summary>
    public void Delete(int inboxId)
    {
        var item = GetInboxItem(inboxId);
        if (item != null)
            inboxItems!.Remove(item);
        AddPendingAction(inboxId, PendingInboxAction.Delete);
        Quarn.Online.ServerUpdateInbox(inboxId, 1, OnUpdateInboxFinished);
    }

    /// <summary>Deletes every item in one batch.</summary>
    public void DeleteAll()
    {
        actionIds.Clear();
        actions.Clear();
        foreach (var item in inboxItems ?? [])
            AddPendingAction(item.info_id, PendingInboxAction.Delete);
        SendBatch();
        inboxItems?.Clear();
    }

    /// <summary>Marks the item read.</summary>
    public void Read(int inboxId)
    {
        var item = GetInboxItem(inboxId);
        if (item != null)
            item.is_read = true;
        AddPendingAction(inboxId, PendingInboxAction.Read);
        Quarn.Online.ServerUpdateInbox(inboxId, 2, OnUpdateInboxFinished);
    }

    /// <summary>Marks every item read in one batch; the items stay in the list.</summary>
    public void ReadAll()
    {
        actionIds.Clear();
        actions.Clear();
        foreach (var item in inboxItems ?? [])
        {
            item.is_read = true;
            AddPendingAction(item.info_id, PendingInboxAction.Read);
        }
        SendBatch();
    }

    /// <summary>Marks the item seen in the list.</summary>
    public void Check(int inboxId)
    {
        var item = GetInboxItem(inboxId);
        if (item != null)
            item.is_checked = true;
        AddPendingAction(inboxId, PendingInboxAction.Check);
        Quarn.Online.ServerUpdateInbox(inboxId, 3, OnUpdateInboxFinished);
    }

    /// <summary>The backend's code for a pending action: claim 0, delete 1, read 2, check 3.</summary>
    public static int GetActionAsInt(PendingInboxAction action) => action switch
    {
        PendingInboxAction.Delete => 1,
        PendingInboxAction.Claim => 0,
        PendingInboxAction.Read => 2,
        PendingInboxAction.Check => 3,
        _ => 0,
    };

    private InboxItem? GetInboxItem(int inboxId) => inboxItems?.Find(i => i.info_id == inboxId);

    private void AddPendingAction(int id, PendingInboxAction action)
    {
        actionIds.Add(id);
        actions.Add(GetActionAsInt(action));
        pendingInbox.items.Add(new PendingInbox(id, action));
        SavePendingInbox();
    }

    private void SendBatch()
    {
        if (actionIds.Count == 0)
            return;
        batchIsSync.Enqueue(false);
        Quarn.Online.ServerUpdateMultiInbox([.. actionIds], [.. actions], OnBatchAnswered);
    }

    private void SavePendingInbox() => save().SetString(pendingInboxKey, RecordJson.ToJson(pendingInbox));

    private PendingInboxWrapper LoadPending()
    {
        var store = save();
        if (!store.HasKey(pendingInboxKey))
            return new PendingInboxWrapper();
        string text = store.GetString(pendingInboxKey);
        if (RecordJson.TryFromJson<PendingInboxWrapper>(text, out var loaded, out string error) && loaded != null)
        {
            loaded.items ??= [];
            loaded.items.RemoveAll(p => p == null);
            return loaded;
        }
        Quarn.Log(QuarnLogType.MgrOnline, "The pending inbox actions could not be read ({0}); starting with none", error);
        return new PendingInboxWrapper();
    }

    private void OnBatchAnswered(bool success, int[]? inboxIds, int[]? acknowledged)
    {
        bool sync = batchIsSync.Count > 0 && batchIsSync.Dequeue();
        if (sync)
            OnSyncFinished(success, inboxIds, acknowledged);
        else
            OnUpdateMultiInboxFinished(success, inboxIds, acknowledged);
    }

    private void OnSyncFinished(bool success, int[]? inboxIds, int[]? acknowledged)
    {
        if (!success)
        {
            processing = false;
            return;
        }
        Quarn.Online.ServerGetInbox(limit, language(), OnInboxItemRetrieved);
    }

    private void OnInboxItemRetrieved(bool success, List<InboxItem>? items)
    {
        if (success)
        {
            inboxItems = items ?? [];
            foreach (var item in inboxItems)
            {
                item.ParseGift(item.reward_1);
                item.ParseGift(item.reward_2);
                item.ParseGift(item.reward_3);
            }
        }
        processing = false;
    }

    private void OnUpdateInboxFinished(bool success, int inboxId, int action)
    {
        if (!success)
            return;
        pendingInbox.Remove(inboxId, action);
        SavePendingInbox();
    }

    private void OnUpdateMultiInboxFinished(bool success, int[]? inboxIds, int[]? acknowledged)
    {
        if (!success)
            return;
        if (inboxIds != null && acknowledged != null)
        {
            // Only the pairs the answer holds: a shorter array acknowledges nothing beyond its end.
            int count = Math.Min(inboxIds.Length, acknowledged.Length);
            for (int i = 0; i < count; i++)
                pendingInbox.Remove(inboxIds[i], acknowledged[i]);
        }
        SavePendingInbox();
    }
}
