/*
 * Tests the repeating callbacks of ScheduleManager and the text of its Log. RegisterUpdater calls
 * the method at once, and a shared tick then calls it about every tenth of a second, which is one
 * of Passes. The expected number of calls is therefore 1 for the registration plus one for each
 * pass while registered. Removal is only marked by UnregisterUpdater and carried out by the next
 * pass.
 */
using Game;
using QuarnTests.Support;
using Timer = Game.Timer;

namespace QuarnTests.Schedule;

public sealed class ScheduleManagerUpdaterTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly ScheduleManager schedule;

    public ScheduleManagerUpdaterTests() => schedule = new ScheduleManager(game.Main);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Offers two methods on one object, so tests can tell a match on the method from a match on
    /// its owner.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;

        public void Tick() => Calls++;

        public void Other() { }
    }

    [Fact]
    public void Updater_RunsOnRegistrationAndOncePerPass()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        Assert.Equal(1, counter.Calls);
        game.Passes(5);
        Assert.Equal(6, counter.Calls);
    }

    [Fact]
    public void Updater_TicksTenTimesASecondAtSixtyFrames()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        game.Host.Run(2.0, 60);
        // One call on registration plus up to 20 ticks in two seconds. The interval is measured in
        // whole frames, so the last tick may fall just outside the run.
        Assert.InRange(counter.Calls, 20, 21);
    }

    [Fact]
    public void RegisteringTheSameMethodAgain_AddsNothing()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        schedule.RegisterUpdater(counter.Tick);
        game.Passes(2);
        // 1 + 2 passes; a second entry would have doubled the ticks.
        Assert.Equal(3, counter.Calls);
        Assert.Equal(1, schedule.UpdaterCount);
    }

    /// <summary>
    /// Two delegates are equal when target and method are equal, so a caller need not keep the
    /// instance it registered.
    /// </summary>
    [Fact]
    public void UnregisterWithAFreshCallbackOfTheSameMethod_RemovesAtTheNextPass()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(new Action(counter.Tick));
        schedule.UnregisterUpdater(new Action(counter.Tick));
        Assert.Equal(1, schedule.UpdaterCount);
        game.Passes(3);
        // Still the single call from registration: an entry marked for removal is not run on the
        // pass that drops it.
        Assert.Equal(1, counter.Calls);
        Assert.Equal(0, schedule.UpdaterCount);
    }

    /// <summary>
    /// The first call has the right method on another object, the second the right object with
    /// another method; neither equals the registered delegate.
    /// </summary>
    [Fact]
    public void UnregisterOfAnotherObjectsMethod_RemovesNothing()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        schedule.UnregisterUpdater(new Counter().Tick);
        schedule.UnregisterUpdater(counter.Other);
        game.Passes(2);
        Assert.Equal(3, counter.Calls);
    }

    [Fact]
    public void UpdaterUnregisteringItself_RunsNoMore()
    {
        int calls = 0;
        void Once()
        {
            calls++;
            // Runs while RegisterUpdater is still making its first call, so the entry must already
            // be known for the removal to find it.
            schedule.UnregisterUpdater(Once);
        }
        schedule.RegisterUpdater(Once);
        game.Passes(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void NewUpdaterAfterTheLastWasRemoved_TicksOncePerPass()
    {
        var first = new Counter();
        schedule.RegisterUpdater(first.Tick);
        schedule.UnregisterUpdater(first.Tick);
        game.Passes(1); // removes the last updater; the old tick still waits out its interval

        var second = new Counter();
        schedule.RegisterUpdater(second.Tick);
        game.Passes(4);
        // 1 + 4 passes. If the old tick went on beside a new one, the count would be higher.
        Assert.Equal(5, second.Calls);
    }

    [Fact]
    public void StopAll_ForgetsUpdatersAndTimers()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        schedule.RegisterTimer(new Timer(100), null);
        schedule.StopAll();
        game.Passes(3);
        Assert.Equal(1, counter.Calls);
        Assert.Equal(0, schedule.UpdaterCount);
        Assert.Equal(0, schedule.TimerCount);
    }

    [Fact]
    public void FailingUpdater_DoesNotStopTheOthers()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        // Registration calls this at once too, so the exception must be caught there as well as in
        // the tick.
        schedule.RegisterUpdater(() => throw new InvalidOperationException("boom"));
        game.Passes(3);
        Assert.Equal(4, counter.Calls);
    }

    [Fact]
    public void Log_OfAnEmptySchedulerHasTheCountsAndLineFeeds() =>
        Assert.Equal("Updater Count : 0\n\n\nTimer Count : 0\n", schedule.Log());

    [Fact]
    public void Log_NamesTheMethodsAndTimeLeft()
    {
        var counter = new Counter();
        schedule.RegisterUpdater(counter.Tick);
        schedule.RegisterTimer(new Timer(3661, 0), counter.Other);
        // 3661 seconds are 1 hour, 1 minute and 1 second. The updater and the timer callback are
        // both shown by method name.
        Assert.Equal("Updater Count : 1\n[Tick]\n\n\nTimer Count : 1\n[01:01:01 Other]\n", schedule.Log());
    }

    /// <summary>
    /// A lambda has no name of its own to show, so the log gives the method around it and marks it
    /// as a lambda.
    /// </summary>
    [Fact]
    public void Log_NamesALambdaByTheMethodThatWroteIt()
    {
        schedule.RegisterUpdater(() => { });
        Assert.Contains("[Log_NamesALambdaByTheMethodThatWroteIt (lambda)]", schedule.Log());
    }
}
