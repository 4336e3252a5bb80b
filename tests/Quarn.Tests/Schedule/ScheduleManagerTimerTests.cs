/*
 * Pins down when ScheduleManager calls the finish callback of a registered timer and how its list
 * behaves when changed in the middle of a pass. A timer already over fires inside RegisterTimer;
 * otherwise a tick routine looks at the timers on each pass and fires those whose end
 * TimeManager.now has reached. The tests move that clock by hand and then call Passes. Callbacks
 * write to the fired list, whose order shows who ran and when.
 */
using Game;
using QuarnTests.Support;
using Timer = Game.Timer;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class ScheduleManagerTimerTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly ScheduleManager schedule;
    private readonly List<string> fired = [];

    public ScheduleManagerTimerTests()
    {
        // Set before any timer is made, since a Timer built without a start begins at the current
        // clock.
        TimeManager.now = 1000;
        schedule = new ScheduleManager(game.Main);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void ElapsedTimer_FiresBeforeRegisterReturns()
    {
        // Started at 900 for 10 seconds, it ended at 910, well before the clock's 1000.
        var timer = new Timer(10, 900);
        schedule.RegisterTimer(timer, () => fired.Add("done"));
        Assert.Equal(["done"], fired);
        Assert.Equal(0, schedule.TimerCount);
    }

    [Fact]
    public void RunningTimer_FiresOnThePassAfterTheClockReachesItsEnd()
    {
        var timer = new Timer(5);
        schedule.RegisterTimer(timer, () => fired.Add("done"));
        // One second short of the end at 1000 + 5, so passes alone must not fire it.
        TimeManager.now = 1004;
        game.Passes(3);
        Assert.Empty(fired);

        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["done"], fired);
        game.Passes(5);
        Assert.Single(fired);
    }

    /// <summary>
    /// The timer object is the key: registering it again neither adds an entry nor replaces the
    /// callback.
    /// </summary>
    [Fact]
    public void RegisteringTwice_KeepsTheFirstCallback()
    {
        var timer = new Timer(5);
        schedule.RegisterTimer(timer, () => fired.Add("first"));
        schedule.RegisterTimer(timer, () => fired.Add("second"));
        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["first"], fired);
    }

    [Fact]
    public void UnregisteredTimer_NeverFires()
    {
        var timer = new Timer(5);
        schedule.RegisterTimer(timer, () => fired.Add("done"));
        schedule.UnregisterTimer(timer);
        TimeManager.now = 2000;
        game.Passes(3);
        Assert.Empty(fired);
        Assert.Equal(0, schedule.TimerCount);
    }

    /// <summary>
    /// Unregistering leaves the entry in place until the pass, so the second registration just
    /// withdraws the removal and its own callback is dropped.
    /// </summary>
    [Fact]
    public void UnregisterThenRegisterBeforeThePass_KeepsItWithItsFirstCallback()
    {
        var timer = new Timer(5);
        schedule.RegisterTimer(timer, () => fired.Add("first"));
        schedule.UnregisterTimer(timer);
        schedule.RegisterTimer(timer, () => fired.Add("second"));
        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["first"], fired);
    }

    [Fact]
    public void FinishCallbackRegisteringItsTimerAgain_RestartsIt()
    {
        var timer = new Timer(5);
        int rounds = 0;
        void Again()
        {
            fired.Add($"round {++rounds}");
            if (rounds < 3)
            {
                // A finished timer stays finished until Set, so it has to be set again before it
                // is registered; otherwise it would be found over without waiting five seconds.
                timer.Set(5, TimeManager.now);
                schedule.RegisterTimer(timer, Again);
            }
        }
        schedule.RegisterTimer(timer, Again);
        for (int i = 0; i < 3; i++)
        {
            // The rounds end at 1005, 1010 and 1015; the third does not register again, which
            // leaves the count at 0.
            TimeManager.now += 5;
            game.Passes(1);
        }
        Assert.Equal(["round 1", "round 2", "round 3"], fired);
        Assert.Equal(0, schedule.TimerCount);
    }

    /// <summary>
    /// Outside a pass a finished timer fires inside RegisterTimer. From a callback it has to wait,
    /// so the pass under way does not reach entries added to it.
    /// </summary>
    [Fact]
    public void TimerAddedDuringAPass_IsFirstLookedAtOnTheNextPass()
    {
        var late = new Timer(1, 0); // long finished
        schedule.RegisterTimer(new Timer(5), () =>
        {
            fired.Add("first");
            schedule.RegisterTimer(late, () => fired.Add("late"));
        });
        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["first"], fired);
        game.Passes(1);
        Assert.Equal(["first", "late"], fired);
    }

    [Fact]
    public void StopAllFromACallback_EndsThePassAtOnce()
    {
        // walked from the back: "c" fires first and stops everything
        schedule.RegisterTimer(new Timer(5), () => fired.Add("a"));
        schedule.RegisterTimer(new Timer(5), () => fired.Add("b"));
        schedule.RegisterTimer(new Timer(5), () =>
        {
            fired.Add("c");
            // Empties the list while the pass is walking it. The timers of "a" and "b" are due as
            // well, but the walk must not go on to them.
            schedule.StopAll();
        });
        TimeManager.now = 1005;
        game.Passes(3);
        Assert.Equal(["c"], fired);
        Assert.Equal(0, schedule.TimerCount);
    }

    [Fact]
    public void StopAllThenRegisterFromACallback_RunsOnlyTheNewTick()
    {
        int before = game.Host.World.RunningRoutines;
        // Given its start because the clock still reads 1000 here; it ends at 1010, five seconds
        // after the stopper runs.
        var survivor = new Timer(5, 1005);
        schedule.RegisterTimer(new Timer(5), () => fired.Add("old"));
        schedule.RegisterTimer(new Timer(5), () =>
        {
            fired.Add("stopper");
            schedule.StopAll();
            schedule.RegisterTimer(survivor, () => fired.Add("survivor"));
        });
        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["stopper"], fired);
        // One routine more than before: the stopped tick must not live on beside the one started
        // by the new registration.
        Assert.Equal(before + 1, game.Host.World.RunningRoutines);

        TimeManager.now = 1010;
        game.Passes(1);
        Assert.Equal(["stopper", "survivor"], fired);
    }

    /// <summary>
    /// The list is walked from the back, so the 8 second timer is looked at first and is not due,
    /// then the callback that throws, then "after". That "after" fires shows the same pass went on,
    /// and "later" shows that the next pass still comes.
    /// </summary>
    [Fact]
    public void FailingCallback_IsLoggedAndTheTickGoesOn()
    {
        schedule.RegisterTimer(new Timer(5), () => fired.Add("after"));
        schedule.RegisterTimer(new Timer(5), () => throw new InvalidOperationException("boom"));
        schedule.RegisterTimer(new Timer(8), () => fired.Add("later"));
        TimeManager.now = 1005;
        game.Passes(1);
        Assert.Equal(["after"], fired);
        TimeManager.now = 1008;
        game.Passes(1);
        Assert.Equal(["after", "later"], fired);
    }

    /// <summary>
    /// The routine lives only while there are timers, so an idle scheduler costs nothing per frame
    /// and a new registration has to start it again.
    /// </summary>
    [Fact]
    public void TickEnds_WhenNoTimerIsLeft_AndStartsAgainOnTheNextRegistration()
    {
        int before = game.Host.World.RunningRoutines;
        schedule.RegisterTimer(new Timer(5), () => fired.Add("a"));
        Assert.Equal(before + 1, game.Host.World.RunningRoutines);
        TimeManager.now = 1005;
        game.Passes(3);
        Assert.Equal(before, game.Host.World.RunningRoutines);

        schedule.RegisterTimer(new Timer(1), () => fired.Add("b"));
        Assert.Equal(before + 1, game.Host.World.RunningRoutines);
        TimeManager.now = 1006;
        game.Passes(1);
        Assert.Equal(["a", "b"], fired);
    }
}
