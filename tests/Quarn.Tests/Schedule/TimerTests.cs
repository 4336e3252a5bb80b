/*
 * Tests the arithmetic of Timer against TimeManager.now. A timer is a start and a duration in
 * seconds; Refresh works out remaining and completion from them and the clock, and reports whether
 * the end has been reached. Between refreshes those values are stored results, so moving the clock
 * alone does not change them. Being finished is also stored and lasts until Set.
 */
using Game;
using Timer = Game.Timer;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class TimerTests
{
    /// <summary>
    /// Timers built with a duration alone start here, at 1000.
    /// </summary>
    public TimerTests() => TimeManager.now = 1000;


    /// <summary>
    /// The 5 put in by hand shows that Refresh leaves a timer without a start or duration
    /// untouched, however late the clock.
    /// </summary>
    [Fact]
    public void UnsetTimer_NeverFinishesAndChangesNothing()
    {
        var timer = new Timer { remaining = 5 };
        TimeManager.now = 99_999;
        Assert.False(timer.Refresh());
        Assert.Equal(5, timer.remaining);
        Assert.Equal(0f, timer.completion);
    }

    /// <summary>
    /// The last case puts the clock 60 seconds before the start: 180 are left, more than the
    /// duration, while completion stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(30, 90, 0.25f, false)]
    [InlineData(119, 1, 119f / 120f, false)]
    [InlineData(120, 0, 1f, true)]
    [InlineData(500, 0, 1f, true)]
    [InlineData(-60, 180, 0f, false)]
    public void Refresh_MeasuresAgainstTheGameClock(long passed, long remaining, float completion, bool finished)
    {
        var timer = new Timer(120, 1000);
        TimeManager.now = 1000 + passed;
        Assert.Equal(finished, timer.Refresh());
        Assert.Equal(remaining, timer.remaining);
        Assert.Equal(completion, timer.completion);
        Assert.Equal(finished, timer.isDone);
    }

    [Fact]
    public void FinishedTimer_StaysFinishedUntilSet()
    {
        var timer = new Timer(10);
        TimeManager.now += 10;
        Assert.True(timer.Refresh());
        // Turning the clock back before the end does not revive the timer, and neither does the
        // longer duration added below.
        TimeManager.now -= 10;
        Assert.True(timer.Refresh());
        timer.AddDuration(60, false, 0);
        Assert.True(timer.isDone);

        timer.Set(10, TimeManager.now);
        Assert.False(timer.isDone);
        Assert.Equal(10, timer.remaining);
    }

    [Fact]
    public void AddDuration_WithRemainingRestartsFromNowUnderTheCap()
    {
        var timer = new Timer(1800, 1000);
        TimeManager.now = 1100; // 1700 left
        timer.Refresh();
        // 1700 left + 120 would be 1820, so the cap of 1800 applies and the count starts again at
        // 1100.
        timer.AddDuration(120, true, 1800);
        Assert.Equal(1800, timer.duration);
        Assert.Equal(1100, timer.start);
        Assert.Equal(1800, timer.remaining);
    }

    [Fact]
    public void AddDuration_WithoutRemainingMovesTheEndLater()
    {
        var timer = new Timer(100, 1000);
        TimeManager.now = 1050;
        // Start stays at 1000 and the end moves from 1100 to 1160, which is 110 away from 1050. A
        // cap of 0 does not limit the result.
        timer.AddDuration(60, false, 0);
        Assert.Equal(160, timer.duration);
        Assert.Equal(1000, timer.start);
        Assert.Equal(110, timer.remaining);
    }

    [Fact]
    public void ReduceDuration_BeyondWhatIsLeftFinishes()
    {
        var timer = new Timer(100, 1000);
        Assert.False(timer.ReduceDuration(40));
        Assert.Equal(60, timer.remaining);
        Assert.Equal(1060, timer.finish);
        // One more than the 60 left; remaining stops at 0 rather than going to -1.
        Assert.True(timer.ReduceDuration(61));
        Assert.Equal(0, timer.remaining);
    }

    [Fact]
    public void CalibrateTime_PositiveDelaysTheEnd()
    {
        var timer = new Timer(100, 1000);
        TimeManager.now = 1080;
        // The end moves from 1100 to 1130, so 50 seconds are left at 1080.
        timer.CalibrateTime(30);
        Assert.Equal(50, timer.remaining);
        Assert.Equal(1130, timer.finish);
    }

    [Fact]
    public void FreezeTimer_HoldsTheCountAndRestartsItFromTheCall()
    {
        var timer = new Timer(100, 1000);
        timer.ReduceDuration(10);
        TimeManager.now = 1050;
        // Holds the last stored count, the 90 from the reduction at 1000, not the 40 a fresh look
        // at 1050 would give.
        timer.FreezeTimer(true);
        Assert.Equal(90, timer.remaining);
        TimeManager.now = 5000;
        timer.Refresh();
        Assert.Equal(90, timer.remaining);

        // The 90 seconds start again from 5000, so the frozen time is not charged and 60 are left
        // at 5030.
        timer.FreezeTimer(false);
        TimeManager.now = 5030;
        timer.Refresh();
        Assert.Equal(60, timer.remaining);
    }

    /// <summary>
    /// The span runs from 1000 to 1000 + 100, and both of those seconds belong to it.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1050, true)]
    [InlineData(1100, true)]
    [InlineData(1101, false)]
    public void IsInBetween_IncludesBothEnds(long time, bool expected) =>
        Assert.Equal(expected, new Timer(100, 1000).IsInBetween(time));

    [Fact]
    public void GetString_ShowsWhatIsLeft()
    {
        var timer = new Timer(3661, 1000);
        Assert.Equal("01:01:01", timer.GetString());
    }

    [Fact]
    public void GetString_OfATimerPastItsEnd_ShowsNothingLeft()
    {
        // A negative count is shown as zero, not as a negative time.
        var timer = new Timer(3661, 1000) { remaining = -25 };
        Assert.Equal("00:00:00", timer.GetString());
    }
}
