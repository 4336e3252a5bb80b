/*
 * Drives an InboxManager through whole request cycles and checks the list the player sees (Items),
 * the actions still waiting for the backend (Pending) and the claims it remembers (ClaimedMarks).
 * A plain OnlineScope works against the development backend, with faults injected by path; tests
 * that need exact answers script a ScriptedBackend and give its address to the scope. An action
 * changes local state at once, and the host is then run until the answer has landed, so the
 * asserts before such a run show the local effect and those after it the acknowledged one. Each
 * manager is built over AppStore.Shared, which is how pending actions and claim marks outlive a
 * restart.
 */
using QuarnEngine.Storage;
using QuarnFramework.Core;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>The inbox against the development backend: sync, actions, acknowledgements, and nothing lost.</summary>
[Collection(typeof(ClassWideState))]
public sealed class InboxTests
{
    /// <summary>
    /// The save manager is made anew over the shared store, so two inboxes in one test share what
    /// was stored but no manager object. Init has to come before any use: the restart test reads
    /// Pending straight after it, before any request is answered.
    /// </summary>
    private static InboxManager NewInbox()
    {
        var inbox = new InboxManager(() => new SaveDataManager(AppStore.Shared), () => "EN");
        inbox.Init();
        return inbox;
    }

    /// <summary>
    /// The wait ends when the round is over, not when it has succeeded: after a 503 this returns
    /// normally too. It must be called with no synchronisation under way, because a second
    /// SyncInbox is ignored.
    /// </summary>
    private static void Sync(OnlineScope scope, InboxManager inbox)
    {
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
    }

    /// <summary>
    /// Fails on a missing item and on a duplicate id alike. Items can be null, so a list must have
    /// been fetched first.
    /// </summary>
    private static InboxItem Item(InboxManager inbox, int id) => Assert.Single(inbox.Items!, i => i.info_id == id);

    [Fact]
    public void Sync_FetchesTheList_AndTurnsRewardsIntoGifts()
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("Welcome gift", "25,GEM", "1000,MONEY");
        var inbox = NewInbox();

        Sync(scope, inbox);

        var gift = Item(inbox, id).gift!;
        // Each reward is text of the form "amount,KIND" and lands in the field of its kind:
        // "25,GEM" gives gem 25 and "1000,MONEY" gives money 1000. No reward names a time warp, so
        // that amount stays 0.
        Assert.Equal((true, 25, 1000, 0), (gift.hasGift, gift.gem, gift.money, gift.timewarp));
    }

    [Fact]
    public void Claim_ShowsAtOnce_IsAcknowledged_AndTheBackendKeepsIt()
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("Gems", "40,GEM");
        var inbox = NewInbox();
        Sync(scope, inbox);

        // The host does not run between the claim and the three asserts below, so the gift, the
        // claimed flag and the pending entry must all be there without an answer. Only the
        // emptying of Pending waits for the backend.
        var gift = inbox.Claim(id);

        Assert.Equal(40, gift.gem);
        Assert.True(Item(inbox, id).is_claimed);
        Assert.Contains(inbox.Pending, p => p.id == id && p.action == PendingInboxAction.Claim);
        Assert.True(scope.RunUntil(() => inbox.Pending.Count == 0));
        var fresh = NewInbox();
        Sync(scope, fresh);
        Assert.True(Item(fresh, id).is_claimed);
    }

    [Fact]
    public void FailedUpdate_StaysPending_AcrossARestart_AndTheNextSyncDeliversIt()
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("News");
        var inbox = NewInbox();
        Sync(scope, inbox);
        // Every single update is answered with 500, so no acknowledgement can arrive and the read
        // has to stay pending through the run below.
        scope.Fault("/inbox/?save", status: 500);

        inbox.Read(id);
        scope.Host.Run(3, 10);
        Assert.Contains(inbox.Pending, p => p.id == id && p.action == PendingInboxAction.Read);

        // The fault is lifted before the restart, so the synchronisation can deliver the entry the
        // new manager loaded from the store.
        scope.ResetFaults();
        scope.RestartDevice();
        var restarted = NewInbox();
        Assert.Contains(restarted.Pending, p => p.id == id && p.action == PendingInboxAction.Read);
        Sync(scope, restarted);

        Assert.True(Item(restarted, id).is_read);
        // A synchronisation drops nothing: the entry goes only with the acknowledgement of its own update.
        Assert.Contains(restarted.Pending, p => p.id == id);
    }

    [Fact]
    public void FailedSync_KeepsTheListAndThePending_AndTheNextOneWorks()
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("Gift", "5,TIMEWARP");
        var inbox = NewInbox();
        Sync(scope, inbox);
        // Two paths fail in different ways: the single update of the check is dropped, while the
        // batch a synchronisation sends fails only once (times: 1). The first Sync therefore has
        // to leave both the entry and the list in place, and the second gets its batch through.
        scope.Fault("/inbox/?save", drop: true);
        inbox.Check(id);
        scope.Fault("/inbox/?multisave", status: 503, times: 1);

        Sync(scope, inbox);
        Assert.Equal(id, Assert.Single(inbox.Pending).id);
        Assert.NotNull(inbox.Items);

        Sync(scope, inbox);
        Assert.True(Item(inbox, id).is_checked);
    }

    [Fact]
    public async Task ClaimAll_SendsOneBatch_OfTheItemsWithGifts_AndAnswersTheirSum()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        // Item 2 has no reward, so the batch may name only 1 and 3, and the sum is 10 + 5 = 15
        // gems and 7 money.
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM"},{"info_id":2},{"info_id":3,"reward_1":"5,GEM","reward_2":"7,MONEY"}]}""");
        backend.Script("/inbox/?multisave", """{"info_id":[1,3],"action":[0,0]}""");
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);

        var sum = inbox.ClaimAll();

        // The sum's hasGift is false although it carries amounts, so a caller has to go by the
        // amounts and not by that flag.
        Assert.Equal((false, 15, 7), (sum.hasGift, sum.gem, sum.money));
        Assert.False(Item(inbox, 2).is_claimed);
        Assert.True(scope.RunUntil(() => inbox.Pending.Count == 0));
        // The body is compared as text, so the order of the members and the empty facebook_id
        // count as well. A claim travels as action 0.
        Assert.Equal("""{"device_id":"<d>","facebook_id":"","info_id":[1,3],"action":[0,0]}""".Replace("<d>", scope.DeviceId, StringComparison.Ordinal),
            Assert.Single(backend.Bodies("/inbox/?multisave")));
    }

    [Fact]
    public async Task AcknowledgedClaim_RemovesTheClaimEntry_NotAReadOfTheSameItem()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM"}]}""");
        // Both updates get this same answer, the one for the read included. It names item 1 with
        // action 0, a claim, so an entry must match on id and action; matching on the id alone
        // would drop the read too.
        backend.Script("/inbox/?save", """{"info_id":1,"action":0}""");
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);

        inbox.Read(1);
        inbox.Claim(1);
        Assert.True(scope.RunUntil(() => backend.Bodies("/inbox/?save").Count == 2 && inbox.Pending.Count == 1));
        // The condition above already holds; this further run gives a late answer the chance to
        // remove the read by mistake.
        scope.Host.Run(1, 10);

        var left = Assert.Single(inbox.Pending);
        Assert.Equal((1, PendingInboxAction.Read), (left.id, left.action));
    }

    [Fact]
    public async Task UnknownIds_ClaimNothing_ButADeletionIsStillSent()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();

        // No list has been fetched, so neither id is known. A claim of an unknown item yields an
        // empty gift and leaves no entry, while a deletion needs only the id: it is queued and
        // goes out as action 1.
        var gift = inbox.Claim(77);
        inbox.Delete(78);

        Assert.Equal((false, 0), (gift.hasGift, gift.gem));
        Assert.Equal(78, Assert.Single(inbox.Pending).id);
        Assert.True(scope.RunUntil(() => backend.Bodies("/inbox/?save").Count == 1));
        Assert.Contains("\"info_id\":78,\"action\":1", backend.Bodies("/inbox/?save")[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task SyncAndClaimAllInFlightTogether_BothComplete_AndTheInboxSyncsAgainLater()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM"},{"info_id":2,"reward_1":"3,GEM"}]}""");
        backend.Script("/inbox/?multisave", """{"info_id":[1,2],"action":[0,0]}""");
        // The failed single update leaves the read pending, so the synchronisation below has
        // something of its own to deliver while the batch of ClaimAll is also in flight.
        backend.Script("/inbox/?save", "oops", status: 500);
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);
        inbox.Read(1);
        Assert.True(scope.RunUntil(() => backend.Bodies("/inbox/?save").Count == 1));
        scope.Host.Run(1, 10);

        inbox.SyncInbox();
        inbox.ClaimAll();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing && backend.Bodies("/inbox/?list").Count == 2));

        // The opening Sync fetched list 1 and the overlapping one list 2. A third request proves
        // that IsProcessing was really released, since a synchronisation started during another
        // sends nothing.
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing && backend.Bodies("/inbox/?list").Count == 3));
        Assert.DoesNotContain(inbox.Pending, p => p.action == PendingInboxAction.Claim);
    }

    [Fact]
    public async Task ListThatDoesNotShowThePendingActionsYet_ShowsThemAnyway()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        // the backend's list never shows what this device did, and every single update fails, so all stay pending
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1},{"info_id":2},{"info_id":3}]}""");
        backend.Script("/inbox/?save", "oops", status: 500);
        backend.Script("/inbox/?multisave", "oops", status: 500);
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);
        Assert.Equal([1, 2, 3], inbox.Items!.Select(i => i.info_id));

        inbox.Read(1);
        inbox.Delete(2);
        inbox.Check(3);
        Assert.True(scope.RunUntil(() => backend.Bodies("/inbox/?save").Count == 3));
        // From here on the batch succeeds but acknowledges no pair, so the new list is taken while
        // all three entries stay pending and have to be laid over it.
        backend.Script("/inbox/?multisave", """{"info_id":[],"action":[]}""");
        Sync(scope, inbox);

        // The pending deletion hides item 2, and the read of 1 and the check of 3 each set only
        // their own flag.
        Assert.Equal([1, 3], inbox.Items!.Select(i => i.info_id));
        Assert.Equal((true, false), (Item(inbox, 1).is_read, Item(inbox, 1).is_checked));
        Assert.Equal((false, true), (Item(inbox, 3).is_read, Item(inbox, 3).is_checked));
    }

    [Fact]
    public async Task ClaimAcknowledgedOnlyByASynchronisation_EndsItsMark_OnceAListShowsItClaimed()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM"}]}""");
        backend.Script("/inbox/?save", "oops", status: 500);
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);
        inbox.Claim(1);
        Assert.True(scope.RunUntil(() => backend.Bodies("/inbox/?save").Count == 1));
        scope.Host.Run(1, 10);

        // the synchronisation's batch acknowledges the claim, but its list was computed before
        backend.Script("/inbox/?multisave", """{"info_id":[1],"action":[0]}""");
        Sync(scope, inbox);
        Assert.True(Item(inbox, 1).is_claimed);
        // The batch has acknowledged the claim, but the list still shows the gift unclaimed. The
        // mark alone carries the claim now, so dropping it on the acknowledgement would offer the
        // gift again.
        Assert.Equal([1], inbox.ClaimedMarks);

        // Now the list itself says claimed, so the mark can go without the gift becoming
        // claimable.
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM","is_claimed":true}]}""");
        Sync(scope, inbox);
        Assert.Empty(inbox.ClaimedMarks);
        Assert.True(Item(inbox, 1).is_claimed);
    }

    [Fact]
    public async Task BatchAnswerWithArraysOfDifferentLengths_AcknowledgesOnlyItsPairs()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Script("/inbox/?list", """{"inbox":[{"info_id":1,"reward_1":"10,GEM"},{"info_id":2,"reward_1":"3,GEM"}]}""");
        // Two ids but one action: only the pair (1, 0) is complete. Item 2 has no action beside
        // it, so its claim must stay pending.
        backend.Script("/inbox/?multisave", """{"info_id":[1,2],"action":[0]}""");
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();
        Sync(scope, inbox);

        inbox.ClaimAll();
        Assert.True(scope.RunUntil(() => inbox.Pending.Count == 1));
        scope.Host.Run(1, 10);

        var left = Assert.Single(inbox.Pending);
        Assert.Equal((2, PendingInboxAction.Claim), (left.id, left.action));
    }

    [Fact]
    public async Task SyncWhileOneIsUnderWay_DoesNothing()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        using var scope = new OnlineScope(backend.Address);
        var inbox = NewInbox();

        inbox.SyncInbox();
        // The first call is still under way here. The second is dropped and not queued: a queued
        // one would show as a second list request after the extra run.
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
        scope.Host.Run(1, 10);

        Assert.Single(backend.Bodies("/inbox/?list"));
    }

    [Fact]
    public void UnreadablePendingList_IsLoggedAndStartsEmpty()
    {
        using var scope = new OnlineScope("http://127.0.0.1:9");
        // The text breaks off inside its first entry. It has to be stored before NewInbox, which
        // loads the pending actions.
        new SaveDataManager(AppStore.Shared).SetString("PendingInboxKey", "{\"items\": [ {\"id\": \"x\"");
        var logs = new List<string>();
        void Heard(QuarnEngine.LogMessage m) => logs.Add(m.Text);
        // The event is static, so the handler must come off again even when an assert fails;
        // otherwise it would go on collecting the messages of later tests.
        QuarnEngine.Log.MessageReceived += Heard;
        try
        {
            var inbox = NewInbox();
            Assert.Empty(inbox.Pending);
        }
        finally
        {
            QuarnEngine.Log.MessageReceived -= Heard;
        }
        Assert.Contains(logs, l => l.Contains("pending inbox actions could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void PendingList_IsStoredInItsWireForm()
    {
        using var scope = new OnlineScope("http://127.0.0.1:9");
        var inbox = NewInbox();
        inbox.Delete(5);
        inbox.Read(6);
        // The stored numbers differ from the sent ones: a deletion is stored as 0 but sent as 1,
        // and 0 on the wire is a claim. Renumbering the stored form would turn entries already
        // saved on a device into other actions.
        Assert.Equal("""{"items":[{"id":5,"action":0},{"id":6,"action":2}]}""", new SaveDataManager(AppStore.Shared).GetString("PendingInboxKey"));
    }
}
