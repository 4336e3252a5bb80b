/*
 * Checks the periodic save of ScheduleManager by comparing live user data with what the save
 * manager holds. Each test changes userData.testVal, steps the host with Passes and reads the
 * stored copy back through StoredTestVal. The constructor loads the game before it builds the
 * scheduler, so there is user data to save.
 */
using Game;
using QuarnTests.Support;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class AutoSaveTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly ScheduleManager schedule;

    public AutoSaveTests()
    {
        game.Main.Load();
        schedule = new ScheduleManager(game.Main);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives -1 when nothing is stored, which keeps "never saved" apart from a saved 0.
    /// </summary>
    private int StoredTestVal => game.Main.SaveManager.GetData<UserData>(Parameter.USERDATA_KEY)?.testVal ?? -1;

    [Fact]
    public void AutoSave_SavesAtOnceAndThenEveryTenSeconds()
    {
        game.Main.userData.testVal = 1;
        schedule.StartAutoSave();
        Assert.Equal(1, StoredTestVal);

        game.Main.userData.testVal = 2;
        // Ten seconds are 100 passes of a tenth each, so pass 99 must still show the old value.
        game.Passes(99);
        Assert.Equal(1, StoredTestVal);
        game.Passes(1);
        Assert.Equal(2, StoredTestVal);

        game.Main.userData.testVal = 3;
        game.Passes(100);
        Assert.Equal(3, StoredTestVal);
    }

    [Fact]
    public void StartingTwice_RunsOneRoutine()
    {
        int before = game.Host.World.RunningRoutines;
        schedule.StartAutoSave();
        schedule.StartAutoSave();
        Assert.Equal(before + 1, game.Host.World.RunningRoutines);
    }

    [Fact]
    public void StopAutoSave_EndsTheSaves()
    {
        schedule.StartAutoSave();
        schedule.StopAutoSave();
        game.Main.userData.testVal = 9;
        game.Passes(200);
        // The 0 comes from the save made at the start; the 9 was set after the stop.
        Assert.Equal(0, StoredTestVal);

        schedule.StartAutoSave();
        Assert.Equal(9, StoredTestVal);
    }
}
