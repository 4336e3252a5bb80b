/*
 * Exercises TriggerQueue, which keeps named callbacks by priority and runs them while no lock is
 * set. The triggers come mostly from T, which writes their names into `ran`, so `ran` shows what
 * has run and in which order, while queue.triggerNames shows what still waits. Setting a lock
 * through SetLockStatus holds added triggers back, and clearing it runs the queue. xUnit makes a
 * new instance of the class for each test, so the queue and the list start out empty.
 */
using Game;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class TriggerQueueTests
{
    private readonly TriggerQueue queue = new();
    private readonly List<string> ran = [];

    /// <summary>
    /// The name is written down before the extra callback runs, so a trigger that throws, sets a
    /// lock or adds another trigger still shows up in `ran`.
    /// </summary>
    private Trigger T(string name, TriggerPriority priority, Action? then = null) =>
        new(name, () =>
        {
            ran.Add(name);
            then?.Invoke();
        }, priority);

    [Fact]
    public void OpenQueue_RunsAnAutoTriggerAtOnce_AndAPlainAddWaitsForExecute()
    {
        queue.Add(T("auto", TriggerPriority.Low), true);
        // The second argument decides: with true an open queue runs inside Add, with false the
        // trigger only waits, so "held" is still queued here.
        queue.Add(T("held", TriggerPriority.Low), false);
        Assert.Equal(["auto"], ran);
        Assert.Equal("[held-Low] ", queue.triggerNames);

        queue.Execute();

        Assert.Equal(["auto", "held"], ran);
        Assert.Equal("", queue.triggerNames);
    }

    /// <summary>
    /// Each row gives the order of adding and the names text that must come out. X and then Y, both
    /// Medium, read Y before X, because a newcomer goes ahead of its equals but behind anything
    /// higher.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A:High", "B:Low", "C:Medium" }, "[A-High] [C-Medium] [B-Low] ")]
    [InlineData(new[] { "X:Medium", "Y:Medium" }, "[Y-Medium] [X-Medium] ")]
    [InlineData(new[] { "A:High", "B:Low", "V:VeryHigh" }, "[V-VeryHigh] [A-High] [B-Low] ")]
    [InlineData(new[] { "L:VeryLow", "M:Medium", "N:Medium", "H:High" }, "[H-High] [N-Medium] [M-Medium] [L-VeryLow] ")]
    public void WhileLocked_TriggersWaitHighestFirst_NewestFirstAmongEquals_AndRunInThatOrder(string[] added, string expectedNames)
    {
        // The lock has to come before the adds: on an open queue the first Add with true would run
        // its trigger at once and leave nothing to sort.
        queue.SetLockStatus(TriggerLock.OnTutorial, true);
        foreach (var entry in added)
        {
            var (name, priority) = (entry.Split(':')[0], Enum.Parse<TriggerPriority>(entry.Split(':')[1]));
            queue.Add(T(name, priority), true);
        }
        Assert.Equal(expectedNames, queue.triggerNames);
        Assert.Empty(ran);

        queue.SetLockStatus(TriggerLock.OnTutorial, false);

        // Takes the text between the bracket and the first dash, so "[A-High]" gives "A". The
        // names in the rows must therefore hold neither a space nor a dash.
        var expectedOrder = expectedNames.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => n[1..n.IndexOf('-')]);
        Assert.Equal(expectedOrder, ran);
    }

    [Fact]
    public void AddingTheSameTriggerObjectTwice_QueuesItOnce_ButAnotherWithTheSameNameIsQueued()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        var once = T("reward", TriggerPriority.Medium);
        queue.Add(once, true);
        queue.Add(once, true);
        // A different object with an equal name. Add tells triggers apart by object, so of the
        // three adds two are left in the queue.
        queue.Add(T("reward", TriggerPriority.Medium), true);

        queue.SetLockStatus(TriggerLock.OnUI, false);

        Assert.Equal(["reward", "reward"], ran);
    }

    [Fact]
    public void AddUnique_WithANameWaiting_NeitherQueuesNorRuns()
    {
        queue.Add(T("offer", TriggerPriority.Low), false);

        // AddUnique compares names instead: the waiting "offer" keeps the new one out despite its
        // higher priority. The queue is not run either, or the waiting one would show up in `ran`,
        // as no lock is set.
        queue.AddUnique(T("offer", TriggerPriority.VeryHigh));

        Assert.Empty(ran);
        Assert.Equal(1, queue.Count);
        Assert.True(queue.IsOnQueue("offer"));
        // The name is matched with regard to case.
        Assert.False(queue.IsOnQueue("Offer"));
    }

    [Fact]
    public void AddUnique_WithANewName_QueuesAndRunsTheQueue()
    {
        queue.Add(T("earlier", TriggerPriority.Low), false);

        // The run started here takes the whole queue, so "earlier", which was only waiting, runs
        // as well, after "fresh" because Low ranks below High.
        queue.AddUnique(T("fresh", TriggerPriority.High));

        Assert.Equal(["fresh", "earlier"], ran);
    }

    [Fact]
    public void LockState_IsTheFirstSetLockInFirstSetOrder_AndNamesListEverySetLock()
    {
        queue.SetLockStatus(TriggerLock.OnTutorial, true);
        queue.SetLockStatus(TriggerLock.OnUI, true);
        // With two locks set, lockState can name just one, the one set first, while lockNames
        // lists both with a space after each.
        Assert.Equal((true, TriggerLock.OnTutorial, "OnTutorial OnUI "), (queue.lockStatus, queue.lockState, queue.lockNames));

        queue.SetLockStatus(TriggerLock.OnTutorial, false);
        Assert.Equal((true, TriggerLock.OnUI, "OnUI "), (queue.lockStatus, queue.lockState, queue.lockNames));

        // set again, it keeps its first place in the order
        queue.SetLockStatus(TriggerLock.OnTutorial, true);
        Assert.Equal((TriggerLock.OnTutorial, "OnTutorial OnUI "), (queue.lockState, queue.lockNames));
    }

    [Fact]
    public void ClearingALockNeverSet_StillRunsTheQueue()
    {
        queue.Add(T("waiting", TriggerPriority.Low), false);

        // Clearing starts a run even when the lock was not set before, so this call works like
        // Execute on an open queue.
        queue.SetLockStatus(TriggerLock.OnTutorial, false);

        Assert.Equal(["waiting"], ran);
        Assert.False(queue.GetLockStatus(TriggerLock.OnTutorial));
    }

    [Fact]
    public void ACallbackThatSetsALock_StopsTheRunBeforeTheNextTrigger()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        // The callback sets the lock again in the middle of the run that clearing it started. The
        // lock must be looked at before each trigger; one check at the start of the run would let
        // "next" through.
        queue.Add(T("opens a popup", TriggerPriority.High, () => queue.SetLockStatus(TriggerLock.OnUI, true)), false);
        queue.Add(T("next", TriggerPriority.Low), false);

        queue.SetLockStatus(TriggerLock.OnUI, false);
        Assert.Equal(["opens a popup"], ran);
        Assert.Equal("[next-Low] ", queue.triggerNames);

        queue.SetLockStatus(TriggerLock.OnUI, false);
        Assert.Equal(["opens a popup", "next"], ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACallbackThatThrows_NeverReachesTheCaller_AndTheQueueGoesOn(bool viaLock)
    {
        var logged = new List<string>();
        void Listen(QuarnEngine.LogMessage m) => logged.Add(m.Text);
        var throws = T("throws", TriggerPriority.High, () => throw new InvalidOperationException("broken popup"));
        // The log event is static and outlives the test, so the listener is taken off in the
        // finally block even when a call in between throws.
        QuarnEngine.Log.MessageReceived += Listen;
        try
        {
            // Through the lock both triggers run in one loop, which must go on past the exception.
            // Otherwise each Add makes its own run, and the first must not leave the queue unable
            // to start the second.
            if (viaLock)
            {
                queue.SetLockStatus(TriggerLock.OnUI, true);
                queue.Add(throws, false);
                queue.Add(T("next", TriggerPriority.Low), false);
                queue.SetLockStatus(TriggerLock.OnUI, false);
            }
            else
            {
                queue.Add(throws, true);
                queue.Add(T("next", TriggerPriority.Low), true);
            }
        }
        finally
        {
            QuarnEngine.Log.MessageReceived -= Listen;
        }

        Assert.Equal(["throws", "next"], ran);
        Assert.Equal("", queue.triggerNames);
        Assert.Contains(logged, l => l.Contains("trigger throws", StringComparison.Ordinal) && l.Contains("broken popup", StringComparison.Ordinal));
    }

    [Fact]
    public void ATriggerAddedByACallback_RunsInTheSameLoopByPriority()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        // "added" joins the queue while "first" is running. Being VeryHigh it goes ahead of
        // "last", and the running loop picks it up although it was added with false.
        queue.Add(T("first", TriggerPriority.High, () => queue.Add(T("added", TriggerPriority.VeryHigh), false)), false);
        queue.Add(T("last", TriggerPriority.Low), false);

        queue.SetLockStatus(TriggerLock.OnUI, false);

        Assert.Equal(["first", "added", "last"], ran);
    }

    [Fact]
    public void GetLockStatus_OfALockNeverSet_IsFalse()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);

        Assert.False(queue.GetLockStatus(TriggerLock.OnTutorial));
        Assert.True(queue.GetLockStatus(TriggerLock.OnUI));
    }

    [Fact]
    public void IsOnLoading_FollowsOnlyTheLocksOfTheLoadList()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        queue.SetLockStatus(TriggerLock.OnTutorial, true);
        Assert.False(queue.IsOnLoading());

        // The lock is already set when it joins the list, and the answer changes at once. After it
        // is cleared the answer is false again although OnUI is still set, since OnUI is not on
        // the list.
        queue.loadList.Add(TriggerLock.OnTutorial);
        Assert.True(queue.IsOnLoading());

        queue.SetLockStatus(TriggerLock.OnTutorial, false);
        Assert.False(queue.IsOnLoading());
    }

    [Fact]
    public void ClearAll_ForgetsTriggersAndLocks_SoTheNextTriggerRunsAtOnce()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        queue.Add(T("dropped", TriggerPriority.Low), true);

        // ClearAll drops the lock without running what waited behind it: at the end `ran` holds
        // "after" alone.
        queue.ClearAll();
        Assert.Equal((false, TriggerLock.None, "", ""), (queue.lockStatus, queue.lockState, queue.lockNames, queue.triggerNames));

        queue.Add(T("after", TriggerPriority.Low), true);
        Assert.Equal(["after"], ran);
    }

    [Fact]
    public void RemoveAllQueue_KeepsTheLocks_AndTheLastNamesUntilTheNextRefresh()
    {
        queue.SetLockStatus(TriggerLock.OnUI, true);
        queue.Add(T("dropped", TriggerPriority.Low), true);

        queue.RemoveAllQueue();

        Assert.True(queue.lockStatus);
        // RemoveAllQueue leaves the names text as it was, so that text can name triggers that are
        // gone. Clearing the lock below proves that nothing is left to run.
        Assert.Equal("[dropped-Low] ", queue.triggerNames);
        queue.SetLockStatus(TriggerLock.OnUI, false);
        Assert.Empty(ran);
    }

    [Fact]
    public void ATriggerWithoutCallback_IsTakenOffTheQueue()
    {
        // Made directly, as T gives its triggers a callback. A null one is used up like any other
        // and does not stay at the head of the queue.
        queue.Add(new Trigger("silent", null, TriggerPriority.Medium), true);

        Assert.Equal(0, queue.Count);
    }
}
