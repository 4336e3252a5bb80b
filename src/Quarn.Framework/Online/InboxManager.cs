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
    private InboxClaimMarks claimMarks = new();
    private const string ClaimMarksKey = "ClaimedInboxKey";
    private readonly Func<SaveDataManager> save;
    private readonly Func<string> language;
    // The backend client keeps one callback per service, so a sync's batch and a ClaimAll/DeleteAll/ReadAll batch
    // in flight together would send both answers to whichever was asked last, and a sync whose answer went to the
    // other handler stayed "processing" for good. Every batch answer comes to one handler, which takes the kinds in
    // the order they were sent (either kind handles an answer soundly).
    private readonly Queue<bool> batchIsSync = new();
    // For each claimed mark, the first list fetch that was asked after the backend acknowledged the claim: only
    // such a list can end the mark. A claim still pending has none yet.
    private readonly Dictionary<int, int> markEndsFrom = [];
    private int listFetches;
    private bool lastSyncFailed;

    /// <summary>
    /// Called at the steps of a claim ("staged": the credit and the marks written but not yet durable; "committed":
    /// durable, not yet sent), so a test can end the process between them.
    /// </summary>
    internal Action<string>? StepProbe { get; set; }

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

    /// <summary>True when the last synchronisation could not fetch the list (its items, if any, are older).</summary>
    public bool LastSyncFailed => lastSyncFailed;

    /// <summary>The most items fetched.</summary>
    public int Limit => limit;

    /// <summary>The items, in the backend's order; none until the first successful fetch.</summary>
    public IReadOnlyList<InboxItem>? Items => inboxItems;

    /// <summary>The actions the backend has not acknowledged yet, oldest first.</summary>
    public IReadOnlyList<PendingInbox> Pending => pendingInbox.items;

    /// <summary>Items claimed here that a fetched list may still show unclaimed; see <see cref="InboxClaimMarks"/>.</summary>
    public IReadOnlyList<int> ClaimedMarks => claimMarks.ids;

    /// <summary>Loads the pending list (an unreadable one is logged and started empty).</summary>
    public void Init()
    {
        processing = false;
        limit = 100;
        pendingInboxKey = "PendingInboxKey";
        pendingInbox = LoadPending();
        claimMarks = LoadClaimMarks();
        actionIds = [];
        actions = [];
        batchIsSync.Clear();
        markEndsFrom.Clear();
        listFetches = 0;
        lastSyncFailed = false;
        // a mark whose claim was acknowledged before this start may end with this process's first list
        foreach (int id in claimMarks.ids)
            markEndsFrom[id] = IsClaimPending(id) ? int.MaxValue : 0;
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
    public InboxGift Claim(int inboxId) => Claim(inboxId, null);

    /// <summary>
    /// Marks the item claimed and answers its gift; an unknown or already claimed id answers an empty gift and
    /// calls nothing. <paramref name="credit"/> grants the gift by staging the player's record in the same store
    /// (<see cref="SaveDataManager.StageData{T}"/>): the credit, the claimed mark and the pending claim become
    /// durable in one commit before the claim is sent, so a process killed at any step neither loses the gift nor
    /// grants it twice.
    /// </summary>
    public InboxGift Claim(int inboxId, Action<InboxGift>? credit)
    {
        var result = new InboxGift();
        var item = GetInboxItem(inboxId);
        if (item == null || item.is_claimed)
            return result;
        item.is_claimed = true;
        if (item.gift != null)
            result.AddGiftFrom(item.gift);
        StageClaim(inboxId);
        Commit(result, credit);
        Quarn.Online.ServerUpdateInbox(inboxId, 0, OnUpdateInboxFinished);
        return result;
    }

    /// <summary>Claims every item with a gift in one batch and answers the sum of their gifts.</summary>
    public InboxGift ClaimAll() => ClaimAll(null);

    /// <summary>Claims every unclaimed item with a gift in one batch; <paramref name="credit"/> as for <see cref="Claim(int, Action{InboxGift})"/>.</summary>
    public InboxGift ClaimAll(Action<InboxGift>? credit)
    {
        var result = new InboxGift();
        actionIds.Clear();
        actions.Clear();
        foreach (var item in inboxItems ?? [])
        {
            if (item.gift is not { hasGift: true } || item.is_claimed)
                continue;
            item.is_claimed = true;
            result.AddGiftFrom(item.gift);
            actionIds.Add(item.info_id);
            actions.Add(GetActionAsInt(PendingInboxAction.Claim));
            StageClaim(item.info_id);
        }
        if (actionIds.Count == 0)
            return result;
        Commit(result, credit);
        SendBatch();
        return result;
    }

    private void StageClaim(int inboxId)
    {
        pendingInbox.items.Add(new PendingInbox(inboxId, PendingInboxAction.Claim));
        if (!claimMarks.ids.Contains(inboxId))
            claimMarks.ids.Add(inboxId);
        markEndsFrom[inboxId] = int.MaxValue;
    }

    private void Commit(InboxGift gift, Action<InboxGift>? credit)
    {
        var store = save();
        store.StageData(pendingInboxKey, pendingInbox);
        store.StageData(ClaimMarksKey, claimMarks);
        credit?.Invoke(gift);
        StepProbe?.Invoke("staged");
        if (!store.Flush())
            Quarn.Log(QuarnLogType.MgrOnline, "An inbox claim could not be written now; the next save keeps it");
        StepProbe?.Invoke("committed");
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
    public static int GetActionAsInt(PendingInboxAction action) => (int)(action switch
    {
        PendingInboxAction.Delete => InboxAction.Delete,
        PendingInboxAction.Claim => InboxAction.Claim,
        PendingInboxAction.Read => InboxAction.Read,
        PendingInboxAction.Check => InboxAction.Check,
        _ => InboxAction.Claim,
    });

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

    private bool IsClaimPending(int inboxId) => pendingInbox.items.Exists(p => p.id == inboxId && p.action == PendingInboxAction.Claim);

    // The backend has the claim: a list asked from now on shows it, so that list may end the mark.
    private void OnClaimAcknowledged(int inboxId)
    {
        if (markEndsFrom.ContainsKey(inboxId))
            markEndsFrom[inboxId] = listFetches + 1;
    }

    // A list answer may have been computed before a claim, a deletion or a read reached the backend: what this
    // device did is laid over it, and a mark ends only when a list asked after the acknowledgement agrees.
    private void ApplyLocalActions(List<InboxItem> items, int fetch)
    {
        foreach (var pending in pendingInbox.items)
        {
            if (pending.action == PendingInboxAction.Delete)
                items.RemoveAll(i => i != null && i.info_id == pending.id);
        }
        foreach (var item in items)
        {
            if (item == null)
                continue;
            foreach (var pending in pendingInbox.items)
            {
                if (pending.id != item.info_id)
                    continue;
                if (pending.action == PendingInboxAction.Read)
                    item.is_read = true;
                else if (pending.action == PendingInboxAction.Check)
                    item.is_checked = true;
            }
        }
        bool changed = false;
        for (int m = claimMarks.ids.Count - 1; m >= 0; m--)
        {
            int id = claimMarks.ids[m];
            var item = items.Find(i => i != null && i.info_id == id);
            bool settled = fetch >= markEndsFrom.GetValueOrDefault(id, int.MaxValue) && (item == null || item.is_claimed);
            if (settled)
            {
                claimMarks.ids.RemoveAt(m);
                markEndsFrom.Remove(id);
                changed = true;
            }
            else if (item != null)
                item.is_claimed = true;
        }
        if (changed)
            save().SetData(ClaimMarksKey, claimMarks);
    }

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

    private InboxClaimMarks LoadClaimMarks()
    {
        var marks = save().GetData<InboxClaimMarks>(ClaimMarksKey) ?? new InboxClaimMarks();
        marks.ids ??= [];
        return marks;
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
            lastSyncFailed = true;
            processing = false;
            return;
        }
        // The pending list stays as it is (the next synchronisation sends it again), but the backend has these
        // claims now, so a list asked from here on may end their marks.
        if (inboxIds != null && acknowledged != null)
        {
            for (int i = 0; i < Math.Min(inboxIds.Length, acknowledged.Length); i++)
            {
                if (acknowledged[i] == GetActionAsInt(PendingInboxAction.Claim))
                    OnClaimAcknowledged(inboxIds[i]);
            }
        }
        listFetches++;
        Quarn.Online.ServerGetInbox(limit, language(), OnInboxItemRetrieved);
    }

    private void OnInboxItemRetrieved(bool success, List<InboxItem>? items)
    {
        lastSyncFailed = !success;
        if (success)
        {
            var list = items ?? [];
            list.RemoveAll(i => i == null);
            foreach (var item in list)
            {
                item.ParseGift(item.reward_1);
                item.ParseGift(item.reward_2);
                item.ParseGift(item.reward_3);
            }
            ApplyLocalActions(list, listFetches);
            inboxItems = list;
        }
        processing = false;
    }

    private void OnUpdateInboxFinished(bool success, int inboxId, int action)
    {
        if (!success)
            return;
        pendingInbox.Remove(inboxId, action);
        SavePendingInbox();
        if (action == GetActionAsInt(PendingInboxAction.Claim))
            OnClaimAcknowledged(inboxId);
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
            SavePendingInbox();
            for (int i = 0; i < count; i++)
            {
                if (acknowledged[i] == GetActionAsInt(PendingInboxAction.Claim))
                    OnClaimAcknowledged(inboxIds[i]);
            }
            return;
        }
        SavePendingInbox();
    }
}
