/*
 * Tests how an ad multiplier buff is started, extended and ended by BuffManager. Activation fills
 * the timer in BuffProgress and hands it to ScheduleManager, whose passes notice the end and clear
 * the flag. Time stands where a test puts TimeManager.now, while Passes only gives the scheduler a
 * chance to look, so a test sets the clock first and then runs a pass.
 */
using Game;
using QuarnEngine.Hosting;
using QuarnTests.Support;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class BuffManagerTests : IDisposable
{
    private const long Start = 10_000;

    private readonly GameHost game = new();
    private readonly ScheduleManager schedule;
    private readonly BuffProgress buff = new();
    private readonly BuffManager manager;
    private int animations;

    public BuffManagerTests()
    {
        TimeManager.now = Start;
        schedule = new ScheduleManager(game.Main);
        manager = new BuffManager(buff, schedule);
    }

    public void Dispose() => game.Dispose();

    private void Activate() => manager.ActivateAdMultiplier(() => animations++);

    [Fact]
    public void FirstActivation_RunsTheAnimation_AndStartsA120SecondTimerTickedByTheScheduler()
    {
        Activate();

        Assert.Equal(1, animations);
        Assert.True(buff.isAdMultiplierActive);
        var timer = buff.adMultiplierTimer;
        Assert.Equal((Start, 120L, 120L), (timer.start, timer.duration, timer.remaining));
        Assert.Equal(1, schedule.TimerCount);
    }

    /// <summary>
    /// The new length is the smaller of left + 120 and 1800: 1679 gives 1799, 1680 lands exactly on
    /// the cap, and 1750 would be 1870 but is cut to 1800.
    /// </summary>
    [Theory]
    [InlineData(100, 220)]
    [InlineData(1_680, 1_800)]
    [InlineData(1_679, 1_799)]
    [InlineData(1_750, 1_800)]
    [InlineData(1_800, 1_800)]
    public void ActivationWhileRunning_RestartsNowWith120MoreThanIsLeft_CappedAt1800_WithoutAnimation(long left, long expected)
    {
        // a buff of exactly "left" seconds still to go: started long ago, its duration reaching that far
        buff.isAdMultiplierActive = true;
        // The end is start + duration, so 500 cancels out: for left = 100 the timer starts at
        // 9500, lasts 600 and ends at 10100.
        buff.adMultiplierTimer.Set(left + 500, Start - 500);
        // Brings remaining up to date before the activation builds on it.
        manager.CheckAdMultiplier();
        Assert.Equal(left, buff.adMultiplierTimer.remaining);

        Activate();

        var timer = buff.adMultiplierTimer;
        Assert.Equal((Start, expected, expected), (timer.start, timer.duration, timer.remaining));
        Assert.Equal(0, animations);
        Assert.Equal(1, schedule.TimerCount);
    }

    [Fact]
    public void RepeatedWatches_NeverRunPast1800Seconds()
    {
        // With the clock standing still, the 15th call reaches 15 * 120 = 1800 and the last five
        // add nothing.
        for (int i = 0; i < 20; i++)
            Activate();

        Assert.Equal(1_800, buff.adMultiplierTimer.duration);
        Assert.Equal(1, animations);
    }

    [Fact]
    public void After120Seconds_TheFlagClearsWithinOneSchedulerTick_AndTheTimerLeavesTheScheduler()
    {
        Activate();
        TimeManager.now = Start + 119;
        game.Passes(3);
        Assert.True(buff.isAdMultiplierActive);

        TimeManager.now = Start + 120;
        game.Passes(1);

        Assert.False(buff.isAdMultiplierActive);
        Assert.Equal(0, schedule.TimerCount);
    }

    [Fact]
    public void AnEndedBuff_StartsAfreshWithTheAnimation()
    {
        Activate();
        TimeManager.now = Start + 500;
        game.Passes(1);

        Activate();

        Assert.Equal(2, animations);
        Assert.Equal((Start + 500, 120L), (buff.adMultiplierTimer.start, buff.adMultiplierTimer.duration));
    }

    [Fact]
    public void CheckWithTheBuffOff_UnregistersItsTimer()
    {
        Activate();
        // The flag is cleared without telling the manager, so the check has to find the timer
        // still registered and take it out by the next pass.
        buff.isAdMultiplierActive = false;

        manager.CheckAdMultiplier();
        game.Passes(1);

        Assert.Equal(0, schedule.TimerCount);
    }
}
