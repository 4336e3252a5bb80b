/*
 * Follows a buff through a save, a closed game and a new start. Two hosts run one after the other
 * on the same data directory: the first saves a buff with 60 seconds left, the second loads it and
 * calls CheckAdMultiplier at a later clock. Time spent closed counts against the buff, because its
 * saved start and duration are measured against the new clock.
 */
using Game;
using QuarnEngine.Hosting;
using QuarnTests.Support;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class BuffRestartTests : IDisposable
{
    private const long SavedAt = 50_000;
    private readonly string data = Path.Combine(Path.GetTempPath(), "quarn-buff-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The first host is disposed when this method returns, before the test opens the second one on
    /// the same directory.
    /// </summary>
    private void SaveABuffWith60SecondsLeft()
    {
        using var first = new GameHost(new HeadlessHostOptions { DataDirectory = data });
        first.Main.Load();
        // Activating 60 seconds before the save puts the end of the 120 second buff at SavedAt +
        // 60.
        TimeManager.now = SavedAt - 60;
        var manager = new BuffManager(first.Main.userData.progress.buff, new ScheduleManager(first.Main));
        manager.ActivateAdMultiplier(null);
        TimeManager.now = SavedAt;
        first.Passes(1);
        Assert.Equal(60, first.Main.userData.progress.buff.adMultiplierTimer.remaining);
        first.Main.Save();
    }

    /// <summary>
    /// Closed for 59 seconds leaves 1; at exactly 60 the buff is already over.
    /// </summary>
    [Theory]
    [InlineData(90, false, 0)]
    [InlineData(30, true, 30)]
    [InlineData(60, false, 0)]
    [InlineData(59, true, 1)]
    public void ABuffSavedWith60SecondsLeft_EndsOrResumesAtTheCheckAfterTheRestart(long closedFor, bool stillActive, long left)
    {
        SaveABuffWith60SecondsLeft();

        using var second = new GameHost(new HeadlessHostOptions { DataDirectory = data });
        second.Main.Load();
        var buff = second.Main.userData.progress.buff;
        // Loading alone leaves the flag set even when the time has run out; the check below
        // settles it.
        Assert.True(buff.isAdMultiplierActive);
        TimeManager.now = SavedAt + closedFor;
        var schedule = new ScheduleManager(second.Main);
        new BuffManager(buff, schedule).CheckAdMultiplier();

        Assert.Equal(stillActive, buff.isAdMultiplierActive);
        Assert.Equal(left, buff.adMultiplierTimer.remaining);
        Assert.Equal(stillActive ? 1 : 0, schedule.TimerCount);
        if (!stillActive)
            return;
        TimeManager.now += left;
        second.Passes(1);
        Assert.False(buff.isAdMultiplierActive);
    }
}
