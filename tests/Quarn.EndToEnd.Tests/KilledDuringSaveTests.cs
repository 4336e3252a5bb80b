using Game;
using QuarnEngine.Storage;
using QuarnFramework.Core;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app killed (SIGKILL) the moment its quit path starts saving the records, several times over one data folder:
/// the next start opens the store and finds everything that was saved before.
/// </summary>
public sealed class KilledDuringSaveTests
{
    private const int Kills = 3;

    private static (UserData? Player, TrackingData? Tracking) ReadRecords(string appData)
    {
        using var store = KeyValueStore.Open(Path.Combine(appData, AppStore.FileName));
        var records = new SaveDataManager(store);
        return (records.GetData<UserData>(Parameter.USERDATA_KEY), records.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY));
    }

    [Fact]
    public async Task KilledWhileQuitSaves_NextStartOpensTheStore_AndTheSavedPlayerIsIntact()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        var first = await AppRun.StartAsync(backend.HeadlessArgs());
        Assert.True(first.ReachedReady, first.Log);

        // A player record of our own values, saved as the game saves it, so its loss cannot pass for a fresh start.
        long installTime;
        using (var store = KeyValueStore.Open(Path.Combine(backend.AppData, AppStore.FileName)))
        {
            var records = new SaveDataManager(store);
            var player = records.GetData<UserData>(Parameter.USERDATA_KEY)!;
            installTime = records.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY)!.installTime;
            player.testVal = 4242;
            player.progress.currentGems = 77;
            player.progress.lifetimeEarning = 123456.5;
            records.SetData(Parameter.USERDATA_KEY, player);
        }

        for (int i = 0; i < Kills; i++)
        {
            var killed = await AppRun.StartAsync(backend.HeadlessArgs(), killOn: "Application.Quit requested");
            Assert.Equal(-1, killed.ExitCode);
            Assert.True(killed.ReachedReady, killed.Log);
        }
        var next = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(next.ReachedReady, next.Log);
        Assert.DoesNotContain("is not a valid store", next.Log);
        Assert.DoesNotContain("keeping this run's data in memory only", next.Log);
        Assert.DoesNotContain("cannot be read as", next.Log);
        var (saved, tracking) = ReadRecords(backend.AppData);
        Assert.NotNull(saved);
        Assert.Equal((4242, 77, 123456.5), (saved.testVal, saved.progress.currentGems, saved.progress.lifetimeEarning));
        Assert.Equal(installTime, tracking!.installTime);
    }
}
