/*
 * Tests the one-off waits of ScheduleManager: until a condition holds, for a time, until the frame
 * has ended, or around a process. A probe component writes "update" and "gui" to the same events
 * list as the callbacks, so the order of entries shows at which point of a frame a callback ran.
 * Some waits finish inside the call itself, and others need the host to step frames.
 */
using Game;
using QuarnEngine;
using QuarnTests.Support;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class ScheduleManagerWaitTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly ScheduleManager schedule;
    private readonly List<string> events = [];

    public ScheduleManagerWaitTests()
    {
        schedule = new ScheduleManager(game.Main);
        new SceneObject("probe").AddComponent<FrameProbe>().Events = events;
        // Lets the new probe live through one frame; its entries are then cleared, so each test
        // starts from an empty list.
        game.Host.StepFrame(0.1f);
        events.Clear();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void WaitUntilReady_WithAConditionThatHolds_CallsBackAtOnce()
    {
        schedule.WaitUntilReady(() => true, () => events.Add("ready"));
        Assert.Equal(["ready"], events);
    }

    [Fact]
    public void WaitUntilReady_CallsBackAtTheEndOfTheFrameOnWhichTheConditionHolds()
    {
        bool open = false;
        schedule.WaitUntilReady(() => open, () => events.Add("ready"));
        game.Host.StepFrame(0.1f);
        Assert.DoesNotContain("ready", events);

        open = true;
        // Drops the entries of the frame that only waited, leaving one frame to compare.
        events.Clear();
        game.Host.StepFrame(0.1f);
        Assert.Equal(["update", "gui", "ready"], events);
    }

    /// <summary>
    /// The error comes out of the call itself, not later from a routine. DoUntilReady differs: it
    /// accepts a null condition.
    /// </summary>
    [Fact]
    public void WaitUntilReady_NeedsACondition() =>
        Assert.Throws<ArgumentNullException>(() => schedule.WaitUntilReady(null!, () => { }));

    [Fact]
    public void DoUntilReady_WithAConditionThatHolds_CallsBackInsideTheCall()
    {
        var routine = schedule.DoUntilReady(1f, () => true, () => events.Add("ready"));
        Assert.Equal(["ready"], events);
        // No frame was stepped, so the routine ran to its end inside the call.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void DoUntilReady_ChecksOncePerInterval()
    {
        int checks = 0;
        // Checks fall at 0, 0.5, 1.0 and 1.5 seconds. The first is made inside the call, one
        // second of frames brings the count to 3, and the next half second makes the fourth, which
        // succeeds.
        schedule.DoUntilReady(0.5f, () => ++checks == 4, () => events.Add("ready"));
        Assert.Equal(1, checks);
        game.Host.Run(1.0, 10);
        Assert.Equal(3, checks);
        Assert.DoesNotContain("ready", events);
        game.Host.Run(0.5, 10);
        Assert.Equal(4, checks);
        Assert.Contains("ready", events);
    }

    /// <summary>
    /// A missing condition counts as not ready, so the routine goes on until something stops it.
    /// </summary>
    [Fact]
    public void DoUntilReady_WithoutAConditionNeverCallsBack()
    {
        var routine = schedule.DoUntilReady(0.1f, null, () => events.Add("ready"));
        game.Passes(20);
        Assert.DoesNotContain("ready", events);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void WaitForSeconds_CallsBackOnceTheGameTimeHasPassed()
    {
        schedule.WaitForSeconds(0.5f, () => events.Add("late"));
        // Four passes are 0.4 seconds; the fifth reaches the 0.5 asked for.
        game.Passes(4);
        Assert.DoesNotContain("late", events);
        game.Passes(1);
        Assert.Single(events, "late");
    }

    [Fact]
    public void CallNextFrame_CallsBackAfterTheFrameWasDrawn()
    {
        schedule.CallNextFrame(() => events.Add("next"));
        Assert.Empty(events);
        game.Host.StepFrame(0.1f);
        // The callback comes after "gui", so it can rely on the whole frame being done.
        Assert.Equal(["update", "gui", "next"], events);
    }

    /// <summary>
    /// Only the callback is put off. The process runs before AsyncProcess returns, so slow work in
    /// it holds up the caller.
    /// </summary>
    [Fact]
    public void AsyncProcess_RunsTheProcessNowAndTheCallbackAtTheEndOfTheFrame()
    {
        schedule.AsyncProcess(() => events.Add("process"), () => events.Add("callback"));
        Assert.Equal(["process"], events);
        game.Host.StepFrame(0.1f);
        Assert.Equal(["process", "update", "gui", "callback"], events);
    }

    [Fact]
    public void MissingCallbacks_AreSkipped()
    {
        using var log = new LogCapture();
        schedule.AsyncProcess(null, null);
        schedule.CallNextFrame(null);
        schedule.WaitForSeconds(0.1f, null);
        schedule.WaitUntilReady(() => true, null);
        // Two passes outlast the 0.1 second wait, so every routine started here has ended by the
        // count below.
        game.Passes(2);
        Assert.Equal(0, log.CountAtLeast(LogLevel.Error));
        Assert.Equal(0, game.Host.World.RunningRoutines);
    }
}
